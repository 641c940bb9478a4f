namespace Strikepoint.Game.Content;

/// <summary>Names of the game's scenes as players read them: a level's title from the level table, the menus'
/// and developer scenes' below.</summary>
public static class SceneTitles
{
    public const string LevelSelect = "LevelSelect";
    public const string HubTest = "hubtest";

    public static string Title(string? sceneName) => sceneName switch
    {
        null or "" => "",
        HubTest => "Hub Test Arena",
        LevelSelect => "Level Select",
        _ => LevelTable.Game.Find(sceneName)?.Title ?? sceneName,
    };
}
