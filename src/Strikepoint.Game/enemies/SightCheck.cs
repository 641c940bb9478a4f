namespace Strikepoint.Game.Enemies;

/// <summary>What a sight cast's hits met first, once the NPC's own parts are skipped.</summary>
public enum SightHit
{
    /// <summary>The cast met nothing (or only the NPC itself).</summary>
    Nothing,
    /// <summary>A part of the target.</summary>
    Target,
    /// <summary>The player's body capsule or lean collider, when that is not the target.</summary>
    PlayerBody,
    /// <summary>The player's body capsule or lean collider, when the player is the target.</summary>
    PlayerBodyAsTarget,
    /// <summary>Anything else: a wall, a crate, another NPC.</summary>
    Other,
}

/// <summary>The verdict of one look.</summary>
public enum SightVerdict
{
    /// <summary>The target lies beyond the effective range.</summary>
    OutOfRange,
    /// <summary>A calm NPC and the player behind it.</summary>
    Behind,
    /// <summary>Something stands in the way.</summary>
    Blocked,
    /// <summary>The target is in sight.</summary>
    Clear,
}

/// <summary>Everything a look decides on, gathered by the NPC before it asks.</summary>
public struct SightFacts
{
    /// <summary>Eye to the target's aim point (metres).</summary>
    public float Distance;
    /// <summary>The effective range of the moment.</summary>
    public float Range;
    /// <summary>Dot product of the direction to the target with the NPC's forward.</summary>
    public float FacingDot;
    /// <summary>The target is the player's own position holder (not the lean object, not an NPC).</summary>
    public bool TargetIsPlayer;
    /// <summary>The NPC is alert: a hunter, a search still running, hurt lately, or it heard the player.</summary>
    public bool Alert;
    /// <summary>The player sprints (and is heard coming from behind).</summary>
    public bool PlayerSprints;
    /// <summary>An ally the player has not turned hostile: the player's body blocks its view.</summary>
    public bool AllyUnprovoked;
    /// <summary>What the cast met first.</summary>
    public SightHit FirstHit;
}

/// <summary>
/// The rule of a look: range, then the field of view of a calm NPC, then what the cast met. Kept apart from
/// <see cref="AI"/> so the rule reads in one place and can be checked case by case without a world.
/// </summary>
public static class SightCheck
{
    /// <summary>Below this a calm NPC does not see the player (about 117 degrees off its forward).</summary>
    public const float BehindDot = -0.45f;

    public static SightVerdict Judge(in SightFacts f)
    {
        // Written as "not within" so a NaN distance counts as out of range.
        if (!(f.Distance <= f.Range)) return SightVerdict.OutOfRange;
        if (f.TargetIsPlayer && !f.Alert && !f.PlayerSprints && f.FacingDot < BehindDot) return SightVerdict.Behind;
        return f.FirstHit switch
        {
            SightHit.Nothing or SightHit.Target => SightVerdict.Clear,
            SightHit.PlayerBodyAsTarget => f.AllyUnprovoked ? SightVerdict.Blocked : SightVerdict.Clear,
            _ => SightVerdict.Blocked,
        };
    }
}
