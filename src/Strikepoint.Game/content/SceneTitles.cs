namespace Strikepoint.Game.Content;

/// <summary>Names of the game's scenes as players read them ("Level02" is "Level 2").</summary>
public static class SceneTitles
{
    public const string LevelSelect = "LevelSelect";
    public const string HubTest = "hubtest";

    /// <summary>The scene names of the campaign, tutorial first, in the order the level select lists them.</summary>
    public static readonly string[] Campaign = ["LevelTut", "Level01", "Level02", "Level03", "Level04", "Level05"];

    public static string Title(string? sceneName) => sceneName switch
    {
        null or "" => "",
        "LevelTut" => "Tutorial",
        "Level01" => "Level 1",
        "Level02" => "Level 2",
        "Level03" => "Level 3",
        "Level04" => "Level 4",
        "Level05" => "Level 5",
        HubTest => "Hub Test Arena",
        LevelSelect => "Level Select",
        _ => sceneName,
    };
}
