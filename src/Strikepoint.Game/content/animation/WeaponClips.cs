using System.Numerics;
using Strikepoint.Engine.Animation;

namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// The first-person weapon's clips, keyed on <see cref="WeaponRig.ViewPivot"/> (and the sprint pivots) as
/// offsets from the hold pose. Units are metres and degrees in the pivot's parent: +Z is toward the player,
/// +Y up, +X right; positive pitch tips the muzzle up, positive yaw turns it left, positive roll cants it left.
/// Each builder takes the numbers a designer would tune; the defaults suit a rifle held at arm's length.
/// </summary>
public static class WeaponClips
{
    static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>The shot kick: snaps back and up in a few hundredths of a second, then settles into the hold.
    /// Rewound on every shot, so it must read well when cut short by the next one.</summary>
    public static MotionClip Fire(float kickBack = 0.045f, float kickUp = 0.008f, float kickPitch = 5f, float length = 0.22f)
    {
        var clip = new MotionClip(ClipNames.Fire, length, ClipWrap.Once);
        float k = length;
        clip.Curve(WeaponRig.ViewPivot)
            .Rest(0f)
            .Pose(0.14f * k, new(0f, kickUp, kickBack), new(kickPitch, 0f, 0.6f), KeyInterpolation.Linear)
            .Pose(0.4f * k, new(0f, kickUp * 0.35f, kickBack * 0.3f), new(kickPitch * 0.3f, 0f, 0.2f))
            .Rest(k);
        return clip;
    }

    /// <summary>The magazine reload: dips and cants the weapon, pulls the magazine out, seats the new one with a
    /// jolt at about two thirds of the way, and raises the weapon back into the hold. Every beat scales with
    /// <paramref name="length"/> (about 1.5 to 2.5 s); the magazine is keyed only when the model has one.</summary>
    public static MotionClip Reload(float length = 1.9f)
    {
        if (!(length > 0f)) length = 1.9f;
        var clip = new MotionClip(ClipNames.Reload, length, ClipWrap.Once);
        float L = length;
        clip.Curve(WeaponRig.ViewPivot)
            .Rest(0f)
            .Pose(0.12f * L, new(0.02f, -0.05f, 0.02f), new(-8f, 10f, 28f))
            .Pose(0.30f * L, new(0.025f, -0.06f, 0.02f), new(-10f, 12f, 32f))
            .Pose(0.45f * L, new(0.02f, -0.055f, 0.02f), new(-9f, 11f, 30f))
            .Pose(0.62f * L, new(0.02f, -0.06f, 0.02f), new(-10f, 11f, 30f))
            .Pose(0.66f * L, new(0.02f, -0.043f, 0.018f), new(-6f, 10f, 26f), KeyInterpolation.Linear) // the seat: a jolt up
            .Pose(0.80f * L, new(0.01f, -0.02f, 0.01f), new(-3f, 4f, 10f))
            .Rest(L);

        var mag = clip.Curve(WeaponRig.Magazine);
        mag.Optional = true;
        mag.Position(0f, Zero)
            .Position(0.22f * L, Zero)
            .Position(0.38f * L, new(0f, -0.14f, 0.01f))
            .Position(0.50f * L, new(0f, -0.14f, 0f))
            .Position(0.62f * L, new(0f, -0.02f, 0f))
            .Position(0.66f * L, Zero, KeyInterpolation.Linear)
            .Position(0.72f * L, Zero, KeyInterpolation.Linear) // seated: stays put, no smooth overshoot into the gun
            .Position(L, Zero);
        return clip;
    }

    /// <summary>The draw: from below and canted into the hold, with a touch of overshoot. Holds its last frame,
    /// so setting it to its end leaves the weapon in the hold.</summary>
    public static MotionClip Ready(float length = 0.5f)
    {
        var clip = new MotionClip(ClipNames.Ready, length, ClipWrap.Clamp);
        clip.Curve(WeaponRig.ViewPivot)
            .Pose(0f, new(0.03f, -0.16f, 0.06f), new(-35f, 12f, 25f))
            .Pose(0.6f * length, new(0f, 0.004f, 0f), new(2f, 0f, -1f))
            .Rest(length);
        return clip;
    }

    /// <summary>The draw-back of a bow or a grenade: the weapon comes back toward the player and tips up while the
    /// string (or pin) is pulled; held at full draw until the release.</summary>
    public static MotionClip Pull(float length = 0.6f, float draw = 0.25f)
    {
        var clip = new MotionClip(ClipNames.Pull, length, ClipWrap.Clamp);
        clip.Curve(WeaponRig.ViewPivot)
            .Rest(0f)
            .Pose(0.5f * length, new(0f, -0.01f, 0.07f), new(4f, 0f, -3f))
            .Pose(length, new(0f, -0.012f, 0.08f), new(5f, 0f, -4f));
        var part = clip.Curve(WeaponRig.PullPart);
        part.Optional = true;
        part.Position(0f, Zero).Position(0.7f * length, new(0f, 0f, draw * 0.9f)).Position(length, new(0f, 0f, draw));
        return clip;
    }

    /// <summary>The off-hand bash: a short wind-up, then the weapon drives straight forward and comes back.</summary>
    public static MotionClip Melee(float length = 0.45f, float reach = 0.22f)
    {
        var clip = new MotionClip(ClipNames.Melee, length, ClipWrap.Once);
        clip.Curve(WeaponRig.ViewPivot)
            .Rest(0f)
            .Pose(0.22f * length, new(0.03f, -0.02f, 0.06f), new(5f, -10f, -8f))
            .Pose(0.49f * length, new(-0.02f, 0.01f, -reach), new(-8f, 6f, 5f), KeyInterpolation.Linear)
            .Pose(0.7f * length, new(-0.01f, 0f, -reach * 0.4f), new(-3f, 3f, 2f))
            .Rest(length);
        return clip;
    }

    /// <summary>A blade swing from the right across to the left of the view.</summary>
    public static MotionClip MeleeSwingLeft(float length = 0.5f) => Swing(ClipNames.MeleeSwingLeft, length, 1f);

    /// <summary>The mirror: from the left across to the right.</summary>
    public static MotionClip MeleeSwingRight(float length = 0.5f) => Swing(ClipNames.MeleeSwingRight, length, -1f);

    static MotionClip Swing(string name, float length, float toLeft)
    {
        // toLeft = 1 winds up on the right (+X, turned right) and follows through on the left; −1 mirrors it.
        float m = toLeft;
        var clip = new MotionClip(name, length, ClipWrap.Once);
        clip.Curve(WeaponRig.ViewPivot)
            .Rest(0f)
            .Pose(0.2f * length, new(0.14f * m, 0.06f, 0.04f), new(10f, -45f * m, -30f * m))
            .Pose(0.48f * length, new(0f, 0f, -0.12f), new(-5f, 10f * m, 20f * m), KeyInterpolation.Linear)
            .Pose(0.68f * length, new(-0.18f * m, -0.05f, -0.02f), new(-15f, 55f * m, 40f * m))
            .Rest(length);
        return clip;
    }

    /// <summary>The hold pose itself, for settling back after an interrupted shell-by-shell reload.</summary>
    public static MotionClip Neutral(float length = 0.3f)
    {
        var clip = new MotionClip(ClipNames.Neutral, length, ClipWrap.Clamp);
        clip.Curve(WeaponRig.ViewPivot).Rest(0f).Rest(length);
        return clip;
    }

    /// <summary>The sprint pose of a long gun: lowered and turned across the body. Holds its end and is played
    /// backwards to come out of the sprint, so normalized time 0..1 is how far into the pose the weapon is. The
    /// pivot is at the eye, so a few degrees swing the gun a long way: the pose keeps it in the lower right.</summary>
    public static MotionClip RifleSprinting(float length = 0.6f)
        => SprintPose(ClipNames.RifleSprinting, length, new(0.02f, -0.02f, 0.02f), new(-9f, 24f, 16f));

    /// <summary>The pistol's sprint pose: dropped lower and canted, turned less.</summary>
    public static MotionClip PistolSprinting(float length = 0.5f)
        => SprintPose(ClipNames.PistolSprinting, length, new(0.01f, -0.015f, 0.01f), new(-14f, 10f, 22f));

    static MotionClip SprintPose(string name, float length, Vector3 position, Vector3 euler)
    {
        var clip = new MotionClip(name, length, ClipWrap.Clamp);
        clip.Curve(WeaponRig.SprintPivot)
            .Rest(0f)
            .Pose(0.7f * length, position * 0.95f, euler * 0.95f)
            .Pose(length, position, euler);
        return clip;
    }

    /// <summary>The slight looping bob of a weapon carried at a run, on its own pivot under the sprint pose.</summary>
    public static MotionClip RifleSprintBob(float stride = 0.6f) => SprintBob(ClipNames.RifleSprintBob, stride, 1f);

    public static MotionClip PistolSprintBob(float stride = 0.55f) => SprintBob(ClipNames.PistolSprintBob, stride, 0.7f);

    static MotionClip SprintBob(string name, float stride, float amount)
    {
        // Two footfalls a stride: down on each, swaying to the side of the foot.
        var clip = new MotionClip(name, stride, ClipWrap.Loop);
        float a = amount;
        clip.Curve(WeaponRig.SprintBob)
            .Pose(0f, new(0f, -0.008f * a, 0f), new(-1.2f * a, 0f, 1.5f * a))
            .Pose(0.25f * stride, new(0.006f * a, 0.004f * a, 0f), new(0.6f * a, -1f * a, 0f))
            .Pose(0.5f * stride, new(0f, -0.008f * a, 0f), new(-1.2f * a, 0f, -1.5f * a))
            .Pose(0.75f * stride, new(-0.006f * a, 0.004f * a, 0f), new(0.6f * a, 1f * a, 0f))
            .Pose(stride, new(0f, -0.008f * a, 0f), new(-1.2f * a, 0f, 1.5f * a));
        return clip;
    }
}
