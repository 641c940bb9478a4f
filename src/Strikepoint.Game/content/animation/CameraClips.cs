using System.Numerics;
using Strikepoint.Engine.Animation;

namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// The camera's clips, keyed on the camera player's own object (<see cref="WeaponRig.Camera"/>) unless a path is
/// given: small follow-through motions of the view
/// that go with the weapon's swings and reloads. A few degrees at most, so they read as weight rather than as
/// the player losing control; each starts and ends at rest, so setting one to its end leaves the view straight.
/// </summary>
public static class CameraClips
{
    /// <summary>The view follows a swing from right to left: a small turn and roll with it.</summary>
    public static MotionClip MeleeSwingLeft(float length = 0.5f, string path = WeaponRig.Camera)
        => Swing(ClipNames.CameraMeleeSwingLeft, length, 1f, path);

    public static MotionClip MeleeSwingRight(float length = 0.5f, string path = WeaponRig.Camera)
        => Swing(ClipNames.CameraMeleeSwingRight, length, -1f, path);

    static MotionClip Swing(string name, float length, float m, string path)
    {
        var clip = new MotionClip(name, length, ClipWrap.Once);
        clip.Curve(path)
            .Rest(0f)
            .Pose(0.24f * length, new(0f, 0.004f, 0f), new(1f, -1.5f * m, 2f * m))
            .Pose(0.52f * length, new(0f, -0.006f, 0f), new(-1.5f, 3f * m, -3f * m))
            .Rest(length);
        return clip;
    }

    /// <summary>A small dip of the view as a weapon changes hands.</summary>
    public static MotionClip Switch(float length = 0.4f, string path = WeaponRig.Camera)
    {
        var clip = new MotionClip(ClipNames.CameraSwitch, length, ClipWrap.Once);
        clip.Curve(path)
            .Rest(0f)
            .Pose(0.3f * length, new(0f, -0.02f, 0f), new(-3f, 0f, 0.5f))
            .Rest(length);
        return clip;
    }

    /// <summary>The rifle reload: the view tips toward the magazine, nods with the seat, and sways back as the
    /// bolt is worked. Matches <see cref="WeaponClips.Reload"/> of the same length.</summary>
    public static MotionClip ReloadAK47(float length = 2f, string path = WeaponRig.Camera)
        => Reload(ClipNames.CameraReloadAK47, length, 1f, 0.66f, bolt: true, path);

    /// <summary>The pistol reload: smaller and quicker, no bolt.</summary>
    public static MotionClip ReloadPistol(float length = 1.4f, string path = WeaponRig.Camera)
        => Reload(ClipNames.CameraReloadPistol, length, 0.6f, 0.6f, bolt: false, path);

    /// <summary>The sub-machine gun reload: the seat comes later, with a slap of the cocking handle.</summary>
    public static MotionClip ReloadMP5(float length = 1.8f, string path = WeaponRig.Camera)
        => Reload(ClipNames.CameraReloadMP5, length, 0.8f, 0.72f, bolt: true, path);

    /// <summary>The generic reload tilt for weapons with no reload clip of their own.</summary>
    public static MotionClip ReloadGeneric(float length = 1.75f, string path = WeaponRig.Camera)
        => Reload(ClipNames.CameraReload, length, 0.7f, 0.66f, bolt: false, path);

    static MotionClip Reload(string name, float length, float amount, float seatAt, bool bolt, string path)
    {
        float L = length, a = amount;
        var clip = new MotionClip(name, L, ClipWrap.Once);
        var c = clip.Curve(path)
            .Rest(0f)
            .Pose(0.15f * L, new(0f, -0.004f * a, 0f), new(-1.5f * a, 1f * a, 3f * a))
            .Pose(0.35f * L, new(0f, -0.006f * a, 0f), new(-2.5f * a, 1.5f * a, 4f * a))
            .Pose((seatAt - 0.04f) * L, new(0f, -0.005f * a, 0f), new(-2f * a, 1.2f * a, 3.5f * a))
            .Pose(seatAt * L, new(0f, -0.014f * a, 0f), new(-3.2f * a, 0.8f * a, 2.5f * a), KeyInterpolation.Linear);
        if (bolt) c.Pose(Math.Min(0.9f, seatAt + 0.14f) * L, new(0f, -0.002f * a, 0f), new(-0.5f * a, -1f * a, -1.5f * a));
        c.Rest(L);
        return clip;
    }

    /// <summary>One shell loaded: a small nod, the length of one step of a shell-by-shell reload.</summary>
    public static MotionClip ReloadSingle(float length = 0.6f, string path = WeaponRig.Camera)
    {
        var clip = new MotionClip(ClipNames.CameraReloadSingle, length, ClipWrap.Once);
        clip.Curve(path)
            .Rest(0f)
            .Pose(0.35f * length, new(0f, -0.005f, 0f), new(-1.2f, 0f, 1.5f))
            .Rest(length);
        return clip;
    }
}
