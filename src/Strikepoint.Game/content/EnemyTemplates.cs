using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The kinds of soldier a level places, each the game's soldier body (<see cref="NpcTemplates"/>) tuned and dressed
/// so the player can tell them apart at a glance and by ear:
/// <list type="bullet">
/// <item><see cref="Rifleman"/>: the backbone. Red, helmeted, rifle; sees 28 m, fires from 25 m.</item>
/// <item><see cref="PistolGuard"/>: olive, flat cap, pistol; a post guard that notices less and shoots quicker
/// but wider.</item>
/// <item><see cref="Shotgunner"/>: black with a bulky vest; runs in to 7 m and hits hard there.</item>
/// <item><see cref="Hunter"/>: charcoal and orange, bare-headed, fast; comes for the player from anywhere.</item>
/// <item><see cref="Ally"/>: blue, the player's side; fights the enemy, follows or stays on the player's word, and
/// never turns on the player unless shot at hard.</item>
/// </list>
/// The rifleman, pistol guard and ally play the character clips on a clip player; the shotgunner and hunter
/// are driven through the locomotion controller's parameters. Each call builds a fresh template; the
/// <c>configure</c> action runs after the kind's own tuning, so a level can move a post or a route.
/// </summary>
/// <remarks>
/// Fairness: every kind winds up before it fires (0.35–0.6 s), stops to shoot, and scatters its shots by a cone
/// (<see cref="NPCWeapon.inaccuracy"/>): a rifleman's shot at a player standing in the open hits nearly always at
/// 8 m, about one time in three at 15 m and one in six beyond, so three riflemen at 15 m take a standing player down
/// in about 25 s (one alone in over a minute) and a shotgunner that has closed in does it in 15–20 s; cover and
/// movement are what keep him alive. A guard fires from nearly as far as it sees (pistol 24 m, rifle 25 m): one
/// that had to run in before it could shoot answered a shot from 20 m only after 2-5 s. Sight ranges sit below the
/// 30 m default so the player can see a guard before it sees him,
/// and crouching cuts them further (to 40 %, prone 30 %).
/// </remarks>
public static class EnemyTemplates
{
    public const string RiflemanName = "Rifleman";
    public const string PistolGuardName = "Pistol Guard";
    public const string ShotgunnerName = "Shotgunner";
    public const string HunterName = "Hunter";
    public const string AllyName = "Ally";

    /// <summary>Weapon numbers of the player's pistol and rifle: what a dropped gun refills.</summary>
    // What a dropped gun gives the player, by the player's weapon numbers.
    public const int PistolNumber = Weapons.WeaponSet.Pistol, RifleNumber = Weapons.WeaponSet.AssaultRifle, ShotgunNumber = Weapons.WeaponSet.Shotgun;

    // Colours chosen to read apart under the levels' grey daylight: the reds and olives of the enemy, the ally's blue.
    public static readonly Color RiflemanRed = NpcTemplates.EnemyRed;
    public static readonly Color GuardOlive = NpcTemplates.EnemyOlive;
    public static readonly Color ShotgunnerBlack = new(0.12f, 0.12f, 0.13f);
    public static readonly Color HunterCharcoal = new(0.22f, 0.2f, 0.19f);
    public static readonly Color HunterOrange = new(0.95f, 0.45f, 0.08f);
    public static readonly Color AllyBlue = NpcTemplates.AllyBlue;

    /// <summary>The backbone of every level: helmeted, red, with a rifle.</summary>
    public static Template Rifleman(string name = RiflemanName, Action<AI>? configure = null)
    {
        var s = NpcTemplates.Settings.Enemy(name);
        s.Damage = 10f;
        s.Inaccuracy = 0.05f;
        s.GunWeaponNumber = RifleNumber;
        s.ConfigureAI = ai =>
        {
            Common(ai);
            ai.attackRange = 28f;
            ai.listenRange = 30f;
            ai.shootRange = 25f;
            ai.walkSpeed = 1.4f;
            ai.runSpeed = 4.2f;
            ai.delayShootTime = 0.45f;
            ai.shotDuration = 0.1f;
            ai.randShotDelay = 0.9f;
            configure?.Invoke(ai);
        };
        var body = NpcTemplates.CountedEnemy(s);
        return Dressed(body, name, root => Voice(root, GameSounds.RifleShot, 1f));
    }

    /// <summary>A post guard with a pistol and a flat cap: notices less, fires quicker and wider.</summary>
    public static Template PistolGuard(string name = PistolGuardName, Action<AI>? configure = null)
    {
        var s = NpcTemplates.Settings.Olive(name);
        s.HitPoints = 80f;
        s.Damage = 7f;
        s.Inaccuracy = 0.07f;
        s.GunWeaponNumber = PistolNumber;
        s.ConfigureAI = ai =>
        {
            Common(ai);
            ai.standWatch = true;
            ai.attackRange = 22f;
            ai.listenRange = 26f;
            ai.shootRange = 24f;
            ai.sneakRangeMod = 0.35f;
            ai.walkSpeed = 1.3f;
            ai.runSpeed = 4f;
            ai.delayShootTime = 0.35f;
            ai.shotDuration = 0f;
            ai.randShotDelay = 0.6f;
            configure?.Invoke(ai);
        };
        var body = NpcTemplates.CountedEnemy(s);
        var cap = new Material(name + " Cap", new Color(0.24f, 0.26f, 0.14f));
        return Dressed(body, name, root =>
        {
            Voice(root, GameSounds.PistolShot, 0.9f);
            PistolModel(root);
            // A flat cap with a peak instead of the helmet: a smaller head outline.
            if (root.Transform.FindDeep("Helmet") is { } helmet)
            {
                helmet.LocalPosition = new Vector3(0f, 0.095f, 0.005f);
                helmet.LocalScale = new Vector3(0.225f, 0.045f, 0.24f);
                Part(helmet.Parent!.Object, "Cap Peak", new Vector3(0f, 0.075f, -0.15f), new Vector3(0.17f, 0.015f, 0.08f), cap);
            }
        });
    }

    /// <summary>Heavy, in a bulky vest, with a shotgun: runs in close and hits hard there.</summary>
    public static Template Shotgunner(string name = ShotgunnerName, Action<AI>? configure = null)
    {
        var s = NpcTemplates.Settings.Enemy(name);
        s.Uniform = ShotgunnerBlack;
        s.Trim = new Color(0.42f, 0.1f, 0.08f);
        s.HitPoints = 130f;
        s.Damage = 22f;
        s.Inaccuracy = 0.09f;
        s.GunWeaponNumber = ShotgunNumber;
        s.ConfigureAI = ai =>
        {
            Common(ai);
            ai.useMecanim = true;
            ai.attackRange = 20f;
            ai.listenRange = 30f;
            ai.shootRange = 7f;
            ai.walkSpeed = 1.2f;
            ai.runSpeed = 4.8f;
            ai.delayShootTime = 0.6f;
            ai.shotDuration = 0.4f;
            ai.randShotDelay = 0.8f;
            configure?.Invoke(ai);
        };
        var body = NpcTemplates.CountedEnemy(s);
        var vest = new Material(name + " Vest", new Color(0.2f, 0.21f, 0.18f));
        return Dressed(body, name, root =>
        {
            Voice(root, GameSounds.ShotgunBlast, 1f);
            ShotgunModel(root, vest);
            DriveByParameters(root);
            // The vest widens the chest and shoulders: the broadest outline of the set.
            if (root.Transform.FindDeep(HumanoidRig.Chest) is { } chestFrame && Flesh(chestFrame) is { } chest)
                Part(chest, "Vest", new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.34f, 0.3f), vest);
            if (root.Transform.FindDeep(HumanoidRig.Spine) is { } spineFrame && Flesh(spineFrame) is { } spine)
                Part(spine, "Vest Skirt", new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.22f, 0.24f), vest);
        });
    }

    /// <summary>Comes for the player from anywhere and never gives up: fast, bare-headed, in charcoal and orange.</summary>
    public static Template Hunter(string name = HunterName, Action<AI>? configure = null)
    {
        var s = NpcTemplates.Settings.Enemy(name);
        s.Uniform = HunterCharcoal;
        s.Trim = HunterOrange;
        s.HitPoints = 90f;
        s.Damage = 8f;
        s.Inaccuracy = 0.06f;
        s.GunWeaponNumber = RifleNumber;
        s.ConfigureAI = ai =>
        {
            Common(ai);
            ai.huntPlayer = true;
            ai.useMecanim = true;
            ai.shootRange = 14f;
            ai.walkSpeed = 1.6f;
            ai.runSpeed = 5.2f;
            ai.runAnimSpeed = 1.1f;
            ai.delayShootTime = 0.4f;
            ai.shotDuration = 0.2f;
            ai.randShotDelay = 0.7f;
            configure?.Invoke(ai);
        };
        var body = NpcTemplates.CountedEnemy(s);
        var hood = new Material(name + " Hood", HunterOrange);
        return Dressed(body, name, root =>
        {
            Voice(root, GameSounds.SmgShot, 0.9f);
            DriveByParameters(root);
            // No helmet: a bright hood, the one orange head in a level.
            if (root.Transform.FindDeep("Helmet") is { } helmet)
            {
                helmet.Object.GetComponent<MeshRenderer>()!.SharedMaterial = hood;
                helmet.LocalPosition = new Vector3(0f, 0.06f, 0.02f);
                helmet.LocalScale = new Vector3(0.225f, 0.13f, 0.25f);
            }
        });
    }

    /// <summary>One of the player's side, in blue with a rifle: guards or patrols where it is put and fights the enemy.</summary>
    public static Template Ally(string name = AllyName, Action<AI>? configure = null)
    {
        var s = NpcTemplates.Settings.Ally(name);
        s.HitPoints = 150f;
        s.Damage = 9f;
        s.Inaccuracy = 0.04f;
        s.GunWeaponNumber = RifleNumber;
        s.ConfigureAI = ai =>
        {
            Common(ai);
            ai.attackRange = 30f;
            ai.listenRange = 30f;
            ai.shootRange = 26f;
            ai.walkSpeed = 1.5f;
            ai.runSpeed = 4.5f;
            ai.delayShootTime = 0.4f;
            ai.shotDuration = 0.1f;
            ai.randShotDelay = 0.8f;
            // Takes the player's orders (use: follow, use again: stay) and answers them.
            ai.followOnUse = true;
            AllyVoices.Give(ai);
            configure?.Invoke(ai);
        };
        var body = NpcTemplates.RagdollNpc(s);
        var band = new Material(name + " Armband", new Color(0.85f, 0.88f, 0.92f));
        return Dressed(body, name, root =>
        {
            Voice(root, GameSounds.RifleShot, 0.9f);
            // A white armband on each upper arm: blue and white is always a friend.
            foreach (var limb in new[] { HumanoidRig.UpperArmL, HumanoidRig.UpperArmR })
                if (root.Transform.FindDeep(limb) is { } frame && Flesh(frame) is { } arm)
                    Part(arm, "Armband", new Vector3(0f, 0.06f, 0f), new Vector3(0.115f, 0.05f, 0.115f), band);
        });
    }

    // ---- shared tuning and dress ----

    /// <summary>What every kind shares: eyes at head height, steps and cries from the sound set, and a voice that
    /// carries across a yard.</summary>
    static void Common(AI ai)
    {
        ai.eyeHeight = 1.65f;
        ai.pickNextDestDist = 1.5f;
        ai.walkStepTime = 0.5f;
        ai.runStepTime = 0.33f;
        ai.footStepVol = 0.55f;
        ai.tauntDelay = 5f;
        ai.tauntChance = 0.25f;
        ai.footSteps.AddRange(EnemyVoices.Footsteps);
        ai.alertSnds.Add(EnemyVoices.Alert);
        ai.tauntSnds.AddRange(EnemyVoices.Taunts);
    }

    static Template Dressed(Template body, string name, Action<SceneObject> dress) => new(name, root =>
    {
        body.Build(root);
        dress(root);
    });

    static void Voice(SceneObject root, string shot, float volume)
    {
        var gun = root.GetComponent<NPCWeapon>();
        if (gun == null) return;
        gun.fireSnd = GameSounds.Get(shot);
        gun.fireVolume = volume;
    }

    /// <summary>Swaps the character clips for the locomotion controller (bools Idle, Walk, Run, Attacking).</summary>
    static void DriveByParameters(SceneObject root)
    {
        if (root.GetComponent<ClipPlayer>() is { } clips) root.RemoveComponent(clips);
        root.AddComponent<ParameterAnimator>(a => a.Graph = NpcAnimationGraphs.Locomotion);
    }

    /// <summary>The flesh child of a limb's joint frame (the part with the hit box and the mesh).</summary>
    static SceneObject? Flesh(Transform frame)
    {
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i).Object.Name == frame.Object.Name) return frame.GetChild(i).Object;
        return null;
    }

    static void PistolModel(SceneObject root)
    {
        var gun = root.Transform.FindDeep(NpcTemplates.GunName);
        if (gun == null) return;
        if (gun.Find("Body") is { } body)
        {
            body.LocalPosition = new Vector3(0f, 0f, -0.04f);
            body.LocalScale = new Vector3(0.035f, 0.055f, 0.19f);
        }
        if (gun.Find("Magazine") is { } grip)
        {
            grip.LocalPosition = new Vector3(0f, -0.06f, 0.02f);
            grip.LocalScale = new Vector3(0.032f, 0.09f, 0.045f);
        }
        if (gun.Find(NpcTemplates.MuzzleName) is { } muzzle) muzzle.LocalPosition = new Vector3(0f, 0.01f, -0.15f);
    }

    static void ShotgunModel(SceneObject root, Material pumpMaterial)
    {
        var gun = root.Transform.FindDeep(NpcTemplates.GunName);
        if (gun == null) return;
        if (gun.Find("Body") is { } body)
        {
            body.LocalPosition = new Vector3(0f, 0f, -0.05f);
            body.LocalScale = new Vector3(0.06f, 0.07f, 0.72f);
        }
        gun.Find("Magazine")?.Object.SetActive(false);
        Part(gun.Object, "Pump", new Vector3(0f, -0.05f, -0.22f), new Vector3(0.07f, 0.05f, 0.16f), pumpMaterial);
        if (gun.Find(NpcTemplates.MuzzleName) is { } muzzle) muzzle.LocalPosition = new Vector3(0f, 0.01f, -0.42f);
    }

    static void Part(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var mesh = parent.CreateChild(name, center);
        mesh.Layer = Layers.Characters;
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; });
    }

    /// <summary>The soldiers' steps, alert and taunts. The set has steps and one alert shout; the taunts are made
    /// here from the same voice (short jeering barks), once, and shared.</summary>
    static class EnemyVoices
    {
        static readonly Lazy<AudioClip[]> footsteps = new(() => GameSounds.GetAll(GameSounds.NpcFootsteps));
        static readonly Lazy<AudioClip[]> taunts = new(() =>
        [
            Taunt("NpcTaunt1", 0x7A17_0001UL, 0.22f, 175f, 150f, Vowel.Ah, Vowel.Uh, 0.28f, 205f, 140f, Vowel.Oh, Vowel.Uh),
            Taunt("NpcTaunt2", 0x7A17_0002UL, 0.18f, 210f, 190f, Vowel.Eh, Vowel.Eh, 0.34f, 230f, 150f, Vowel.Ae, Vowel.Oh),
        ]);

        public static IReadOnlyList<AudioClip> Footsteps => footsteps.Value;

        public static AudioClip Alert => GameSounds.Get(GameSounds.NpcAlert);

        public static IReadOnlyList<AudioClip> Taunts => taunts.Value;

        /// <summary>Two syllables of the soldiers' voice, the second louder and falling.</summary>
        static AudioClip Taunt(string name, ulong seed, float firstSeconds, float firstStart, float firstEnd, Vowel a, Vowel b,
            float secondSeconds, float secondStart, float secondEnd, Vowel c, Vowel d)
        {
            var random = new GameRandom(seed);
            var first = BodySounds.Grunt(random, firstSeconds, firstStart, firstEnd, a, b, 0.1f, 0.3f);
            var second = BodySounds.Grunt(random, secondSeconds, secondStart, secondEnd, c, d, 0.2f, 0.4f);
            SoundSynth.Gain(first, 0.7f);
            var samples = SoundSynth.Concat(first, SoundSynth.Silence(0.05f), second);
            SoundSynth.Normalize(samples, 0.8f);
            var clip = SoundSynth.Clip(name, samples);
            clip.Caption = new AudioCaption("(jeers)", Speech: true);
            return clip;
        }
    }
}
