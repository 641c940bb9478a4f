namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// A class that adds templates, hooks or environment presets to the level catalog. The catalog finds every
/// implementation in the game assembly by itself (it needs a public constructor without parameters), so adding a
/// template is one class in the adder's own file and no list elsewhere to edit.
/// </summary>
public interface ILevelCatalogSource
{
    void AddTo(LevelCatalog catalog);
}
