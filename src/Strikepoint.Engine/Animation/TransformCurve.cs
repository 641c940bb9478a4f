using System.Numerics;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// The keys a clip holds for one animated object, named by its path below the player's object
/// ("" is the player's own object, "Hips/Spine" a grandchild). Any of position, rotation and scale may be
/// keyed; what is not keyed is left to other clips and to code. Rotation keys are either Euler degrees
/// (interpolated per angle, so a key may turn past 180°) or quaternions; the first rotation key decides
/// which, and a key of the other kind is converted. Built with chained calls:
/// <c>clip.Curve("ViewPivot").Position(0, rest).Position(0.05f, kicked).Euler(0.05f, new(4, 0, 0))</c>.
/// </summary>
public sealed class TransformCurve
{
    readonly MotionClip clip;
    KeyTrack? position, rotation, scale;

    internal TransformCurve(MotionClip clip, string path)
    {
        this.clip = clip;
        Path = path;
    }

    /// <summary>Path of the animated object below the player's object; "" is the object itself.</summary>
    public string Path { get; }

    /// <summary>A part some models lack (a magazine, a bowstring): a missing object is skipped without a warning.</summary>
    public bool Optional { get; set; }

    public bool HasPosition => position is { Count: > 0 };

    public bool HasRotation => rotation is { Count: > 0 };

    public bool HasScale => scale is { Count: > 0 };

    /// <summary>Rotation keys are Euler angles (false: quaternions, or none yet).</summary>
    public bool RotationIsEuler => rotation is { IsQuaternion: false };

    public int PositionKeyCount => position?.Count ?? 0;

    public int RotationKeyCount => rotation?.Count ?? 0;

    public int ScaleKeyCount => scale?.Count ?? 0;

    internal KeyTrack? PositionTrack => position;

    internal KeyTrack? RotationTrack => rotation;

    internal KeyTrack? ScaleTrack => scale;

    /// <summary>Latest key time of any track.</summary>
    public float LastKeyTime => MathF.Max(position?.LastTime ?? 0f, MathF.Max(rotation?.LastTime ?? 0f, scale?.LastTime ?? 0f));

    public TransformCurve Position(float time, Vector3 value, KeyInterpolation mode = KeyInterpolation.Smooth)
    {
        if (!Valid(time, MathEx.IsFinite(value), "position")) return this;
        (position ??= new KeyTrack(false)).Add(time, new Vector4(value, 0f), mode);
        clip.Changed();
        return this;
    }

    /// <summary>A rotation key in Euler degrees (pitch about X, yaw about Y, roll about Z; see MathEx).</summary>
    public TransformCurve Euler(float time, Vector3 degrees, KeyInterpolation mode = KeyInterpolation.Smooth)
    {
        if (!Valid(time, MathEx.IsFinite(degrees), "rotation")) return this;
        rotation ??= new KeyTrack(false);
        if (rotation.IsQuaternion)
        {
            var q = MathEx.FromEuler(degrees);
            rotation.Add(time, new Vector4(q.X, q.Y, q.Z, q.W), mode);
        }
        else rotation.Add(time, new Vector4(degrees, 0f), mode);
        clip.Changed();
        return this;
    }

    public TransformCurve Rotation(float time, Quaternion value, KeyInterpolation mode = KeyInterpolation.Smooth)
    {
        bool finite = float.IsFinite(value.X + value.Y + value.Z + value.W) && value.LengthSquared() > 1e-12f;
        if (!Valid(time, finite, "rotation")) return this;
        value = Quaternion.Normalize(value);
        rotation ??= new KeyTrack(true);
        if (rotation.IsQuaternion) rotation.Add(time, new Vector4(value.X, value.Y, value.Z, value.W), mode);
        else rotation.Add(time, new Vector4(MathEx.ToEuler(value), 0f), mode);
        clip.Changed();
        return this;
    }

    public TransformCurve Scale(float time, Vector3 value, KeyInterpolation mode = KeyInterpolation.Smooth)
    {
        if (!Valid(time, MathEx.IsFinite(value), "scale")) return this;
        (scale ??= new KeyTrack(false)).Add(time, new Vector4(value, 0f), mode);
        clip.Changed();
        return this;
    }

    public bool TrySamplePosition(float time, out Vector3 value)
    {
        value = default;
        if (position is not { Count: > 0 }) return false;
        value = AsVector3(position.Sample(time));
        return true;
    }

    public bool TrySampleRotation(float time, out Quaternion value)
    {
        value = Quaternion.Identity;
        if (rotation is not { Count: > 0 }) return false;
        int segment = 0;
        value = rotation.SampleRotation(time, ref segment);
        return true;
    }

    public bool TrySampleScale(float time, out Vector3 value)
    {
        value = Vector3.One;
        if (scale is not { Count: > 0 }) return false;
        value = AsVector3(scale.Sample(time));
        return true;
    }

    internal static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    internal static Quaternion ToRotation(KeyTrack track, Vector4 v)
        => track.IsQuaternion ? new Quaternion(v.X, v.Y, v.Z, v.W) : MathEx.FromEuler(v.X, v.Y, v.Z);

    internal void Prepare(float loopLength)
    {
        position?.Prepare(loopLength);
        rotation?.Prepare(loopLength);
        scale?.Prepare(loopLength);
    }

    bool Valid(float time, bool finiteValue, string what)
    {
        if (float.IsFinite(time) && time >= 0f && finiteValue) return true;
        clip.ReportBadKey($"'{Path}' {what} key at {time}");
        return false;
    }
}
