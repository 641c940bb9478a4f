using Raylib_cs;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Desktop.Audio;

/// <summary>
/// Sound through the machine's device: one raylib audio stream, refilled from <see cref="AudioSystem.Mix"/> on the
/// main thread whenever the device has used up a buffer (the world's audio update pumps it every frame). Without a
/// working device the world keeps its silent output, and a device that goes away mid-game hands back to it.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioBackend, IDisposable
{
    // Two buffers of this many frames are queued: about 23 ms each at 44.1 kHz, so a frame slower than ~45 ms can
    // run dry (a click of silence) while a sound starts within at most ~46 ms of being played.
    const int BufferFrames = 1024;

    // A long stall (loading) must not make one frame mix seconds of catch-up.
    const int MaxRefillsPerFrame = 4;

    readonly World world;
    readonly float[] buffer = new float[BufferFrames * 2];
    readonly SilentAudioBackend fallback = new();
    AudioStream stream;
    bool open;

    RaylibAudioOutput(World world, AudioStream stream)
    {
        this.world = world;
        this.stream = stream;
        open = true;
    }

    public string Name => "raylib";

    public bool IsAudible => open;

    /// <summary>Opens the device and plugs it into the world's audio; null (silent output kept) when there is none.</summary>
    public static RaylibAudioOutput? Start(World world)
    {
        if (!AudioDeviceProbe.MayHaveDevice())
        {
            world.Log.Warning("audio: no sound device; playing silently");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                world.Log.Warning("audio: no sound device; playing silently");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioSystem.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                world.Log.Warning("audio: could not open an output stream; playing silently");
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(stream);
            var output = new RaylibAudioOutput(world, stream);
            world.Audio.Backend = output;
            world.Log.Info($"audio: device open, {AudioSystem.OutputSampleRate} Hz stereo, {BufferFrames}-frame buffers");
            return output;
        }
        catch (Exception e)
        {
            world.Log.Warning($"audio: device failed to open ({e.Message}); playing silently");
            return null;
        }
    }

    public void Pump(AudioSystem audio, float realDeltaSeconds)
    {
        if (!open || !Raylib.IsAudioDeviceReady())
        {
            if (open)
            {
                world.Log.Warning("audio: the sound device went away; playing silently");
                open = false;
            }
            fallback.Pump(audio, realDeltaSeconds);
            return;
        }
        if (!Raylib.IsAudioStreamPlaying(stream)) Raylib.PlayAudioStream(stream);
        for (int i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            audio.Mix(buffer, BufferFrames);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (world.Audio.Backend == this) world.Audio.Backend = null;
        if (!Raylib.IsAudioDeviceReady()) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        open = false;
    }

    public override string ToString() => Name;
}
