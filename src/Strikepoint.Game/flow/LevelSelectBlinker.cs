using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Marks the later level tiles as discovered once the levels before them are won: the tile takes its discovered
/// picture and loses its outline. Display only; what may start is the level select manager's rule.
/// </summary>
public sealed class LevelSelectBlinker : Component
{
    public float effectTimer;
    public UiImage?[] levelImage = [];
    public Sprite?[] discoveredLevelSprite = [];
    public Sprite?[] undiscoveredLevelSprite = [];
    public bool[] levelAvailable = [];
    public int lastLevelDeveloped;

    protected override void OnStarted()
    {
        if (At(levelAvailable, 3)) Mark(3);
        if (SaveSystem.GetLevel1() == 1 && SaveSystem.GetLevel2() == 1)
        {
            Set(3);
            Mark(3);
        }
        if (SaveSystem.GetLevel3() == 1)
        {
            Set(4);
            Mark(4);
        }
        if (SaveSystem.GetLevel5() == 1)
        {
            Set(5);
            if (5 < levelImage.Length && levelImage[5] != null) Mark(5);
        }
    }

    /// <summary>True when tile <paramref name="i"/> shows as discovered.</summary>
    public bool IsMarked(int i) => i < levelImage.Length && levelImage[i] is { } img && i < discoveredLevelSprite.Length && img.Sprite == discoveredLevelSprite[i] && img.Sprite != null;

    void Set(int i)
    {
        if (i < levelAvailable.Length) levelAvailable[i] = true;
    }

    void Mark(int i)
    {
        if (i >= levelImage.Length || levelImage[i] is not { } img)
        {
            World.Log.Warning($"LevelSelectBlinker: no picture for tile {i}");
            return;
        }
        if (i < discoveredLevelSprite.Length) img.Sprite = discoveredLevelSprite[i];
        var outline = img.Object.GetComponent<UiOutline>();
        if (outline != null) outline.Enabled = false;
    }

    static bool At(bool[] a, int i) => i < a.Length && a[i];
}
