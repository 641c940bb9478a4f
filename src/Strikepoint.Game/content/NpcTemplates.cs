using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The game's soldiers: bodies of separate limbs (the humanoid rig's boxes plus a back plate, shoulder pads and a
/// crotch guard where the rig has no joint), each a hit box on the characters' layer that tells the hit points
/// which part was struck. Two kinds:
/// <list type="bullet">
/// <item><see cref="CountedEnemy"/>: one kinematic rigid body (its core), so it dies by being swapped for its
/// <see cref="Corpse"/>, the ragdoll, and counts toward the level's goal when it is an enemy.</item>
/// <item><see cref="RagdollNpc"/>: a kinematic body on every moving limb, joined like the corpse, so it goes limp
/// itself when it dies; for allies and the uncounted.</item>
/// </list>
/// Both carry a rifle (dropped as <see cref="GunPickup"/>), cry out when hurt and when they die.
/// </summary>
public static class NpcTemplates
{
    public const string GunName = "Rifle";
    public const string MuzzleName = "Muzzle";
    public const string FlashName = "MuzzleFlash";
    /// <summary>The counted enemy's one rigid body, a capsule inside its torso.</summary>
    public const string CoreName = "Core";
    public const string FleshTag = "Flesh";

    /// <summary>Enemy colours: dark red, and olive for a second squad.</summary>
    public static readonly Color EnemyRed = new(0.46f, 0.11f, 0.09f);
    public static readonly Color EnemyOlive = new(0.34f, 0.37f, 0.19f);
    /// <summary>Allies wear blue.</summary>
    public static readonly Color AllyBlue = new(0.16f, 0.3f, 0.66f);

    /// <summary>A hit box on a limb where the rig has no joint of its own: rigid with that limb, in its space.</summary>
    public sealed record ExtraPart(string Name, string Limb, Vector3 Center, Vector3 Size, DamagedBodyPart BodyPart);

    /// <summary>The parts the rig's joints do not give. The back plate sits behind spine and chest so a shot from
    /// behind meets it first; the pads cap the shoulder joints; the guard is in front of the hips.</summary>
    public static readonly IReadOnlyList<ExtraPart> ExtraParts =
    [
        new("Back", HumanoidRig.Spine, new(0f, 0.25f, 0.13f), new(0.32f, 0.48f, 0.04f), DamagedBodyPart.Back),
        new("ShoulderL", HumanoidRig.Chest, new(-0.235f, 0.25f, 0f), new(0.13f, 0.1f, 0.16f), DamagedBodyPart.ShoulderL),
        new("ShoulderR", HumanoidRig.Chest, new(0.235f, 0.25f, 0f), new(0.13f, 0.1f, 0.16f), DamagedBodyPart.ShoulderR),
        new("Crotch", HumanoidRig.Hips, new(0f, -0.03f, -0.115f), new(0.15f, 0.1f, 0.03f), DamagedBodyPart.Crotch),
    ];

    /// <summary>How much a player's hit on each part hurts: the head most, then the neck, the trunk, the limbs,
    /// hands and feet least.</summary>
    public static float DamageMultiplier(DamagedBodyPart part) => part switch
    {
        DamagedBodyPart.Head => BodyLocationDamage.HeadMultiplier,
        DamagedBodyPart.Neck => 1.8f,
        DamagedBodyPart.Chest or DamagedBodyPart.Back => 1.2f,
        DamagedBodyPart.Crotch => 1.3f,
        DamagedBodyPart.Stomach => 1.1f,
        DamagedBodyPart.Glutes => 0.9f,
        DamagedBodyPart.ShoulderL or DamagedBodyPart.ShoulderR => 0.8f,
        DamagedBodyPart.UpperArmL or DamagedBodyPart.UpperArmR or DamagedBodyPart.UpperLegL or DamagedBodyPart.UpperLegR => 0.75f,
        DamagedBodyPart.LowerArmL or DamagedBodyPart.LowerArmR or DamagedBodyPart.LowerLegL or DamagedBodyPart.LowerLegR => 0.6f,
        _ => 0.5f,
    };

    /// <summary>Kilograms per limb, about 72 kg in all.</summary>
    static float Mass(string limb) => limb switch
    {
        HumanoidRig.Hips => 11f,
        HumanoidRig.Spine => 8f,
        HumanoidRig.Chest => 13f,
        HumanoidRig.Neck => 1.2f,
        HumanoidRig.Head => 5f,
        HumanoidRig.UpperArmL or HumanoidRig.UpperArmR => 2.3f,
        HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => 1.9f,
        HumanoidRig.UpperLegL or HumanoidRig.UpperLegR => 8f,
        HumanoidRig.LowerLegL or HumanoidRig.LowerLegR => 3.8f,
        HumanoidRig.FootL or HumanoidRig.FootR => 1.1f,
        _ => 0.6f,
    };

    /// <summary>Tunes one soldier.</summary>
    public sealed class Settings
    {
        public string Name = "Enemy";
        public int Faction = Factions.Enemy;
        public float HitPoints = 100f;
        public Color Uniform = EnemyRed;
        /// <summary>Boots, pads, helmet and back plate.</summary>
        public Color Trim = new(0.13f, 0.12f, 0.11f);
        public float Damage = 8f;
        public float Inaccuracy = 0.04f;
        /// <summary>Weapon the dropped rifle gives the player.</summary>
        public int GunWeaponNumber = Weapons.WeaponSet.AssaultRifle;
        public float GunStayTime = 30f;
        public bool RemoveCorpse = true;
        public float BodyStayTime = 15f;
        public float SloMoDeathChance;
        public Action<AI>? ConfigureAI;
        public Action<CharacterDamage>? ConfigureDamage;

        /// <summary>An enemy in dark red.</summary>
        public static Settings Enemy(string name = "Enemy") => new() { Name = name };

        /// <summary>An enemy of the olive squad.</summary>
        public static Settings Olive(string name = "Enemy") => new() { Name = name, Uniform = EnemyOlive, Trim = new Color(0.17f, 0.16f, 0.11f) };

        /// <summary>One of the player's side, in blue.</summary>
        public static Settings Ally(string name = "Ally") => new()
        {
            Name = name,
            Faction = Factions.Player,
            Uniform = AllyBlue,
            Trim = new Color(0.08f, 0.1f, 0.18f),
        };
    }

    enum Kind
    {
        /// <summary>Static hit boxes and one kinematic core: dies by replacement.</summary>
        Counted,
        /// <summary>A kinematic body per moving limb, joined: goes limp itself.</summary>
        Ragdoll,
        /// <summary>Dynamic joined bodies: the corpse.</summary>
        Corpse,
    }

    sealed class Look
    {
        public readonly Material Uniform, Trim, Skin, GunMetal, Flash;
        /// <summary>The two materials a kill gives the whole body: see-through uniform, then a pale veil over it.</summary>
        public readonly Material Fade, Fader;

        public Look(Settings s, string suffix = "")
        {
            Uniform = new Material(s.Name + suffix + " Uniform", s.Uniform);
            Trim = new Material(s.Name + suffix + " Trim", s.Trim);
            Skin = new Material(s.Name + suffix + " Skin", new Color(0.78f, 0.6f, 0.47f));
            GunMetal = new Material(s.Name + " Rifle", new Color(0.12f, 0.12f, 0.13f));
            Flash = new Material(s.Name + " Flash", new Color(1f, 0.8f, 0.4f)) { EmissionColor = new Color(1f, 0.75f, 0.3f) };
            Fade = new Material(s.Name + suffix + " Fade", s.Uniform.WithAlpha(0.55f), BlendMode.Transparent);
            Fader = new Material(s.Name + suffix + " Fader", new Color(0.9f, 0.9f, 0.95f, 0.2f), BlendMode.Transparent) { Unlit = true };
        }

        public Material For(string limb) => limb switch
        {
            HumanoidRig.Head or HumanoidRig.Neck or HumanoidRig.HandL or HumanoidRig.HandR => Skin,
            HumanoidRig.FootL or HumanoidRig.FootR => Trim,
            _ => Uniform,
        };
    }

    /// <summary>An enemy (or any counted soldier) that dies by being swapped for its ragdoll corpse.</summary>
    public static Template CountedEnemy(Settings? settings = null)
    {
        var s = settings ?? Settings.Enemy();
        var look = new Look(s);
        var corpse = Corpse(s, look);
        var gun = GunPickup(s, look);
        var sounds = Sounds();
        return new Template(s.Name, root =>
        {
            BuildSoldier(root, s, look, Kind.Counted, sounds);
            root.GetComponent<CharacterDamage>()!.deadReplacement = corpse;
            root.GetComponent<CharacterDamage>()!.gunItem = gun;
        });
    }

    /// <summary>A soldier that goes limp itself when it dies.</summary>
    public static Template RagdollNpc(Settings? settings = null)
    {
        var s = settings ?? Settings.Ally();
        var look = new Look(s);
        var gun = GunPickup(s, look);
        var sounds = Sounds();
        return new Template(s.Name, root =>
        {
            BuildSoldier(root, s, look, Kind.Ragdoll, sounds);
            root.GetComponent<CharacterDamage>()!.gunItem = gun;
        });
    }

    /// <summary>The corpse of a soldier with these settings: the same limbs as dynamic bodies on joints.</summary>
    public static Template Corpse(Settings? settings = null) => Corpse(settings ?? Settings.Enemy(), null);

    static Template Corpse(Settings s, Look? look)
    {
        var l = look ?? new Look(s);
        return new Template(s.Name + " Corpse", root =>
        {
            root.Layer = Layers.Characters;
            BuildBody(root, l, Kind.Corpse);
            root.AddComponent<CharacterRenderer>();
            root.AddComponent<CorpseRemover>(r => r.bodyStayTime = s.BodyStayTime);
        });
    }

    /// <summary>The rifle a soldier leaves behind: loose, on the props' layer, and the player's to take.</summary>
    public static Template GunPickup(Settings? settings = null) => GunPickup(settings ?? Settings.Enemy(), null);

    static Template GunPickup(Settings s, Look? look)
    {
        var metal = (look ?? new Look(s)).GunMetal;
        AudioClip? pickupSound = Sound(GameSounds.Pickup);
        return new Template(s.Name + " Rifle Pickup", root =>
        {
            root.Layer = Layers.Props;
            // Rounded ends: a dropped rifle topples over instead of coming to rest standing on its muzzle.
            root.AddComponent<CapsuleCollider>(c => { c.Axis = CapsuleAxis.Z; c.Radius = 0.05f; c.Height = 0.62f; });
            root.AddComponent<PhysicsBody>(b => { b.Mass = 3.5f; b.Friction = 0.8f; b.AngularDamping = 0.5f; });
            // The drop turns the copy over (half turns about its y and z); the model is turned back inside so the
            // gun leaves the hand the way it was held.
            var model = root.CreateChild("Model", Vector3.Zero);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            RifleModel(model, metal);
            root.AddComponent<WeaponPickup>(p =>
            {
                p.weaponNumber = s.GunWeaponNumber;
                p.pickupSound = pickupSound;
            });
        });
    }

    sealed record SoundSet(List<AudioClip?> Pain, AudioClip? Death);

    static SoundSet Sounds()
    {
        var pain = new List<AudioClip?>(GameSounds.NpcPain.Count);
        for (int i = 0; i < GameSounds.NpcPain.Count; i++) pain.Add(Sound(GameSounds.NpcPain[i]));
        return new SoundSet(pain, Sound(GameSounds.NpcDeath));
    }

    static AudioClip? Sound(string name) => GameSounds.Has(name) ? GameSounds.Get(name) : null;

    static void BuildSoldier(SceneObject root, Settings s, Look look, Kind kind, SoundSet sounds)
    {
        root.Tag = Tags.NPC;
        root.Layer = Layers.Characters;
        // First audio source on the object: the one the hit points cry out on (the behaviour adds its own later).
        root.AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 1f;
            a.MinDistance = 1f;
            a.MaxDistance = 40f;
            a.RollOff = AudioRollOff.Linear;
            a.Group = AudioGroup.Voice;
        });
        BuildBody(root, look, kind);
        root.AddComponent<CharacterRenderer>();

        // The rifle hangs from the right hand, pointing forward (−Z) as the arm does when the clips raise it.
        var hand = root.Transform.FindDeep(HumanoidRig.HandR)!;
        var gun = hand.Object.CreateChild(GunName, new Vector3(0f, -0.08f, -0.12f));
        gun.Layer = Layers.Characters;
        RifleModel(gun, look.GunMetal);
        var muzzle = gun.CreateChild(MuzzleName, new Vector3(0f, 0.01f, -0.3f));
        var flash = muzzle.CreateChild(FlashName, new Vector3(0f, 0f, -0.05f));
        flash.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.14f);
        flash.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = look.Flash; r.CastShadows = false; });
        flash.SetActive(false);

        root.AddComponent<NavAgent>(a => { a.Radius = 0.35f; a.Speed = 3f; a.Acceleration = 12f; a.AngularSpeed = 300f; });
        root.AddComponent<ClipPlayer>(p =>
        {
            ClipLibrary.AddNpcClips(p);
            p.PlayOnStart = ClipNames.Idle;
            p.ThinOutWhenFar = true;
        });
        root.AddComponent<NPCWeapon>(w =>
        {
            w.damage = s.Damage;
            w.inaccuracy = s.Inaccuracy;
            w.muzzle = muzzle.Transform;
            w.muzzleFlash = flash;
        });
        root.AddComponent<AI>(a =>
        {
            a.factionNum = s.Faction;
            a.eyeHeight = 1.65f;
            a.walkSpeed = 1.4f;
            a.runSpeed = 4.5f;
            s.ConfigureAI?.Invoke(a);
        });
        // The reactions lay over whatever drives the walk: a controller of their own that sleeps between flinches.
        var reactions = root.AddComponent<ParameterAnimator>(NpcAnimationGraphs.UseReactions);
        root.AddComponent<NPCAnim>(n =>
        {
            n.npcAnimator = reactions;
            n.skinmesh = root.GetComponent<CharacterRenderer>();
            n.blockTransparent = look.Fade;
            n.blockFader = look.Fader;
        });
        if (kind == Kind.Ragdoll) root.AddComponent<CorpseRemover>(r => r.bodyStayTime = s.BodyStayTime);
        root.AddComponent<CharacterDamage>(d =>
        {
            d.hitPoints = s.HitPoints;
            d.gunObj = gun;
            d.gunStayTime = s.GunStayTime;
            d.removeCorpse = s.RemoveCorpse;
            d.bodyStayTime = s.BodyStayTime;
            d.sloMoDeathChance = s.SloMoDeathChance;
            d.painSounds = new List<AudioClip?>(sounds.Pain);
            d.dieSound = sounds.Death;
            s.ConfigureDamage?.Invoke(d);
        });
    }

    static void RifleModel(SceneObject gun, Material metal)
    {
        var body = gun.CreateChild("Body", Vector3.Zero);
        body.Transform.LocalScale = new Vector3(0.05f, 0.08f, 0.55f);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = metal; });
        var stock = gun.CreateChild("Magazine", new Vector3(0f, -0.08f, -0.06f));
        stock.Transform.LocalScale = new Vector3(0.04f, 0.1f, 0.06f);
        stock.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = metal; });
    }

    /// <summary>The limbs under <paramref name="root"/>: the rig's joint frames (what the clips turn), each with a
    /// same-named flesh child centred on the limb's box: its hit box, its mesh and, by kind, its rigid body and
    /// joint. A body turns about its object's origin, so the body sits where the limb's weight is, not at the joint;
    /// once a ragdoll goes limp the frames stay where they were and the flesh moves on its own.</summary>
    static void BuildBody(SceneObject root, Look look, Kind kind)
    {
        var bodies = new Dictionary<string, PhysicsBody>();
        HumanoidRig.Build(root, (frame, spec) =>
        {
            frame.Layer = Layers.Characters;
            var flesh = frame.CreateChild(spec.Name, spec.Center);
            flesh.Layer = Layers.Characters;
            flesh.Tag = FleshTag;
            flesh.AddComponent<BoxCollider>(b => b.Size = spec.Size);
            Part(flesh, spec.Name + " Mesh", Vector3.Zero, spec.Size, look.For(spec.Name));
            if (spec.Name == HumanoidRig.Head) Part(flesh, "Helmet", new Vector3(0f, 0.075f, 0f), new Vector3(0.235f, 0.1f, 0.255f), look.Trim);

            PhysicsBody? body = null;
            if (kind != Kind.Counted)
            {
                body = flesh.AddComponent<PhysicsBody>(b =>
                {
                    b.Mass = Mass(spec.Name);
                    b.IsKinematic = kind == Kind.Ragdoll;
                    b.Friction = 0.8f;
                    b.AngularDamping = 0.6f;
                });
                bodies[spec.Name] = body;
                if (spec.Parent != null) Joint(flesh, spec, bodies[spec.Parent]);
            }
            if (kind != Kind.Corpse) Damage(flesh, spec.BodyPart, body);

            for (int i = 0; i < ExtraParts.Count; i++)
            {
                var extra = ExtraParts[i];
                if (extra.Limb != spec.Name) continue;
                var o = flesh.CreateChild(extra.Name, extra.Center - spec.Center);
                o.Layer = Layers.Characters;
                o.Tag = FleshTag;
                o.AddComponent<BoxCollider>(b => b.Size = extra.Size);
                Part(o, extra.Name + " Mesh", Vector3.Zero, extra.Size, look.Trim);
                if (kind != Kind.Corpse) Damage(o, extra.BodyPart, body);
            }
        });

        if (kind == Kind.Counted)
        {
            // The one rigid body: kinematic, so the walking soldier shoves loose props and lying corpses aside
            // instead of teleporting its limbs through them. It sits inside the torso's boxes, so shots meet the
            // limbs first; one that slips past a leaning torso still counts as a stomach hit.
            var core = root.CreateChild(CoreName, new Vector3(0f, 1.22f, 0f));
            core.Layer = Layers.Characters;
            core.Tag = FleshTag;
            core.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.6f; });
            var coreBody = core.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.Mass = 60f; });
            Damage(core, DamagedBodyPart.Stomach, coreBody);
            // Its limbs' hit boxes follow the pose only when a shot, a look or a loose body comes near.
            root.AddComponent<HitBoxGroup>();
        }
    }

    static void Damage(SceneObject limb, DamagedBodyPart part, PhysicsBody? body) =>
        limb.AddComponent<BodyLocationDamage>(d =>
        {
            d.bodyPart = part;
            d.damageMultiplier = DamageMultiplier(part);
            d.body = body;
        });

    static void Part(SceneObject limb, string name, Vector3 center, Vector3 size, Material material)
    {
        var mesh = limb.CreateChild(name, center);
        mesh.Layer = Layers.Characters;
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; });
    }

    /// <summary>Joins a limb's flesh to its parent's at the limb's joint. Angles are from the rest pose (arms and
    /// legs hanging).</summary>
    static void Joint(SceneObject flesh, HumanoidRig.Limb spec, PhysicsBody parent)
    {
        var pivot = -spec.Center;
        switch (spec.Name)
        {
            case HumanoidRig.LowerArmL or HumanoidRig.LowerArmR:
                flesh.AddComponent<HingeJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.Axis = Vector3.UnitX; j.MinAngle = ElbowMin; j.MaxAngle = ElbowMax; });
                break;
            case HumanoidRig.LowerLegL or HumanoidRig.LowerLegR:
                flesh.AddComponent<HingeJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.Axis = Vector3.UnitX; j.MinAngle = KneeMin; j.MaxAngle = KneeMax; });
                break;
            case HumanoidRig.FootL or HumanoidRig.FootR:
                flesh.AddComponent<HingeJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.Axis = Vector3.UnitX; j.MinAngle = -35f; j.MaxAngle = 35f; });
                break;
            case HumanoidRig.Spine or HumanoidRig.Chest:
                flesh.AddComponent<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.Axis = Vector3.UnitY; j.SwingLimit = 25f; j.TwistLimit = 20f; });
                break;
            case HumanoidRig.Neck:
                flesh.AddComponent<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.Axis = Vector3.UnitY; j.SwingLimit = 25f; j.TwistLimit = 30f; });
                break;
            case HumanoidRig.Head:
                flesh.AddComponent<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.Axis = Vector3.UnitY; j.SwingLimit = 35f; j.TwistLimit = 45f; });
                break;
            case HumanoidRig.UpperArmL or HumanoidRig.UpperArmR:
                flesh.AddComponent<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.SwingLimit = 85f; j.TwistLimit = 60f; });
                break;
            case HumanoidRig.HandL or HumanoidRig.HandR:
                flesh.AddComponent<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.SwingLimit = 50f; j.TwistLimit = 40f; });
                break;
            default:
                // The hips: legs swing wide, twist little.
                flesh.AddComponent<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = pivot; j.SwingLimit = 70f; j.TwistLimit = 25f; });
                break;
        }
    }

    // A hinge about the limb's x axis reads angles as the rig's pitch (positive swings a hanging limb forward):
    // elbows fold the forearm forward, knees fold the shin back.
    const float ElbowMin = -5f, ElbowMax = 140f;
    const float KneeMin = -140f, KneeMax = 5f;
}
