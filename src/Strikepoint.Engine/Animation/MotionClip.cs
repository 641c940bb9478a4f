using Strikepoint.Engine.Diagnostics;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// A named, keyframed motion of a small object tree, defined in code: a length in seconds, the wrap mode a
/// player starts it with, and one <see cref="TransformCurve"/> per animated object path. A clip is plain data
/// and may be shared by any number of players (every NPC of a kind plays the same "walk"); build it fully
/// before it plays, since players bind its curves once and rebind only when it changes.
/// </summary>
public sealed class MotionClip
{
    readonly List<TransformCurve> curves = new();
    ClipWrap wrapMode;

    public MotionClip(string name, float length, ClipWrap wrapMode = ClipWrap.Once)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        if (!float.IsFinite(length) || length < 0f)
        {
            Log.Default.Warning($"Animation clip '{Name}': length {length} is not a time; using 0");
            length = 0f;
        }
        Length = length;
        this.wrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds from the first frame to the last at speed 1.</summary>
    public float Length { get; }

    /// <summary>The wrap mode a player gives the clip when it is added (each player may change its own).</summary>
    public ClipWrap WrapMode
    {
        get => wrapMode;
        set
        {
            if (wrapMode == value) return;
            wrapMode = value;
            Changed();
        }
    }

    public IReadOnlyList<TransformCurve> Curves => curves;

    /// <summary>Bumped on every change so players know to rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>The curve for an object path (created on first use); "" animates the player's own object.</summary>
    public TransformCurve Curve(string path)
    {
        path ??= "";
        for (int i = 0; i < curves.Count; i++)
            if (curves[i].Path == path) return curves[i];
        var c = new TransformCurve(this, path);
        curves.Add(c);
        Version++;
        return c;
    }

    /// <summary>The curve for a path, or null when the clip does not animate it.</summary>
    public TransformCurve? FindCurve(string path)
    {
        for (int i = 0; i < curves.Count; i++)
            if (curves[i].Path == path) return curves[i];
        return null;
    }

    internal void Changed()
    {
        Version++;
        float loop = wrapMode == ClipWrap.Loop ? Length : 0f;
        for (int i = 0; i < curves.Count; i++) curves[i].Prepare(loop);
    }

    internal void ReportBadKey(string what)
        => Log.Default.Warning($"Animation clip '{Name}': ignored {what} (time must be 0 or more, values finite)");

    public override string ToString() => $"Clip '{Name}' ({Length:0.###} s, {curves.Count} curves)";
}
