/*
 * Builds the tank's rider and the animation graph that moves her. Build hangs the humanoid rig in
 * the hatch, dresses each limb through a callback, adds cap, goggles, voice and hit box, and
 * finally hands her animator and audio source to the boss, which must already exist. The graph is
 * made once, on first use, from clips keyed in code, and is shared by all riders. TankTemplate
 * copies the trigger list to the boss and BuildGraph wires it by index, so the list's order must
 * not change on its own.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Encounters;
using R = Strikepoint.Game.Content.Animation.HumanoidRig;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The Matron, the stout woman who rides the tank standing in its turret hatch: the humanoid rig dressed in a
/// tanker's coat and cap, her voice, the body part that takes her hits, and her controller with the triggers the
/// encounter fires ("Greet" at the intro, "Defeated" at the end, "DamagedOne" on every hit on her).
/// </summary>
public static class TankRider
{
    /// <summary>The encounter's trigger list: entry 0 the intro greeting, entry 4 the defeat.</summary>
    public static readonly string[] Triggers = ["Greet", "Taunt", "Point", "Laugh", "Defeated"];
    /// <summary>
    /// Kept out of Triggers, so BuildGraph has to register it separately.
    /// </summary>
    public const string HurtTrigger = "DamagedOne";
    /// <summary>Who the captions say is speaking.</summary>
    public const string SpeakerName = "The Matron";

    /// <summary>
    /// State names, which also name the clips. They differ in case from the triggers ("greet" is a
    /// state, "Greet" a trigger), so the two cannot be swapped.
    /// </summary>
    const string Idle = "idle", Greet = "greet", Taunt = "taunt", Point = "point", Laugh = "laugh", Hurt = "hurt", Defeated = "defeated";

    /// <summary>
    /// Deferred until a rider first needs it. The graph is one shared object, so changing it at run
    /// time would affect every rider.
    /// </summary>
    static readonly Lazy<AnimationGraph> graph = new(BuildGraph);

    static readonly Material Coat = new("Matron Coat", new Color(0.45f, 0.14f, 0.15f));
    static readonly Material Skin = new("Matron Skin", new Color(0.86f, 0.66f, 0.54f));
    static readonly Material Cap = new("Matron Cap", new Color(0.16f, 0.15f, 0.13f));
    static readonly Material Goggles = new("Matron Goggles", new Color(0.85f, 0.62f, 0.2f)) { EmissionColor = new Color(0.35f, 0.22f, 0.04f) };

    /// <summary>The parameter controller every rider uses.</summary>
    public static AnimationGraph Graph => graph.Value;

    /// <summary>Builds her under <paramref name="hatch"/>, hips at its origin; returns her root.</summary>
    public static SceneObject Build(SceneObject hatch, TankFatLady boss)
    {
        // The rig's root is at its feet, so lowering it by the hip height brings the hips to the
        // hatch's origin and leaves the legs down inside the turret.
        var root = hatch.CreateChild("Matron", new Vector3(0f, -R.HipHeight, 0f));
        root.Layer = Layers.BossParts;
        // The callback dresses each limb as the rig makes it. The box is a child of the limb, so
        // the widening below scales only what is seen and never the joints or the limbs hanging
        // from them.
        R.Build(root, (limb, spec) =>
        {
            limb.Layer = Layers.BossParts;
            var mesh = limb.CreateChild(limb.Name + " Mesh", spec.Center);
            mesh.Layer = Layers.BossParts;
            // A broad, heavy figure: the trunk filled out, the arms thick.
            var size = spec.Name switch
            {
                R.Spine => spec.Size * new Vector3(1.55f, 1f, 1.7f),
                R.Chest => spec.Size * new Vector3(1.45f, 1.05f, 1.6f),
                R.UpperArmL or R.UpperArmR or R.LowerArmL or R.LowerArmR => spec.Size * new Vector3(1.35f, 1f, 1.35f),
                R.Head => spec.Size * 1.1f,
                _ => spec.Size,
            };
            mesh.Transform.LocalScale = size;
            // Head, neck and hands show skin; every other limb wears the coat.
            bool bare = spec.Name is R.Head or R.HandL or R.HandR or R.Neck;
            mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = bare ? Skin : Coat; });
        });
        root.AddComponent<CharacterRenderer>();

        // Found by name, so this must follow R.Build. The null-forgiving mark means a renamed limb
        // fails here at once.
        var head = root.Transform.FindDeep(R.Head)!.Object;
        var cap = head.CreateChild("Cap", new Vector3(0f, 0.22f, 0f));
        cap.Layer = Layers.BossParts;
        cap.Transform.LocalScale = new Vector3(0.27f, 0.1f, 0.29f);
        cap.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = Cap; });
        var goggles = head.CreateChild("Goggles", new Vector3(0f, 0.17f, -0.13f));
        goggles.Layer = Layers.BossParts;
        goggles.Transform.LocalScale = new Vector3(0.22f, 0.05f, 0.03f);
        goggles.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = Goggles; r.CastShadows = false; });
        var voice = head.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.5f; a.MinDistance = 10f; a.MaxDistance = 150f; });
        root.AddComponent<CaptionSpeaker>(c => c.speakerName = SpeakerName);

        // Her hits count as body hits: one box round the trunk and head, riding the chest as she moves.
        var chest = root.Transform.FindDeep(R.Chest)!.Object;
        // A child of the chest, so the one collider follows her as she leans, laughs or slumps.
        // The limb boxes have no colliders of their own.
        var body = chest.CreateChild("Matron Body", new Vector3(0f, 0.12f, 0f));
        body.Layer = Layers.BossParts;
        body.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.66f, 0.95f, 0.5f));
        // Reports her hits to the boss as body hits with an amplification, where the tank's armour
        // sets a reduction instead.
        body.AddComponent<TankFatLadyDamagePart>(p =>
        {
            p.tankfatLady = boss;
            p.isFatLadybody = true;
            p.damageAmplification = 50f;
        });

        // Added on the rig's root because the clips address limbs by their path in the rig.
        var animator = root.AddComponent<ParameterAnimator>(a => a.Graph = Graph);
        boss.fatLadyAnim = animator;
        boss.milAudioS = voice;
        return root;
    }

    /// <summary>
    /// Registers triggers and states first, since the transitions refer to them by name. Every
    /// action can start from any state, and all but the defeat lead back to idle.
    /// </summary>
    static AnimationGraph BuildGraph()
    {
        var g = new AnimationGraph("tank-rider");
        foreach (var t in Triggers) g.AddTrigger(t);
        g.AddTrigger(HurtTrigger);
        g.AddState(Idle, IdleClip());
        g.AddState(Greet, GreetClip(), loop: false);
        g.AddState(Taunt, ShakeClip(Taunt), loop: false);
        g.AddState(Point, PointClip(), loop: false);
        g.AddState(Laugh, ShakeClip(Laugh), loop: false);
        g.AddState(Hurt, NpcClips.Hit(0.55f), loop: false);
        g.AddState(Defeated, DefeatedClip(), loop: false);
        g.AddAnyStateTransition(Defeated, 0.2f).WhenTrigger(Triggers[4]);
        g.AddAnyStateTransition(Greet, 0.2f).WhenTrigger(Triggers[0]);
        g.AddAnyStateTransition(Taunt, 0.2f).WhenTrigger(Triggers[1]);
        g.AddAnyStateTransition(Point, 0.2f).WhenTrigger(Triggers[2]);
        g.AddAnyStateTransition(Laugh, 0.2f).WhenTrigger(Triggers[3]);
        // A quicker blend than the others, and AllowSelf lets a new hit restart the flinch while
        // the last one is still playing.
        g.AddAnyStateTransition(Hurt, 0.08f).WhenTrigger(HurtTrigger).AllowSelf();
        // Exit time 1 lets each action play through before blending to idle. Defeated is left out
        // on purpose of the pose: with no way back she stays slumped.
        foreach (var s in new[] { Greet, Taunt, Point, Laugh, Hurt }) g.AddTransition(s, Idle, 0.3f).AfterExitTime(1f);
        return g;
    }

    /// <summary>
    /// Sets one rotation key, in degrees, on the limb's curve. The clips below add each limb's keys
    /// in rising time order; keep to that when inserting one.
    /// </summary>
    static void Key(MotionClip clip, float t, string limb, float pitch, float yaw, float roll)
        => clip.Curve(R.PathOf(limb)).Euler(t, new Vector3(pitch, yaw, roll));

    /// <summary>Hands on hips, looking about.</summary>
    static MotionClip IdleClip()
    {
        var c = new MotionClip(Idle, 3f, ClipWrap.Loop);
        foreach (float t in new[] { 0f, 1.5f, 3f })
        {
            // The first and last keys are equal (−12), so the loop closes without a jump. The
            // chest follows at 0.3 of the head's turn: 5.4 degrees at the middle key, −3.6 at the
            // ends.
            float look = t == 1.5f ? 18f : -12f;
            Key(c, t, R.Head, 0, look, 0);
            Key(c, t, R.Chest, t == 1.5f ? 3 : 1, look * 0.3f, 0);
            Key(c, t, R.UpperArmL, 0, 0, -38);
            Key(c, t, R.LowerArmL, 70, 0, 0);
            Key(c, t, R.UpperArmR, 0, 0, 38);
            Key(c, t, R.LowerArmR, 70, 0, 0);
        }
        return c;
    }

    /// <summary>The right arm up and waving over her head.</summary>
    static MotionClip GreetClip()
    {
        var c = new MotionClip(Greet, 2f);
        // The clip starts and ends with the right arm in idle's pose (roll 38, forearm 70), so the
        // blends in and out have little to cover.
        Key(c, 0f, R.UpperArmR, 0, 0, 38);
        Key(c, 0f, R.LowerArmR, 70, 0, 0);
        for (int i = 1; i <= 6; i++)
        {
            // Six keys from 0.25 s to 1.5 s. The upper arm holds at 150 while the forearm swings
            // between −25 and 25, leaving the last half second to lower the arm.
            float t = 0.25f * i;
            Key(c, t, R.UpperArmR, 10, 0, 150);
            Key(c, t, R.LowerArmR, 0, 0, i % 2 == 0 ? 25 : -25);
            Key(c, t, R.Head, -8, 10, 0);
        }
        Key(c, 2f, R.UpperArmR, 0, 0, 38);
        Key(c, 2f, R.LowerArmR, 70, 0, 0);
        Key(c, 2f, R.Head, 0, 0, 0);
        return c;
    }

    /// <summary>A fist shaken at the player (taunt), or the trunk bouncing with laughter.</summary>
    static MotionClip ShakeClip(string name)
    {
        // Any name other than Taunt gives the laugh, so a new shaking state needs a branch of its
        // own.
        var c = new MotionClip(name, 1.2f);
        for (int i = 0; i <= 6; i++)
        {
            float t = 0.2f * i;
            // Odd keys, at 0.2, 0.6 and 1.0 s, are the raised ones. Seven keys therefore make
            // three shakes that start and end low.
            bool up = i % 2 == 1;
            if (name == Taunt)
            {
                Key(c, t, R.UpperArmR, 90, 0, 20);
                Key(c, t, R.LowerArmR, up ? 80 : 40, 0, 0);
            }
            else
            {
                Key(c, t, R.Chest, up ? -10 : 4, 0, 0);
                Key(c, t, R.Head, up ? -20 : 0, 0, 0);
            }
        }
        return c;
    }

    /// <summary>
    /// The arm rises in 0.3 s, is held by two equal keys until 1.1 s, and is back in idle's pose at
    /// 1.4 s.
    /// </summary>
    static MotionClip PointClip()
    {
        var c = new MotionClip(Point, 1.4f);
        Key(c, 0f, R.UpperArmR, 0, 0, 38);
        Key(c, 0.3f, R.UpperArmR, 95, 0, 5);
        Key(c, 0.3f, R.LowerArmR, 5, 0, 0);
        Key(c, 1.1f, R.UpperArmR, 95, 0, 5);
        Key(c, 1.4f, R.UpperArmR, 0, 0, 38);
        return c;
    }

    /// <summary>Slumped over the hatch's rim, arms hanging: held.</summary>
    static MotionClip DefeatedClip()
    {
        // Clamp keeps the last pose once the 1.2 s are over, which matters because no transition
        // leads on from this state.
        var c = new MotionClip(Defeated, 1.2f, ClipWrap.Clamp);
        Key(c, 0f, R.Spine, 0, 0, 0);
        Key(c, 0f, R.Chest, 0, 0, 0);
        // The chest first jerks back to −20, then falls forward to 30 together with the spine, so
        // the hit reads before the slump.
        Key(c, 0.4f, R.Chest, -20, 0, 8);
        Key(c, 1.2f, R.Spine, 35, 0, 0);
        Key(c, 1.2f, R.Chest, 30, 10, 6);
        Key(c, 1.2f, R.Head, 30, 0, 15);
        Key(c, 1.2f, R.UpperArmL, 60, 0, -10);
        Key(c, 1.2f, R.UpperArmR, 60, 0, 10);
        Key(c, 1.2f, R.LowerArmL, 10, 0, 0);
        Key(c, 1.2f, R.LowerArmR, 10, 0, 0);
        return c;
    }
}
