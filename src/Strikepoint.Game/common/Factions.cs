namespace Strikepoint.Game.Common;

/// <summary>Sides an NPC can be on (<c>AI.factionNum</c>). Only enemies count toward a level's goal.</summary>
public static class Factions
{
    /// <summary>The player's side.</summary>
    public const int Player = 1;
    /// <summary>Hunters that go for the player.</summary>
    public const int Hunter = 2;
    /// <summary>The enemy side.</summary>
    public const int Enemy = 3;
}
