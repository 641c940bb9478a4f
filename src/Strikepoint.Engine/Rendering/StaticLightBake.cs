
namespace Strikepoint.Engine.Rendering;

/// <summary>
/// Decides which point and spot lights are baked into still geometry. A steady light that appears in the frame the
/// still geometry changes (a level's load) is baked at once; a light that later changes (moves, dims, changes colour, goes out) is taken
/// out of the bake at once and lit per pixel instead, and baked in again once it has held still for
/// <see cref="SettleFrames"/> frames, at most <see cref="MaxRebakes"/> times (a light carried about or flickering
/// stays per pixel). Flashes are never baked. Each change is handed out as the light's reach, for the batches there
/// to be rebuilt.
/// </summary>
public sealed class StaticLightBake
{
    public const int SettleFrames = 120;
    public const int MaxRebakes = 2;

    sealed class Track
    {
        public BakeLight Last;
        public int Stable;
        public int Seen;
        public bool Baked;
        public BakeLight BakedAs;
        public int Rebakes;
    }

    readonly Dictionary<Light, Track> tracks = new(ReferenceEqualityComparer.Instance);
    readonly List<Light> gone = new();
    // Tracks of lights that went (a muzzle flash per shot), kept for the next light seen.
    readonly Stack<Track> spare = new();
    int frame;

    /// <summary>The lights the still geometry holds.</summary>
    public List<BakeLight> Baked { get; } = new();

    /// <summary>Reach of every light baked in or taken out by the last <see cref="Update"/>.</summary>
    public List<BakeLight> Changed { get; } = new();

    /// <summary>True when <paramref name="l"/>'s light is in the still geometry as it shines now.</summary>
    public bool IsBaked(Light l) => tracks.TryGetValue(l, out var t) && t.Baked;

    /// <summary>Whether <paramref name="l"/> is the kind of light the still geometry holds (a steady point or spot
    /// light that shines).</summary>
    public static bool Bakeable(Light l) => !l.Flash && !l.Fleeting && l.Intensity > 0f && l.Type != LightType.Directional;

    /// <summary>Follows the lights for one frame. <paramref name="staticsChanged"/>: the still geometry is being
    /// merged again this frame, so lights that appear with it count as settled.</summary>
    public void Update(RenderWorld rw, bool staticsChanged)
    {
        frame++;
        Changed.Clear();
        var lights = rw.Lights.AsSpan();
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional) continue;
            var now = BakeLight.From(l);
            if (!tracks.TryGetValue(l, out var t))
            {
                t = spare.Count > 0 ? spare.Pop() : new Track();
                t.Last = now;
                t.Stable = staticsChanged ? SettleFrames : 0;
                t.Baked = false;
                t.Rebakes = 0;
                tracks[l] = t;
            }
            else if (now != t.Last)
            {
                t.Last = now;
                t.Stable = 0;
            }
            else if (t.Stable < SettleFrames) t.Stable++;
            t.Seen = frame;

            bool bakeable = Bakeable(l);
            if (t.Baked && (!bakeable || now != t.BakedAs)) TakeOut(t);
            else if (!t.Baked && bakeable && t.Stable >= SettleFrames && t.Rebakes <= MaxRebakes)
            {
                t.Baked = true;
                t.BakedAs = now;
                Baked.Add(now);
                Changed.Add(now);
            }
        }
        gone.Clear();
        foreach (var (l, t) in tracks)
        {
            if (t.Seen == frame) continue;
            if (t.Baked) TakeOut(t);
            gone.Add(l);
        }
        foreach (var l in gone)
        {
            tracks.Remove(l, out var t);
            spare.Push(t!);
        }
    }

    void TakeOut(Track t)
    {
        t.Baked = false;
        t.Rebakes++;
        Baked.Remove(t.BakedAs);
        Changed.Add(t.BakedAs);
    }

    public void Clear()
    {
        tracks.Clear();
        Baked.Clear();
        Changed.Clear();
    }
}
