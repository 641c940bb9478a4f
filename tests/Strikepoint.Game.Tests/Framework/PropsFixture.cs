using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>A limb of a test NPC: a small sphere on the characters' layer with its body-location damage.</summary>
sealed record Limb(string Name, DamagedBodyPart Part, Vector3 At, float Radius = 0.1f, float Multiplier = 1f);

/// <summary>A world with a floor and an NPC registry, and helpers to place NPCs with limbs, a player with a small
/// weapon inventory, and a pool.</summary>
sealed class PropsFixture
{
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;

    public PropsFixture()
    {
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        var floor = World.CreateObject("Floor");
        floor.Layer = Layers.Ground;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        World.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();
    }

    public int Lines(string containing) => LogLines.Lines.Count(l => l.Contains(containing, StringComparison.Ordinal));

    /// <summary>Starts what was built and places colliders where their objects are (casts see the last step).</summary>
    public void Start()
    {
        World.Step(1);
        World.Physics.SyncTransforms();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) World.Step(1);
        return done();
    }

    public (AI ai, CharacterDamage hp) Npc(string name, Vector3 at, float hitPoints, params Limb[] limbs)
    {
        var o = World.CreateObject(name);
        o.Tag = Tags.NPC;
        o.Transform.Position = at;
        foreach (var limb in limbs)
        {
            var c = o.CreateChild(limb.Name, limb.At);
            c.Layer = Layers.Characters;
            c.Tag = "Flesh";
            c.AddComponent<SphereCollider>(s => s.Radius = limb.Radius);
            c.AddComponent<BodyLocationDamage>(b => { b.bodyPart = limb.Part; b.damageMultiplier = limb.Multiplier; });
        }
        var ai = o.AddComponent<AI>();
        var hp = o.AddComponent<CharacterDamage>(d => d.hitPoints = hitPoints);
        return (ai, hp);
    }

    public PlayerState Player(Vector3 at) => PlayerWithWeapons(at).state;

    /// <summary>The player with a weapon root holding bare hands and three test weapons (numbers 0..3).</summary>
    public (PlayerState state, TestWeapon[] guns) PlayerWithWeapons(Vector3 at)
    {
        var p = World.CreateObject("Player");
        p.Tag = Tags.Player;
        p.Layer = Layers.Player;
        p.Transform.Position = at;
        p.AddComponent<PlayerInput>(i => i.readEngineInput = false);
        p.AddComponent<PlayerWalker>();
        var state = p.AddComponent<PlayerState>();
        var root = World.CreateObject("Weapons", p.Transform);
        var guns = new TestWeapon[4];
        for (int i = 0; i < guns.Length; i++)
        {
            int n = i;
            guns[i] = World.CreateObject("Weapon" + i, root.Transform).AddComponent<TestWeapon>(w => w.weaponNumber = n);
        }
        root.AddComponent<WeaponAiming>();
        var inventory = root.AddComponent<PlayerWeapons>(w => w.firstWeapon = 1);
        foreach (var g in guns) g.inventory = inventory;
        return (state, guns);
    }

    public ObjectPool Pool(params PoolEntry[] entries)
        => World.CreateObject("Object Pool").AddComponent<ObjectPool>(p => p.entries.AddRange(entries));
}

/// <summary>Records where its object was when enabled, and how often it was enabled and disabled.</summary>
sealed class PlacementProbe : Component
{
    public Vector3 enabledAt;
    public int enables, disables;

    protected override void OnEnabled()
    {
        enables++;
        enabledAt = Transform.Position;
    }

    protected override void OnDisabled() => disables++;
}
