using System.Numerics;
using Strikepoint.Engine.Animation;
using R = Strikepoint.Game.Content.Animation.HumanoidRig;

namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// The characters' clips on the <see cref="HumanoidRig"/>: "idle", "walk", "run" and "shoot" for the clip
/// player, "hit" and "die" for the reaction controller. Locomotion clips key every joint at every key, so any
/// cross-fade between them is a blend of two whole poses; "hit" keys the upper body only, to lay over a
/// walk or a run. Joint angles are Euler degrees from the rest pose (see <see cref="HumanoidRig"/> for signs);
/// the hips also carry the body's bob and fall as position offsets from their rest height.
/// </summary>
public static class NpcClips
{
    /// <summary>Breathing and a slow look around, arms loose.</summary>
    public static MotionClip Idle(float length = 2.4f)
    {
        var clip = new MotionClip(ClipNames.Idle, length, ClipWrap.Loop);
        var stand = new Pose()
            .Set(R.Spine, 1, 0, 0)
            .Set(R.UpperArmL, 4, 0, -6).Set(R.UpperArmR, 4, 0, 6)
            .Set(R.LowerArmL, 10, 0, 0).Set(R.LowerArmR, 10, 0, 0)
            .Set(R.UpperLegL, 0, 0, -3).Set(R.UpperLegR, 0, 0, 3)
            .Set(R.FootL, 0, 0, 3).Set(R.FootR, 0, 0, -3);
        var lookLeft = stand.Copy().Set(R.Head, 0, 5, 0).Set(R.Chest, 1, 0, 0).Hips(0, -0.003f, 0);
        var breatheIn = stand.Copy().Set(R.Chest, 2, 0, 0).Set(R.Spine, 1.5f, 0, 0)
            .Set(R.UpperArmL, 5, 0, -7).Set(R.UpperArmR, 5, 0, 7).Hips(0, -0.006f, 0);
        var lookRight = stand.Copy().Set(R.Head, -2, -4, 0).Set(R.Chest, 1, 0, 0).Hips(0, -0.003f, 0);
        float L = length;
        Full(clip, 0f, stand);
        Full(clip, 0.25f * L, lookLeft);
        Full(clip, 0.5f * L, breatheIn);
        Full(clip, 0.75f * L, lookRight);
        Full(clip, L, stand);
        return clip;
    }

    /// <summary>A walking stride: two steps a cycle, legs and arms swinging against each other, the hips dipping
    /// at each heel strike and turning with the forward leg while the chest turns back.</summary>
    public static MotionClip Walk(float cycle = 1f)
    {
        var clip = new MotionClip(ClipNames.Walk, cycle, ClipWrap.Loop);
        var strike = new Pose()
            .Hips(0, -0.025f, 0).Set(R.Hips, 0, -5, 0)
            .Set(R.Spine, 1, 3, 0).Set(R.Chest, 0, 3, 0).Set(R.Head, 0, -1, 0)
            .Set(R.UpperLegL, 24, 0, 0).Set(R.LowerLegL, -4, 0, 0).Set(R.FootL, -12, 0, 0)
            .Set(R.UpperLegR, -18, 0, 0).Set(R.LowerLegR, -12, 0, 0).Set(R.FootR, 10, 0, 0)
            .Set(R.UpperArmL, -16, 0, -4).Set(R.LowerArmL, 12, 0, 0)
            .Set(R.UpperArmR, 16, 0, 4).Set(R.LowerArmR, 22, 0, 0);
        var passing = new Pose()
            .Hips(0, 0.012f, 0)
            .Set(R.Spine, 1, 0, 0)
            .Set(R.UpperLegL, 2, 0, 0).Set(R.LowerLegL, -2, 0, 0)
            .Set(R.UpperLegR, 8, 0, 0).Set(R.LowerLegR, -42, 0, 0).Set(R.FootR, 18, 0, 0)
            .Set(R.UpperArmL, 0, 0, -4).Set(R.LowerArmL, 16, 0, 0)
            .Set(R.UpperArmR, 0, 0, 4).Set(R.LowerArmR, 16, 0, 0);
        Cycle(clip, cycle, strike, passing);
        return clip;
    }

    /// <summary>A run: longer strides, the swing leg tucked high, elbows bent, the body leaning into it.</summary>
    public static MotionClip Run(float cycle = 0.66f)
    {
        var clip = new MotionClip(ClipNames.Run, cycle, ClipWrap.Loop);
        var strike = new Pose()
            .Hips(0, -0.05f, 0).Set(R.Hips, 0, -7, 0)
            .Set(R.Spine, -12, 3, 0).Set(R.Chest, -4, 4, 0).Set(R.Neck, 6, 0, 0).Set(R.Head, 8, -2, 0)
            .Set(R.UpperLegL, 40, 0, 0).Set(R.LowerLegL, -18, 0, 0).Set(R.FootL, -10, 0, 0)
            .Set(R.UpperLegR, -28, 0, 0).Set(R.LowerLegR, -55, 0, 0).Set(R.FootR, 20, 0, 0)
            .Set(R.UpperArmL, -35, 0, -6).Set(R.LowerArmL, 70, 0, 0)
            .Set(R.UpperArmR, 35, 0, 6).Set(R.LowerArmR, 85, 0, 0);
        var flight = new Pose()
            .Hips(0, 0.03f, 0)
            .Set(R.Spine, -12, 0, 0).Set(R.Chest, -4, 0, 0).Set(R.Neck, 6, 0, 0).Set(R.Head, 8, 0, 0)
            .Set(R.UpperLegL, 10, 0, 0).Set(R.LowerLegL, -30, 0, 0).Set(R.FootL, 5, 0, 0)
            .Set(R.UpperLegR, 30, 0, 0).Set(R.LowerLegR, -100, 0, 0).Set(R.FootR, 25, 0, 0)
            .Set(R.UpperArmL, 0, 0, -6).Set(R.LowerArmL, 80, 0, 0)
            .Set(R.UpperArmR, 0, 0, 6).Set(R.LowerArmR, 80, 0, 0);
        Cycle(clip, cycle, strike, flight);
        return clip;
    }

    /// <summary>One shot from the shoulder: starts and ends in the aim (so the character keeps aiming after the
    /// clip stops), with a kick of the arms and chest right after the start.</summary>
    public static MotionClip Shoot(float length = 0.6f)
    {
        var clip = new MotionClip(ClipNames.Shoot, length, ClipWrap.Once);
        var aim = AimPose();
        var kick = aim.Copy()
            .Set(R.Chest, 4, 0, 0).Set(R.Spine, -1, 0, 0).Set(R.Head, 0, 0, 0)
            .Set(R.UpperArmR, 86, 18, 8).Set(R.UpperArmL, 90, -32, -6)
            .Set(R.LowerArmR, 20, 0, 0).Set(R.LowerArmL, 16, 0, 0);
        Full(clip, 0f, aim);
        Full(clip, 0.1f * length, kick, KeyInterpolation.Linear);
        Full(clip, 0.5f * length, aim);
        Full(clip, length, aim);
        return clip;
    }

    /// <summary>The rifle aim the shot clip starts and ends in.</summary>
    static Pose AimPose() => new Pose()
        .Set(R.Spine, -3, 0, 0).Set(R.Head, -3, 0, 0)
        .Set(R.UpperArmR, 78, 18, 8).Set(R.LowerArmR, 25, 0, 0)
        .Set(R.UpperArmL, 82, -32, -6).Set(R.LowerArmL, 20, 0, 0)
        .Set(R.UpperLegL, 10, 0, -5).Set(R.LowerLegL, -10, 0, 0).Set(R.FootL, 0, 0, 5)
        .Set(R.UpperLegR, -6, 0, 5).Set(R.LowerLegR, -8, 0, 0).Set(R.FootR, 8, 0, -5);

    static readonly string[] UpperBody = [R.Spine, R.Chest, R.Neck, R.Head, R.UpperArmL, R.LowerArmL, R.UpperArmR, R.LowerArmR];

    /// <summary>A hurt flinch of the upper body: thrown back and twisted, arms jerking out, then recovering.</summary>
    public static MotionClip Hit(float length = 0.5f)
    {
        var clip = new MotionClip(ClipNames.Hit, length, ClipWrap.Once);
        var calm = new Pose()
            .Set(R.Spine, 1, 0, 0)
            .Set(R.UpperArmL, 4, 0, -6).Set(R.UpperArmR, 4, 0, 6)
            .Set(R.LowerArmL, 10, 0, 0).Set(R.LowerArmR, 10, 0, 0);
        var jolt = new Pose()
            .Set(R.Spine, 8, 0, 2).Set(R.Chest, 14, -6, 4).Set(R.Neck, 6, 0, 0).Set(R.Head, 18, 8, 6)
            .Set(R.UpperArmL, -20, 0, -25).Set(R.UpperArmR, -15, 0, 28)
            .Set(R.LowerArmL, 35, 0, 0).Set(R.LowerArmR, 30, 0, 0);
        var easing = new Pose()
            .Set(R.Spine, 4, 0, 1).Set(R.Chest, 6, -3, 2).Set(R.Neck, 3, 0, 0).Set(R.Head, 7, 4, 2)
            .Set(R.UpperArmL, -6, 0, -14).Set(R.UpperArmR, -4, 0, 16)
            .Set(R.LowerArmL, 22, 0, 0).Set(R.LowerArmR, 20, 0, 0);
        Partial(clip, 0f, calm, UpperBody);
        Partial(clip, 0.16f * length, jolt, UpperBody, KeyInterpolation.Linear);
        Partial(clip, 0.5f * length, easing, UpperBody);
        Partial(clip, length, calm, UpperBody);
        return clip;
    }

    /// <summary>The death fall: knees give, the body folds at the hit, then topples back and lies still, arms
    /// thrown out. Holds its last frame.</summary>
    public static MotionClip Die(float length = 1.4f)
    {
        var clip = new MotionClip(ClipNames.Die, length, ClipWrap.Clamp);
        float L = length;
        var buckle = new Pose()
            .Hips(0, -0.25f, 0.05f).Set(R.Hips, 10, 0, 0)
            .Set(R.Spine, -10, 0, 0).Set(R.Chest, -8, 0, 0).Set(R.Head, -15, 10, 0)
            .Set(R.UpperLegL, 45, 0, -4).Set(R.UpperLegR, 45, 0, 4)
            .Set(R.LowerLegL, -80, 0, 0).Set(R.LowerLegR, -80, 0, 0)
            .Set(R.FootL, 25, 0, 0).Set(R.FootR, 25, 0, 0)
            .Set(R.UpperArmL, 20, 0, -25).Set(R.UpperArmR, 20, 0, 25)
            .Set(R.LowerArmL, 40, 0, 0).Set(R.LowerArmR, 40, 0, 0);
        var topple = new Pose()
            .Hips(0, -0.6f, 0.35f).Set(R.Hips, 55, 0, 0)
            .Set(R.Spine, 5, 0, 0).Set(R.Chest, 10, 0, 0).Set(R.Head, 20, 15, 0)
            .Set(R.UpperLegL, 30, 0, -6).Set(R.UpperLegR, 30, 0, 6)
            .Set(R.LowerLegL, -45, 0, 0).Set(R.LowerLegR, -45, 0, 0)
            .Set(R.FootL, 10, 0, 0).Set(R.FootR, 10, 0, 0)
            .Set(R.UpperArmL, -30, 0, -55).Set(R.UpperArmR, -30, 0, 55)
            .Set(R.LowerArmL, 20, 0, 0).Set(R.LowerArmR, 20, 0, 0);
        var down = new Pose()
            .Hips(0, -0.78f, 0.55f).Set(R.Hips, 86, 0, 3)
            .Set(R.Spine, 3, 0, 0).Set(R.Chest, 4, 0, 0).Set(R.Neck, -4, 0, 0).Set(R.Head, -12, 30, 0)
            .Set(R.UpperLegL, 12, 0, -8).Set(R.UpperLegR, 14, 0, 8)
            .Set(R.LowerLegL, -15, 0, 0).Set(R.LowerLegR, -22, 0, 0)
            .Set(R.FootL, -20, 0, 0).Set(R.FootR, -18, 0, 0)
            .Set(R.UpperArmL, -10, 0, -75).Set(R.UpperArmR, -14, 0, 70)
            .Set(R.LowerArmL, 15, 0, 0).Set(R.LowerArmR, 25, 0, 0);
        var still = down.Copy().Hips(0, -0.8f, 0.56f).Set(R.Hips, 88, 0, 3).Set(R.Head, -10, 34, 0);
        Full(clip, 0f, new Pose());
        Full(clip, 0.18f * L, buckle);
        Full(clip, 0.5f * L, topple);
        Full(clip, 0.71f * L, down, KeyInterpolation.Linear); // the thud
        Full(clip, 0.8f * L, still);
        Full(clip, L, still);
        return clip;
    }

    // ---- building blocks ----

    /// <summary>Joint angles and a hips offset; joints not set rest at zero.</summary>
    sealed class Pose
    {
        readonly Dictionary<string, Vector3> angles = new();

        public Vector3 HipsOffset { get; private set; }

        public Pose Set(string limb, float pitch, float yaw, float roll)
        {
            angles[limb] = new Vector3(pitch, yaw, roll);
            return this;
        }

        public Pose Hips(float x, float y, float z)
        {
            HipsOffset = new Vector3(x, y, z);
            return this;
        }

        public Vector3 Angles(string limb) => angles.TryGetValue(limb, out var v) ? v : Vector3.Zero;

        public Pose Copy()
        {
            var p = new Pose { HipsOffset = HipsOffset };
            foreach (var kv in angles) p.angles[kv.Key] = kv.Value;
            return p;
        }

        /// <summary>The same pose on the other foot: left and right swapped, turns and rolls reversed.</summary>
        public Pose Mirror()
        {
            var p = new Pose { HipsOffset = new Vector3(-HipsOffset.X, HipsOffset.Y, HipsOffset.Z) };
            foreach (var kv in angles)
            {
                string other = kv.Key.EndsWith('L') ? kv.Key[..^1] + "R" : kv.Key.EndsWith('R') ? kv.Key[..^1] + "L" : kv.Key;
                p.angles[other] = new Vector3(kv.Value.X, -kv.Value.Y, -kv.Value.Z);
            }
            return p;
        }
    }

    /// <summary>A two-step cycle: strike, passing, then the same on the other foot, back to the start.</summary>
    static void Cycle(MotionClip clip, float cycle, Pose strike, Pose passing)
    {
        Full(clip, 0f, strike);
        Full(clip, 0.25f * cycle, passing);
        Full(clip, 0.5f * cycle, strike.Mirror());
        Full(clip, 0.75f * cycle, passing.Mirror());
        Full(clip, cycle, strike);
    }

    /// <summary>Keys every joint's rotation, and the hips' position, at one time.</summary>
    static void Full(MotionClip clip, float time, Pose pose, KeyInterpolation mode = KeyInterpolation.Smooth)
    {
        foreach (var limb in R.Limbs)
            clip.Curve(limb.Path).Euler(time, pose.Angles(limb.Name), mode);
        clip.Curve(R.PathOf(R.Hips)).Position(time, R.RestOffset(R.Hips) + pose.HipsOffset, mode);
    }

    static void Partial(MotionClip clip, float time, Pose pose, string[] limbs, KeyInterpolation mode = KeyInterpolation.Smooth)
    {
        foreach (var name in limbs) clip.Curve(R.PathOf(name)).Euler(time, pose.Angles(name), mode);
    }
}
