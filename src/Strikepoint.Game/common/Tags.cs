namespace Strikepoint.Game.Common;

/// <summary>Tags and object names components look each other up by.</summary>
public static class Tags
{
    /// <summary>The level hub.</summary>
    public const string DataBase = "DataBase";
    /// <summary>A different tag from <see cref="DataBase"/>, looked up by the tutorial's mission triggers.</summary>
    public const string Database = "Database";
    public const string GameManager = "GameManager";
    public const string Player = "Player";
    public const string NPC = "NPC";
    public const string BlockMagnet = "BlockMagnet";
    public const string Usable = "Usable";
    public const string Ground = "ground";

    /// <summary>Object carrying the NPC registry.</summary>
    public const string NpcManagerName = "NPC Manager";
    public const string GameManagerName = "GameManager";
    /// <summary>The corpse limb that is pushed.</summary>
    public const string ChestName = "Chest";
}
