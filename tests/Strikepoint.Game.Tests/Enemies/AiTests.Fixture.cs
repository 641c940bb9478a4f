using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

/// <summary>The player's gun as NPCs hear it: when it last started firing and whether it makes a sound.</summary>
sealed class HeardGun : Component, IInventoryWeapon
{
    public float shootStartTime = GameTime.Never;
    public bool silentShots;

    int IInventoryWeapon.weaponNumber => 1;
    int IInventoryWeapon.bulletsLeft { get => 10; set { } }
    int IInventoryWeapon.ammo { get => 10; set { } }
    int IInventoryWeapon.bulletsPerClip => 10;
    int IInventoryWeapon.maxAmmo => 10;
    bool IInventoryWeapon.doReload => true;
    bool IInventoryWeapon.haveWeapon { get => true; set { } }
    bool IInventoryWeapon.cycleSelect => true;
    bool IInventoryWeapon.isOffhandThrow { get => false; set { } }
    float IInventoryWeapon.shootStartTime => shootStartTime;
    bool IInventoryWeapon.silentShots => silentShots;

    public void InitializeWeapon() { }
}

/// <summary>
/// A small headless level for behaviour tests: a 160 m floor and any walls, a walkable grid baked from the same
/// boxes, the NPC registry, and the real player template (made invulnerable, so fights go on) holding a gun whose
/// shots the NPCs can hear. NPCs are the kit's soldier body.
/// </summary>
sealed class AiWorld
{
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public readonly NPCRegistry Registry;
    public readonly SceneObject Player;
    public readonly PlayerWalker Walker;
    public readonly PlayerState State;
    public readonly HeardGun Gun;

    /// <summary>Builds the level with the player's feet at <paramref name="playerFeet"/>, facing <paramref name="playerYaw"/>,
    /// and walls given as (centre, size) pairs.</summary>
    public AiWorld(Vector3 playerFeet, float playerYaw = 0f, params (Vector3 Center, Vector3 Size)[] walls)
    {
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        var boxes = new List<NavBox> { new(new Vector3(0f, -0.5f, 0f), new Vector3(160f, 1f, 160f)) };
        Box("Floor", Layers.Ground, boxes[0].Center, boxes[0].Size);
        foreach (var (center, size) in walls)
        {
            Box("Wall", Layers.Walls, center, size);
            boxes.Add(new NavBox(center, size));
        }
        World.Navigation.Bake(boxes);
        Registry = World.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();

        Player = PlayerTemplate.Spawn(World, playerFeet, playerYaw);
        Walker = Player.GetComponent<PlayerWalker>()!;
        State = Player.GetComponent<PlayerState>()!;
        State.invulnerable = true;
        Gun = Player.AddComponent<HeardGun>();
        Player.GetComponentInChildren<PlayerWeapons>(true)!.currentWeaponBehavior = Gun;
    }

    void Box(string name, int layer, Vector3 center, Vector3 size)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    public float Now => World.Clock.Time;

    /// <summary>The point NPCs aim at on the player.</summary>
    public Vector3 PlayerBody => Player.Transform.Position + Vector3.UnitY * (Walker.capsule.Height * 0.25f);

    /// <summary>A soldier standing at <paramref name="feet"/> facing <paramref name="yaw"/> degrees (0: −Z). With
    /// <paramref name="animator"/> it is driven by the locomotion controller instead of clips.</summary>
    public AI Npc(Vector3 feet, float yaw = 0f, int faction = Factions.Enemy, Action<AI>? tune = null, bool animator = false,
        string name = "Soldier", Action<SceneObject>? dress = null)
    {
        var body = NpcBodyTemplate.Create(new NpcBodyTemplate.Settings
        {
            Name = name,
            Faction = faction,
            Inaccuracy = 0f,
            Damage = 5f,
            ConfigureAI = a =>
            {
                a.shootRange = 15f;
                a.attackRange = 30f;
                a.listenRange = 30f;
                tune?.Invoke(a);
            },
        });
        var template = new Template(name, root =>
        {
            body.Build(root);
            if (animator)
            {
                root.RemoveComponent(root.GetComponent<ClipPlayer>()!);
                root.AddComponent<ParameterAnimator>(p => p.Graph = NpcAnimationGraphs.Locomotion);
                root.GetComponent<AI>()!.useMecanim = true;
            }
            dress?.Invoke(root);
        });
        return World.Spawn(template, feet, MathEx.FromEuler(0f, yaw, 0f)).GetComponent<AI>()!;
    }

    /// <summary>Yaw (degrees, the engine's sign) that faces from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static float YawTowards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(-d.X, -d.Z) * MathEx.Rad2Deg;
    }

    /// <summary>Horizontal angle between the NPC's facing and the direction to <paramref name="point"/>.</summary>
    public static float FacingError(AI ai, Vector3 point)
    {
        var d = point - ai.Transform.Position;
        d.Y = 0f;
        return MathEx.Angle(ai.Transform.Forward, d);
    }

    /// <summary>Moves the player's feet to <paramref name="feet"/> at once.</summary>
    public void MovePlayer(Vector3 feet)
    {
        Walker.Mover.Teleport(feet + new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f));
        World.Physics.SyncTransforms();
    }

    /// <summary>The player's gun went off just now.</summary>
    public void Fire(bool silent = false)
    {
        Gun.shootStartTime = Now;
        Gun.silentShots = silent;
    }

    public void Run(float seconds) => World.RunFor(seconds);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; true if it did.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int cap = (int)MathF.Ceiling(maxSeconds * 60f);
        for (int i = 0; i < cap; i++)
        {
            if (done()) return true;
            World.Step(1);
        }
        return done();
    }

    /// <summary>Steps <paramref name="seconds"/>, calling <paramref name="each"/> after every frame.</summary>
    public void Watch(float seconds, Action each)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            World.Step(1);
            each();
        }
    }

    public IEnumerable<string> Warnings => LogLines.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);
}
