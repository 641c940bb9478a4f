using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Weapons;

/// <summary>
/// The real player template on a floor, holding one weapon built with the test's designer values (weapon 1, beside
/// the unarmed entry 0), past the level's first two seconds so readying and reloading are allowed. The walker is
/// frozen (its flags stay as a test sets them); fire, melee and the other keys go through the engine's input map.
/// The weapon root carries a recorder in place of the shot effects.
/// </summary>
sealed class WeaponFixture
{
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public readonly SceneObject Player;
    public readonly PlayerWalker Walker;
    public readonly PlayerState State;
    public readonly PlayerWeapons Inventory;
    public readonly WeaponAiming Aiming;
    public readonly CameraController Camera;
    public readonly MouseLook Look;
    public readonly WeaponBehavior Weapon;
    public readonly RecordingEffects Effects;
    public readonly ObjectPool Pool;
    /// <summary>The weapon root's sources: fire, other effects, alternate fire.</summary>
    public readonly AudioSource[] Sources;
    public readonly ClipPlayer WeaponClips;
    public readonly ClipPlayer CameraClips;
    /// <summary>The inventory's ammunition counter (offset 12 across) and its shadow (13).</summary>
    public readonly AmmoText Counter, CounterShadow;

    public static readonly AudioClip FireSound = Silence("fire");
    public static readonly AudioClip ClickSound = Silence("click");
    public static readonly AudioClip ReloadSound = Silence("reload");
    public static readonly AudioClip LastShellSound = Silence("last shell");
    public static readonly AudioClip MeleeSound = Silence("swing");

    /// <param name="designer">The weapon's designer values, over a rifle's (see <see cref="Rifle"/>).</param>
    /// <param name="poolTemplates">Object-pool entries from index 1 on (index 0 holds a bullet mark, as content does).</param>
    public WeaponFixture(Action<WeaponBehavior>? designer = null, params Template[] poolTemplates)
    {
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));

        var poolObj = World.CreateObject("Pool");
        Pool = poolObj.AddComponent<ObjectPool>(p =>
        {
            p.entries.Add(new PoolEntry(Strikepoint.Game.Content.Weapons.ShotEffects.BulletMark(), 4, grow: true));
            foreach (var t in poolTemplates) p.entries.Add(new PoolEntry(t, 2, grow: true));
        });

        var counterObj = World.CreateObject("Ammo Counter");
        Counter = counterObj.AddComponent<AmmoText>(a => a.horizontalOffset = 12f);
        CounterShadow = counterObj.CreateChild("Shadow").AddComponent<AmmoText>(a => a.horizontalOffset = 13f);

        RecordingEffects? effects = null;
        WeaponBehavior? weapon = null;
        Player = World.Spawn(new Template("Player", root =>
        {
            PlayerTemplate.Build(root);
            var weapons = root.Transform.FindDeep("Weapons")!.Object;
            var inventory = weapons.GetComponent<PlayerWeapons>()!;
            inventory.firstWeapon = 1;
            inventory.ammoGuiObj = counterObj;
            effects = weapons.AddComponent<RecordingEffects>();
            BuildWeapon(weapons, "Unarmed", w => { w.unarmed = true; w.isMeleeWep = true; w.weaponNumber = 0; });
            weapon = BuildWeapon(weapons, "Test Weapon", w =>
            {
                Rifle(w);
                w.weaponNumber = w.weaponIndex = 1;
                designer?.Invoke(w);
            });
        }), new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f), Quaternion.Identity);
        Weapon = weapon!;
        Effects = effects!;
        Walker = Player.GetComponent<PlayerWalker>()!;
        State = Player.GetComponent<PlayerState>()!;
        Inventory = Player.GetComponentInChildren<PlayerWeapons>()!;
        Aiming = Player.GetComponentInChildren<WeaponAiming>()!;
        Camera = Player.GetComponentInChildren<CameraController>()!;
        Look = Player.GetComponentInChildren<MouseLook>()!;
        var sources = new List<AudioSource>();
        Inventory.Object.GetComponents(sources);
        Sources = sources.ToArray();
        WeaponClips = Weapon.weaponMesh!.GetComponent<ClipPlayer>()!;
        CameraClips = Camera.GetComponent<ClipPlayer>()!;

        World.Physics.SyncTransforms();
        World.RunFor(2.2f);
        // From here on the walker's flags are the test's.
        Walker.Enabled = false;
        World.Physics.SyncTransforms();
    }

    /// <summary>An automatic rifle: 30-round magazine, 90 in reserve, 10 shots a second, no spread or kick.</summary>
    public static void Rifle(WeaponBehavior w)
    {
        w.andoridFireRate = w.fireRate = 0.1f;
        w.bulletsPerClip = 30;
        w.bulletsLeft = 30;
        w.bulletsToReload = 30;
        w.ammo = 90;
        w.reloadTime = 1f;
        w.readyTime = 0.5f;
        w.shotSpread = 0f;
        w.kickUp = w.kickSide = w.kickRoll = 0f;
        w.fireSnd = FireSound;
        w.noammoSnd = ClickSound;
        w.reloadSnd = ReloadSound;
        w.reloadLastSnd = LastShellSound;
        w.meleeSnd = MeleeSound;
    }

    /// <summary>A weapon object as the first-person rig lays it out: sprint pivots, the mesh with the weapon clips, a
    /// muzzle flash and light.</summary>
    static WeaponBehavior BuildWeapon(SceneObject weapons, string name, Action<WeaponBehavior> designer)
    {
        var o = weapons.CreateChild(name);
        o.AddComponent<ClipPlayer>(ClipLibrary.AddSprintClips);
        var mesh = o.CreateChild("SprintPivot").CreateChild("SprintBob").CreateChild("Mesh");
        var view = mesh.CreateChild("ViewPivot");
        view.CreateChild("Magazine");
        view.CreateChild("PullPart");
        mesh.AddComponent<ClipPlayer>(p => ClipLibrary.AddWeaponClips(p));
        var flash = view.CreateChild("MuzzleFlash", new Vector3(0f, 0f, -0.5f));
        flash.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad; r.SharedMaterial = new Material("Flash", Color.White) { TintColor = new Color(1f, 1f, 1f, 0f) }; });
        var light = view.CreateChild("MuzzleLight");
        light.AddComponent<Light>();
        return o.AddComponent<WeaponBehavior>(w =>
        {
            w.weaponMesh = mesh;
            w.muzzleFlash = flash.Transform;
            w.muzzleLightObj = light;
            designer(w);
        });
    }

    static AudioClip Silence(string name) => new(name, new float[AudioSystem.OutputSampleRate * 2]);

    // ---- the world around the player ----

    /// <summary>The camera's position (the origin of shots).</summary>
    public Vector3 Eye => Camera.Transform.Position;

    /// <summary>A box straight ahead of the camera at <paramref name="distance"/> metres.</summary>
    public SceneObject Box(string name, float distance, Vector3 size, int layer = Layers.Default, string tag = SceneObject.Untagged)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.Position = Eye + new Vector3(0f, 0f, -distance);
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>An NPC standing <paramref name="distance"/> metres ahead, its body one box on the characters'
    /// layer, tagged "Flesh", with hit points and a behaviour component.</summary>
    public CharacterDamage Enemy(float distance, float hitPoints = 1000f)
    {
        var o = Box("Enemy", distance, new Vector3(1f, 2f, 1f), Layers.Characters, "Flesh");
        var ai = o.AddComponent<AI>(a => a.factionNum = Factions.Enemy);
        return o.AddComponent<CharacterDamage>(d => d.hitPoints = hitPoints);
    }

    /// <summary>Lets what was just placed start and puts the colliders where their objects are.</summary>
    public void Settle()
    {
        World.Step(1);
        World.Physics.SyncTransforms();
    }

    // ---- input ----

    public void Hold(string action, bool held = true) => World.Input.SetHeld(action, held);

    /// <summary>Presses an action for one frame and runs that frame.</summary>
    public void Tap(string action)
    {
        World.Input.Tap(action);
        World.Step(1);
    }

    /// <summary>Runs frames and returns the audio-clock time of every shot taken (a round leaving the magazine, or the
    /// reserve for a weapon without one).</summary>
    public List<double> RunCountingShots(int frames, Action<int>? beforeFrame = null)
    {
        var shots = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            int before = Rounds;
            World.Step(1);
            for (int n = Rounds; n < before; n++) shots.Add(World.Clock.AudioTime);
        }
        return shots;
    }

    /// <summary>Rounds left to fire: the magazine, or the reserve for a weapon that does not reload.</summary>
    public int Rounds => Weapon.doReload ? Weapon.bulletsLeft : Weapon.ammo;

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            World.Step(1);
        }
        return done();
    }

    public bool Logged(string text) => LogLines.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}

/// <summary>Stands in for the shot effects on the weapon root and records what the weapon asked of them.</summary>
sealed class RecordingEffects : Component, IWeaponEffects
{
    public readonly List<string> Impacts = new();
    public readonly List<string> Marks = new();
    public readonly List<bool> MarkMelee = new();

    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool npcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        Impacts.Add(hitcol.Object.Name);
        return hitcol.Object.CompareTag("Flesh");
    }

    public void BulletMarks(in RayHit hit, bool meleeAttack)
    {
        Marks.Add(hit.Object.Name);
        MarkMelee.Add(meleeAttack);
    }

    public readonly List<bool> Tracers = new();

    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer) => Tracers.Add(isPlayer);
}
