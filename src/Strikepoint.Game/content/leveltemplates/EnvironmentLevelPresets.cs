using Strikepoint.Game.Content.Front;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>The environment presets a level file names ("environment: { preset: Noche }"): the house skies, light
/// and fog of <see cref="EnvironmentPresets"/>, applied by the level's <see cref="EnvironmentManager"/> when it
/// starts; the level's sun, when it has one, takes the preset's light.</summary>
public sealed class EnvironmentLevelPresets : ILevelCatalogSource
{
    public void AddTo(LevelCatalog catalog)
    {
        foreach (var preset in Enum.GetValues<EnvironmentTypes>())
            catalog.AddEnvironment(preset.ToString(), level => EnvironmentPresets.Add(level.World, preset, level.World.Rendering.Settings.Sun));
    }
}
