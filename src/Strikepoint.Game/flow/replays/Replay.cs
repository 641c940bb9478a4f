using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Timing;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// One recorded run of a level: which build made it, the level and difficulty, where the world's random source
/// stood when the level was built and when it started, and every frame's input (its length, the device controls
/// as read, the actions as evaluated, the pointer and screen). Frames keep only what changed since the frame
/// before. The kills, hits and hurts of the run are kept beside the frames for the viewer's timeline. Files (see
/// docs/replays.md): "SPRP", a format number, the body deflated, a SHA-256 of everything before it.
/// </summary>
public sealed class Replay
{
    const int FormatNumber = 2;
    static readonly byte[] Magic = "SPRP"u8.ToArray();
    const int MaxFrames = 2_000_000;

    public string Version = GameVersion.Text;
    public byte[] Build = CurrentBuild;
    public string Scene = "";
    public Difficulty Difficulty = Difficulty.Normal;
    public (ulong, ulong) BuildRandom, StartRandom;
    /// <summary>The world's clock as the level started to run.</summary>
    public ClockState StartClock;
    public string[] ActionNames = [];
    public int ControlCount = InputControls.Count;

    /// <summary>Per frame: its unscaled length, and where its changes start in <see cref="Changes"/>.</summary>
    public readonly List<float> FrameTimes = new();
    public readonly List<int> FrameStarts = new();

    /// <summary>A change: <see cref="Change.Slot"/> below <see cref="ControlCount"/> is a control, then the actions'
    /// values, then the actions' flags (bits: held, pressed, released), then pointer X, Y, screen width, height, focus.</summary>
    public readonly List<Change> Changes = new();

    public readonly record struct Change(int Slot, float Value);

    /// <summary>What happened when (kills, hits, hurts), in frame order.</summary>
    public readonly List<ReplayMark> Marks = new();

    public int FrameCount => FrameTimes.Count;

    public int SlotCount => ControlCount + ActionNames.Length * 2 + 5;

    /// <summary>What identifies this build: the game's and the engine's compiled modules (code and the level files
    /// inside them), so any change of either is a different build.</summary>
    public static byte[] CurrentBuild { get; } = ComputeBuild();

    static byte[] ComputeBuild()
    {
        var bytes = new List<byte>();
        foreach (var asm in new[] { typeof(Replay).Assembly, typeof(InputState).Assembly })
            bytes.AddRange(asm.ManifestModule.ModuleVersionId.ToByteArray());
        bytes.AddRange(Encoding.UTF8.GetBytes(typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? ""));
        return SHA256.HashData(bytes.ToArray());
    }

    public void Write(Stream output)
    {
        using var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Scene);
            w.Write((byte)Difficulty);
            w.Write(BuildRandom.Item1); w.Write(BuildRandom.Item2);
            w.Write(StartRandom.Item1); w.Write(StartRandom.Item2);
            w.Write(StartClock.Time); w.Write(StartClock.UnscaledTime); w.Write(StartClock.AudioTime); w.Write(StartClock.LevelLoadedAt);
            w.Write(StartClock.FrameCount); w.Write(StartClock.SmoothDeltaTime); w.Write(StartClock.TimeScale);
            w.Write(ControlCount);
            w.Write(ActionNames.Length);
            foreach (var n in ActionNames) w.Write(n);
            w.Write(FrameCount);
            for (int f = 0; f < FrameCount; f++)
            {
                w.Write(FrameTimes[f]);
                int end = f + 1 < FrameCount ? FrameStarts[f + 1] : Changes.Count;
                w.Write7BitEncodedInt(end - FrameStarts[f]);
                for (int c = FrameStarts[f]; c < end; c++)
                {
                    w.Write7BitEncodedInt(Changes[c].Slot);
                    w.Write(Changes[c].Value);
                }
            }
            w.Write7BitEncodedInt(Marks.Count);
            foreach (var m in Marks)
            {
                w.Write7BitEncodedInt(m.Frame);
                w.Write((byte)m.Kind);
            }
        }
        using var whole = new MemoryStream();
        using (var w = new BinaryWriter(whole, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatNumber);
            w.Write(Version);
            w.Write(Build);
            w.Write((int)body.Length);
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        var sum = SHA256.HashData(whole.GetBuffer().AsSpan(0, (int)whole.Length));
        output.Write(whole.GetBuffer(), 0, (int)whole.Length);
        output.Write(sum);
    }

    /// <summary>Reads a replay this build can play; otherwise null and why (damaged, another build, not a replay).</summary>
    public static Replay? Read(byte[] file, out string problem)
    {
        problem = "";
        if (file.Length < Magic.Length + 4 + 32 || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "not a Strikepoint replay";
            return null;
        }
        var content = file.AsSpan(0, file.Length - 32);
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(file.AsSpan(file.Length - 32)))
        {
            problem = "the file is damaged (its checksum does not match)";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(file, 0, file.Length - 32), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            int format = r.ReadInt32();
            if (format != FormatNumber)
            {
                problem = $"it is in replay format {format}; this build reads format {FormatNumber}";
                return null;
            }
            var replay = new Replay { Version = r.ReadString(), Build = r.ReadBytes(32) };
            if (replay.Version != GameVersion.Text || !replay.Build.AsSpan().SequenceEqual(CurrentBuild))
            {
                problem = replay.Version != GameVersion.Text
                    ? $"it was recorded by Strikepoint {replay.Version}; this is {GameVersion.Text}"
                    : $"it was recorded by a different build of Strikepoint {replay.Version} (code or levels differ)";
                return null;
            }
            int bodyLength = r.ReadInt32();
            var body = r.ReadBytes(bodyLength);
            using var b = new BinaryReader(new DeflateStream(new MemoryStream(body), CompressionMode.Decompress), Encoding.UTF8);
            replay.Scene = b.ReadString();
            replay.Difficulty = (Difficulty)Math.Clamp((int)b.ReadByte(), 0, 2);
            replay.BuildRandom = (b.ReadUInt64(), b.ReadUInt64());
            replay.StartRandom = (b.ReadUInt64(), b.ReadUInt64());
            replay.StartClock = new ClockState(b.ReadDouble(), b.ReadDouble(), b.ReadDouble(), b.ReadDouble(), b.ReadInt64(), b.ReadSingle(), b.ReadSingle());
            replay.ControlCount = b.ReadInt32();
            int actions = b.ReadInt32();
            if (replay.ControlCount != InputControls.Count || actions < 0 || actions > 1024)
            {
                problem = "its input layout is not this build's";
                return null;
            }
            replay.ActionNames = new string[actions];
            for (int i = 0; i < actions; i++) replay.ActionNames[i] = b.ReadString();
            int frames = b.ReadInt32();
            if (frames < 0 || frames > MaxFrames) throw new InvalidDataException("frame count " + frames);
            int slots = replay.SlotCount;
            for (int f = 0; f < frames; f++)
            {
                replay.FrameTimes.Add(b.ReadSingle());
                replay.FrameStarts.Add(replay.Changes.Count);
                int n = b.Read7BitEncodedInt();
                if (n < 0 || n > slots) throw new InvalidDataException("changes " + n);
                for (int c = 0; c < n; c++)
                {
                    int slot = b.Read7BitEncodedInt();
                    if ((uint)slot >= (uint)slots) throw new InvalidDataException("slot " + slot);
                    replay.Changes.Add(new Change(slot, b.ReadSingle()));
                }
            }
            int marks = b.Read7BitEncodedInt();
            if (marks < 0 || marks > MaxFrames) throw new InvalidDataException("mark count " + marks);
            for (int i = 0; i < marks; i++)
            {
                int frame = b.Read7BitEncodedInt();
                byte kind = b.ReadByte();
                if ((uint)frame >= (uint)frames || kind > (byte)ReplayMarkKind.Hurt) throw new InvalidDataException("mark " + frame + "/" + kind);
                replay.Marks.Add(new ReplayMark(frame, (ReplayMarkKind)kind));
            }
            return replay;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            problem = "the file is damaged (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Drops every frame from <paramref name="frames"/> on, with their changes and marks.</summary>
    public void TrimTo(int frames)
    {
        if (frames < 0 || frames >= FrameCount) return;
        Changes.RemoveRange(FrameStarts[frames], Changes.Count - FrameStarts[frames]);
        FrameTimes.RemoveRange(frames, FrameTimes.Count - frames);
        FrameStarts.RemoveRange(frames, FrameStarts.Count - frames);
        Marks.RemoveAll(m => m.Frame >= frames);
    }

    /// <summary>The actions of <paramref name="input"/> in order, as the replay names them.</summary>
    public static string[] NamesOf(InputState input)
    {
        var names = new string[input.Actions.Count];
        for (int i = 0; i < names.Length; i++) names[i] = input.Actions[i].Name;
        return names;
    }

}
