namespace Strikepoint.Engine.Timing;

/// <summary>
/// The one clock of a world. Everything timed reads it; nothing in the game reads the wall clock.
/// Game time is scaled by <see cref="TimeScale"/> (0 stops it); real time and the audio clock are not.
/// </summary>
public sealed class Clock
{
    float timeScale = 1f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The game speed: 1 normal, 0 paused, between for slow motion.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    float frameDelta;

    /// <summary>Scaled seconds the current frame covers; inside physics-step calls, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds the current frame covers.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame delta averaged over recent frames, for smooth motion.</summary>
    public float SmoothDeltaTime { get; private set; }

    // Kept as doubles so hours of play do not lose precision; read as floats by game code.
    double time, unscaledTime, levelLoadedAt;

    /// <summary>Game seconds since the world started.</summary>
    public float Time => (float)time;

    /// <summary>Game seconds since the world started, full precision.</summary>
    public double TimeAsDouble => time;

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledTime => (float)unscaledTime;

    public double UnscaledTimeAsDouble => unscaledTime;

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public float TimeSinceLevelLoad => (float)(time - levelLoadedAt);

    /// <summary>Real seconds as a double, unaffected by the game speed (the weapons' fire-rate clock).</summary>
    public double AudioTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step calls run; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        // A debugger pause or a hitch must not turn into a huge simulation step.
        if (realDelta > 0.25f) realDelta = 0.25f;
        UnscaledDeltaTime = realDelta;
        frameDelta = realDelta * timeScale;
        SmoothDeltaTime = FrameCount == 0 ? frameDelta : SmoothDeltaTime + (frameDelta - SmoothDeltaTime) * 0.2f;
        time += frameDelta;
        unscaledTime += realDelta;
        AudioTime += realDelta;
        FrameCount++;
    }

    internal void MarkLevelLoaded() => levelLoadedAt = time;

    /// <summary>The clock's counts. Game code compares times in floats, whose rounding depends on how far the clock
    /// has run, so a run replayed exactly starts on the clock it was recorded on.</summary>
    public ClockState State
    {
        get => new(time, unscaledTime, AudioTime, levelLoadedAt, FrameCount, SmoothDeltaTime, timeScale);
        set
        {
            time = value.Time;
            unscaledTime = value.UnscaledTime;
            AudioTime = value.AudioTime;
            levelLoadedAt = value.LevelLoadedAt;
            FrameCount = value.FrameCount;
            SmoothDeltaTime = value.SmoothDeltaTime;
            TimeScale = value.TimeScale;
        }
    }
}
