namespace Strikepoint.Game.Platform;

/// <summary>
/// What a rewarded advert is for. The advert service receives the number as decimal text, so the values are
/// fixed; kinds 4 to 6 are known to the service but nothing in the game asks for them.
/// </summary>
public enum AdEventKind
{
    /// <summary>The chest-touch screen's coins.</summary>
    None = 0,
    /// <summary>Revive after death.</summary>
    VideoClick = 1,
    /// <summary>Refill the empty weapon.</summary>
    whosyourdaddy = 2,
    /// <summary>Unlock one of the weapon slots 4 to 8.</summary>
    KillAll = 3,
    TP = 4,
    NBWeapon = 5,
    Respawn = 6,
}
