using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// The clip states of one player (or controller), their bindings to the objects they animate, and the blend
/// that turns them into local transforms each frame. Shared by <see cref="ClipPlayer"/> and
/// <see cref="ParameterAnimator"/>.
/// </summary>
/// <remarks>
/// Blend, per animated object and per property (position, rotation, scale): layers from the highest down;
/// the states of a layer that key the property share what the higher layers left, in proportion to their
/// weights (normalised when they sum above 1). Whatever is still left at the bottom goes to the rest pose
/// captured when the object was first bound, or, with <see cref="BlendOntoCurrentPose"/>, to whatever the
/// object holds at sampling time (another player's pose, code). A property no playing state keys is not
/// written at all, so code may drive it freely.
/// Everything on the frame path works on arrays prepared at bind time: no allocation in steady state.
/// </remarks>
internal enum WarnKind : byte { Missing, Path, Add, State, Parameter }

internal sealed class ClipMixer
{
    struct Channel
    {
        public Transform Target;
        public Vector3 RestPosition, RestScale;
        public Quaternion RestRotation;
        // Accumulators of one sample.
        public Vector3 Position, Scale;
        public Vector4 Rotation;
        public float PositionLeft, RotationLeft, ScaleLeft;
        public float PositionLayer, RotationLayer, ScaleLayer;
        public bool PositionUsed, RotationUsed, ScaleUsed;
    }

    readonly Component owner;
    readonly List<ClipState> states = new();
    readonly Dictionary<string, ClipState> byName = new(StringComparer.Ordinal);
    readonly ClipState standIn = new("(missing)", null, standIn: true);
    Channel[] channels = [];
    int channelCount;
    ClipState[] order = [];
    bool needsBind = true;
    HashSet<(WarnKind, string)>? warned;

    public ClipMixer(Component owner) => this.owner = owner;

    public bool BlendOntoCurrentPose { get; set; }

    public List<ClipState> States => states;

    public ClipState StandIn => standIn;

    public int ChannelCount => channelCount;

    // ---- states ----

    public ClipState Add(string name, MotionClip? clip)
    {
        if (byName.TryGetValue(name, out var old))
        {
            old.StopAndRewind();
            states.Remove(old);
            byName.Remove(name);
        }
        var s = new ClipState(name, clip);
        states.Add(s);
        byName[name] = s;
        if (order.Length < states.Count) order = new ClipState[states.Count * 2];
        needsBind = true;
        return s;
    }

    public void Clear()
    {
        states.Clear();
        byName.Clear();
        needsBind = true;
    }

    public bool Remove(string name)
    {
        if (!byName.Remove(name, out var s)) return false;
        s.StopAndRewind(); // clips fading out under it finish on their own
        states.Remove(s);
        needsBind = true;
        return true;
    }

    public bool TryGet(string name, out ClipState state)
    {
        if (name != null && byName.TryGetValue(name, out var s)) { state = s; return true; }
        state = standIn;
        return false;
    }

    /// <summary>The state, or the inert stand-in after one warning per missing name.</summary>
    public ClipState Get(string name, string what)
    {
        if (TryGet(name, out var s)) return s;
        WarnOnce(name ?? "(null)", what);
        return standIn;
    }

    public void WarnOnce(string name, string what)
    {
        if (FirstTime(WarnKind.Missing, name)) Warn($"no {what} '{name}'");
    }

    /// <summary>True the first time a (kind, name) is reported; checked before any message is built, so a bad
    /// name asked for every frame costs a set look-up and nothing more.</summary>
    public bool FirstTime(WarnKind kind, string? name)
    {
        warned ??= new HashSet<(WarnKind, string)>();
        return warned.Add((kind, name ?? "(null)"));
    }

    public void Warn(string message) => Log().Warning($"{Describe()}: {message}");

    // ---- playback ----

    public bool Play(string name, StopOthers mode, string what)
    {
        var s = Get(name, what);
        if (!s.Exists) return false;
        for (int i = 0; i < states.Count; i++)
        {
            var o = states[i];
            if (o != s && (mode == StopOthers.All || o.layer == s.layer)) o.StopAndRewind();
        }
        s.Begin();
        s.SetWeightRaw(1f);
        return true;
    }

    public bool CrossFade(string name, float seconds, StopOthers mode, string what)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return Play(name, mode, what);
        var s = Get(name, what);
        if (!s.Exists) return false;
        s.Begin();
        s.FadeTo(1f, seconds);
        for (int i = 0; i < states.Count; i++)
        {
            var o = states[i];
            if (o != s && o.enabled && (mode == StopOthers.All || o.layer == s.layer))
            {
                if (s.weight >= 1f) o.StopAndRewind();
                else o.Follow(s);
            }
        }
        return true;
    }

    public void StopAll()
    {
        for (int i = 0; i < states.Count; i++) states[i].StopAndRewind();
    }

    public void Rebind() => needsBind = true;

    // ---- the frame ----

    /// <summary>Moves every playing state on by <paramref name="dt"/> game seconds and runs the fades.</summary>
    public void Advance(float dt)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            s.endedThisFrame = false;
            if (!s.enabled) continue;
            if (s.fading)
            {
                s.weight = MoveTowards(s.weight, s.targetWeight, s.fadeRate * dt);
                if (s.weight == s.targetWeight)
                {
                    s.fading = false;
                    if (s.targetWeight <= 0f) { s.StopAndRewind(); continue; }
                }
            }
            s.time += s.speed * dt;
            if (s.wrapMode == ClipWrap.Once)
            {
                float len = s.Length;
                if ((s.speed > 0f && s.time >= len) || (s.speed < 0f && s.time <= 0f) || len <= 0f) s.endedThisFrame = true;
            }
        }

        // Clips leaving under a cross-fade shrink as the incoming one grows.
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var to = s.follow;
            if (to == null || !s.enabled) continue;
            if (!to.enabled || to.endedThisFrame || (!to.fading && to.weight < 1f))
            {
                // The incoming clip stopped (or was set by hand): finish leaving at the fade's pace.
                float rate = to.fadeRate;
                s.follow = null;
                if (rate > 0f) { s.targetWeight = 0f; s.fadeRate = rate; s.fading = true; }
                else s.StopAndRewind();
                continue;
            }
            float left = 1f - s.followStart;
            s.weight = to.weight >= 1f || left <= 0f ? 0f : s.followFrom * (1f - to.weight) / left;
            if (s.weight <= 0f) s.StopAndRewind();
        }
    }

    /// <summary>Writes the blended pose of the playing states into the animated objects.</summary>
    public void Sample()
    {
        EnsureBound();

        int n = CollectPlaying();
        if (n > 0 && channelCount > 0) Blend(n);

        // A clip that played out this frame was sampled at its first frame above; now it stops.
        for (int i = 0; i < states.Count; i++)
            if (states[i].endedThisFrame) states[i].StopAndRewind();
    }

    /// <summary>Whether a once clip played out in the last <see cref="Advance"/>.</summary>
    public bool AnyEndedThisFrame
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i].endedThisFrame) return true;
            return false;
        }
    }

    /// <summary>A frame whose pose is not written (the player thins out a far character): bindings stay current
    /// and nothing else changes.</summary>
    public void SampleSkipped() => EnsureBound();

    int CollectPlaying()
    {
        int n = 0;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled || s.weight <= 0f || s.curveChannels.Length == 0) continue;
            // Insertion by layer, highest first, keeping the order clips were added within a layer.
            int at = n;
            while (at > 0 && order[at - 1].layer < s.layer)
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = s;
            n++;
        }
        return n;
    }

    void Blend(int n)
    {
        var ch = channels;
        for (int c = 0; c < channelCount; c++)
        {
            ref var k = ref ch[c];
            k.Position = default; k.Scale = default; k.Rotation = default;
            k.PositionLeft = k.RotationLeft = k.ScaleLeft = 1f;
            k.PositionLayer = k.RotationLayer = k.ScaleLayer = 0f;
            k.PositionUsed = k.RotationUsed = k.ScaleUsed = false;
        }

        int start = 0;
        while (start < n)
        {
            int layer = order[start].layer;
            int end = start;
            while (end < n && order[end].layer == layer) end++;

            // What each object's properties are asked for by this layer.
            for (int i = start; i < end; i++)
            {
                var s = order[i];
                var tracks = s.boundTracks;
                var map = s.curveChannels;
                for (int j = 0; j < map.Length; j++)
                {
                    int c = map[j];
                    if (c < 0) continue;
                    ref var k = ref ch[c];
                    if (tracks[3 * j] != null) k.PositionLayer += s.weight;
                    if (tracks[3 * j + 1] != null) k.RotationLayer += s.weight;
                    if (tracks[3 * j + 2] != null) k.ScaleLayer += s.weight;
                }
            }

            // Their share of what the higher layers left.
            for (int i = start; i < end; i++)
            {
                var s = order[i];
                float t = SampleTime(s);
                var tracks = s.boundTracks;
                var map = s.curveChannels;
                var seg = s.keySegments;
                for (int j = 0; j < map.Length; j++)
                {
                    int c = map[j];
                    if (c < 0) continue;
                    ref var k = ref ch[c];
                    var positions = tracks[3 * j];
                    if (positions != null && k.PositionLeft > 0f)
                    {
                        float f = s.weight * k.PositionLeft / MathF.Max(1f, k.PositionLayer);
                        k.Position += TransformCurve.AsVector3(positions.Sample(t, ref seg[3 * j])) * f;
                        k.PositionUsed = true;
                    }
                    var rotations = tracks[3 * j + 1];
                    if (rotations != null && k.RotationLeft > 0f)
                    {
                        float f = s.weight * k.RotationLeft / MathF.Max(1f, k.RotationLayer);
                        var q = rotations.SampleRotation(t, ref seg[3 * j + 1]);
                        var v = new Vector4(q.X, q.Y, q.Z, q.W);
                        var reference = k.RotationUsed ? k.Rotation : AsVector(k.RestRotation);
                        if (Vector4.Dot(reference, v) < 0f) v = -v;
                        k.Rotation += v * f;
                        k.RotationUsed = true;
                    }
                    var scales = tracks[3 * j + 2];
                    if (scales != null && k.ScaleLeft > 0f)
                    {
                        float f = s.weight * k.ScaleLeft / MathF.Max(1f, k.ScaleLayer);
                        k.Scale += TransformCurve.AsVector3(scales.Sample(t, ref seg[3 * j + 2])) * f;
                        k.ScaleUsed = true;
                    }
                }
            }

            // Close the layer: what it took is gone for the layers below.
            for (int i = start; i < end; i++)
            {
                var map = order[i].curveChannels;
                for (int j = 0; j < map.Length; j++)
                {
                    int c = map[j];
                    if (c < 0) continue;
                    ref var k = ref ch[c];
                    if (k.PositionLayer > 0f) { k.PositionLeft *= 1f - MathF.Min(1f, k.PositionLayer); k.PositionLayer = 0f; }
                    if (k.RotationLayer > 0f) { k.RotationLeft *= 1f - MathF.Min(1f, k.RotationLayer); k.RotationLayer = 0f; }
                    if (k.ScaleLayer > 0f) { k.ScaleLeft *= 1f - MathF.Min(1f, k.ScaleLayer); k.ScaleLayer = 0f; }
                }
            }
            start = end;
        }

        bool onto = BlendOntoCurrentPose;
        for (int c = 0; c < channelCount; c++)
        {
            ref var k = ref ch[c];
            if (!(k.PositionUsed || k.RotationUsed || k.ScaleUsed)) continue;
            var tr = k.Target;
            if (tr.Object.IsRemoved) continue;

            if (k.PositionUsed)
            {
                var p = k.Position;
                if (k.PositionLeft > 0f) p += (onto ? tr.LocalPosition : k.RestPosition) * k.PositionLeft;
                tr.LocalPosition = p;
            }
            if (k.RotationUsed)
            {
                var r = k.Rotation;
                if (k.RotationLeft > 0f)
                {
                    var fill = AsVector(onto ? tr.LocalRotation : k.RestRotation);
                    if (Vector4.Dot(fill, r) < 0f) fill = -fill;
                    r += fill * k.RotationLeft;
                }
                float len = r.Length();
                if (len > 1e-9f) tr.LocalRotation = new Quaternion(r.X / len, r.Y / len, r.Z / len, r.W / len);
            }
            if (k.ScaleUsed)
            {
                var sc = k.Scale;
                if (k.ScaleLeft > 0f) sc += (onto ? tr.LocalScale : k.RestScale) * k.ScaleLeft;
                tr.LocalScale = sc;
            }
        }
    }

    static float SampleTime(ClipState s)
    {
        float len = s.Length;
        if (len <= 0f || s.endedThisFrame) return 0f;
        float t = s.time;
        if (s.wrapMode == ClipWrap.Loop)
        {
            t %= len;
            if (t < 0f) t += len;
            return t;
        }
        return t < 0f ? 0f : t > len ? len : t;
    }

    // ---- binding ----

    public void EnsureBound()
    {
        if (!needsBind)
        {
            for (int i = 0; i < states.Count; i++)
            {
                var c = states[i].Clip;
                if (c != null && states[i].boundVersion != c.Version) { needsBind = true; break; }
            }
        }
        if (needsBind) Bind();
    }

    void Bind()
    {
        needsBind = false;
        var obj = owner.Object;
        if (obj == null) { needsBind = true; return; }
        var root = obj.Transform;

        var index = new Dictionary<Transform, int>();
        for (int i = 0; i < channelCount; i++) index[channels[i].Target] = i;

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var clip = s.Clip;
            if (clip == null) { s.curveChannels = []; s.boundTracks = []; s.keySegments = []; continue; }
            var curves = clip.Curves;
            var map = new int[curves.Count];
            var tracks = new KeyTrack?[3 * curves.Count];
            for (int j = 0; j < curves.Count; j++)
            {
                var cv = curves[j];
                tracks[3 * j] = cv.HasPosition ? cv.PositionTrack : null;
                tracks[3 * j + 1] = cv.HasRotation ? cv.RotationTrack : null;
                tracks[3 * j + 2] = cv.HasScale ? cv.ScaleTrack : null;
            }
            s.boundTracks = tracks;
            s.keySegments = new int[3 * curves.Count];
            for (int j = 0; j < curves.Count; j++)
            {
                var cv = curves[j];
                var target = cv.Path.Length == 0 ? root : root.Find(cv.Path);
                if (target == null)
                {
                    map[j] = -1;
                    if (!cv.Optional && FirstTime(WarnKind.Path, clip.Name + "/" + cv.Path))
                        Warn($"clip '{clip.Name}' animates '{cv.Path}', which is not there; skipped");
                    continue;
                }
                if (!index.TryGetValue(target, out int c))
                {
                    c = AddChannel(target);
                    index[target] = c;
                }
                map[j] = c;
            }
            s.curveChannels = map;
            s.boundVersion = clip.Version;
        }
    }

    int AddChannel(Transform target)
    {
        if (channelCount == channels.Length) Array.Resize(ref channels, Math.Max(8, channelCount * 2));
        channels[channelCount] = new Channel
        {
            Target = target,
            RestPosition = target.LocalPosition,
            RestRotation = target.LocalRotation,
            RestScale = target.LocalScale,
        };
        return channelCount++;
    }

    /// <summary>Takes the objects' current local transforms as the rest pose the blend fills in with.</summary>
    public void CaptureRestPose()
    {
        EnsureBound();
        for (int i = 0; i < channelCount; i++)
        {
            ref var k = ref channels[i];
            k.RestPosition = k.Target.LocalPosition;
            k.RestRotation = k.Target.LocalRotation;
            k.RestScale = k.Target.LocalScale;
        }
    }

    static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    Log Log() => owner.Object?.World.Log ?? Diagnostics.Log.Default;

    string Describe() => owner.Object != null ? $"{owner.GetType().Name} on '{owner.Object.Name}'" : owner.GetType().Name;
}
