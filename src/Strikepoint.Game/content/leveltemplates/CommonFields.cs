using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>Fields many templates share, declared once so they read and range-check the same everywhere.</summary>
public static class CommonFields
{
    /// <summary>Where it stands: the feet of a character or pickup, the centre of a box.</summary>
    public static readonly LevelField At = LevelField.Vector("at", doc: "where it stands, in metres").Needed();

    /// <summary>Degrees about the vertical; 0 faces −Z (north), positive turns left.</summary>
    public static readonly LevelField Yaw = LevelField.Number("yaw", -360f, 360f, 0f, "degrees about the vertical; 0 faces -Z, positive turns left");

    public static readonly LevelField Size = LevelField.Vector("size", 0.001f, 1000f, doc: "[x, y, z] in metres").Needed();

    public static readonly LevelField Material = LevelField.Material("material", "one of the level's materials").Needed();

    public static LevelField Layer(string fallback) => LevelField.Choice("layer", LevelLayers.Names, fallback, "the physics layer: what sees, walks on and shoots it");

    public static readonly LevelField Surface = LevelField.Choice("surface", LevelLayers.Surfaces, doc: "the surface tag, when not the material's");
}
