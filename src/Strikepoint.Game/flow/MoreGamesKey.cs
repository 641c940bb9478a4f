namespace Strikepoint.Game.Flow;

/// <summary>The publisher's titles that the cross-promotion button can show, this one included.</summary>
public enum MoreGamesKey
{
    Strikepoint = 0,
    NightConvoy = 1,
    HarbourSiege = 2,
    SkyRaid = 3,
}
