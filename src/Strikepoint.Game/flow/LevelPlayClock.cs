using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Flow;

/// <summary>
/// On the level hub: when play began, for the results screen and the records. In most levels play begins as the
/// level comes in; in Lawbreak once the side is chosen and the intro is over or skipped, so the time spent on the
/// choice screen and the intro is not the level's time.
/// </summary>
public sealed class LevelPlayClock : Component, IFrameUpdate
{
    GM_Lawbreak? lawbreak;

    /// <summary>True once play has begun.</summary>
    public bool Begun { get; private set; }

    /// <summary>Seconds since the level loaded at which play began.</summary>
    public float BegunAt { get; private set; }

    /// <summary>Seconds of play so far (0 before it begins).</summary>
    public float Seconds => Begun ? MathF.Max(0f, World.Clock.TimeSinceLevelLoad - BegunAt) : 0f;

    protected override void OnStarted()
    {
        lawbreak = World.FindComponent<GM_Lawbreak>();
        Begun = lawbreak == null;
    }

    void IFrameUpdate.OnFrame()
    {
        if (Begun || lawbreak is { gameStarted: false }) return;
        Begun = true;
        BegunAt = World.Clock.TimeSinceLevelLoad;
    }
}
