namespace Strikepoint.Engine.Audio;

/// <summary>
/// The backend for tests, headless runs and machines without a sound device: it mixes exactly as much as real
/// time asks for and throws the result away, so voices advance, one-shots end and <see cref="AudioSource.Time"/>
/// moves just as they would through speakers.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    const int ChunkFrames = 1024;
    readonly float[] scratch = new float[ChunkFrames * 2];
    double owed;

    public string Name => "silent";

    public bool IsAudible => false;

    /// <summary>Frames mixed since this backend was made.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Off: voices are advanced without rendering their samples (headless runs, where nothing reads them;
    /// <see cref="LastPeak"/> stays 0).</summary>
    public bool RenderSamples { get; set; } = true;

    /// <summary>Largest absolute sample of the last pump (for tests and diagnostics).</summary>
    public float LastPeak { get; private set; }

    public void Pump(AudioSystem audio, float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds <= 0f) return;
        owed += realDeltaSeconds * AudioSystem.OutputSampleRate;
        int frames = (int)owed;
        owed -= frames;
        float peak = 0f;
        if (!RenderSamples)
        {
            audio.Advance(frames);
            FramesMixed += frames;
            frames = 0;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            audio.Mix(scratch, n);
            for (int i = 0; i < n * 2; i++)
            {
                float a = MathF.Abs(scratch[i]);
                if (a > peak) peak = a;
            }
            frames -= n;
            FramesMixed += n;
        }
        LastPeak = peak;
    }
}
