using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Enemies;

/// <summary>
/// A floor, a level hub (settings, goal), the NPC registry and the real player template standing at
/// <see cref="PlayerAt"/>, on a fresh store in a temporary folder, with helpers to place the game's soldiers.
/// </summary>
sealed class EnemyFixture : IDisposable
{
    public static readonly Vector3 PlayerAt = new(0f, 0f, 8f);

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sp-enemy-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public readonly DataComps Data;
    public readonly KillAllEnemiesMission Mission;
    public readonly NPCRegistry Registry;
    public readonly SceneObject Player;
    public readonly PlayerState State;
    public readonly PlayerWeapons Weapons;
    public readonly PlayerWalker Walker;

    public EnemyFixture(bool withMission = true, bool armed = false)
    {
        SaveSystem.Use(new SettingsStore(Folder));
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));

        var hub = World.Spawn(new Template("Hub", h =>
        {
            h.Tag = Tags.DataBase;
            h.AddComponent<DataComps>();
            if (withMission) h.AddComponent<KillAllEnemiesMission>(m => m.levelNum = 2);
        }));
        Data = hub.GetComponent<DataComps>()!;
        Data.sfxVolume = 0.6f;
        Mission = hub.GetComponent<KillAllEnemiesMission>()!;
        Registry = World.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();

        // Armed as a level's build arms it: before the inventory collects its weapons.
        Player = armed
            ? World.Spawn(new Template("Player", root =>
            {
                PlayerTemplate.Build(root);
                Strikepoint.Game.Content.Weapons.WeaponSet.Arm(World, root);
            }), PlayerAt + new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f), Quaternion.Identity)
            : PlayerTemplate.Spawn(World, PlayerAt);
        State = Player.GetComponent<PlayerState>()!;
        Walker = Player.GetComponent<PlayerWalker>()!;
        Weapons = Player.GetComponentInChildren<PlayerWeapons>()!;
    }

    /// <summary>Lets everything start and places the colliders where their objects are.</summary>
    public void Start()
    {
        World.Step(3);
        World.Physics.SyncTransforms();
    }

    public CharacterDamage Spawn(Template template, Vector3 position, Transform? parent = null)
        => World.Spawn(template, position, Quaternion.Identity, parent).GetComponent<CharacterDamage>()!;

    /// <summary>A counted soldier (one body, replaced by its corpse) of the given side.</summary>
    public CharacterDamage Counted(Vector3 position, int faction = Factions.Enemy, Action<NpcTemplates.Settings>? tune = null)
    {
        var s = NpcTemplates.Settings.Enemy();
        s.Faction = faction;
        tune?.Invoke(s);
        return Spawn(NpcTemplates.CountedEnemy(s), position);
    }

    /// <summary>A soldier with a body per limb that goes limp itself.</summary>
    public CharacterDamage Ragdoll(Vector3 position, int faction = Factions.Player, Action<NpcTemplates.Settings>? tune = null)
    {
        var s = NpcTemplates.Settings.Ally();
        s.Faction = faction;
        tune?.Invoke(s);
        return Spawn(NpcTemplates.RagdollNpc(s), position);
    }

    /// <summary>A bare NPC: AI and hit points on one object, nothing else unless <paramref name="build"/> adds it.</summary>
    public CharacterDamage Bare(string name, int faction, Vector3 position, Action<SceneObject>? build = null, Action<CharacterDamage>? setup = null)
    {
        var o = World.CreateObject(name);
        o.Tag = Tags.NPC;
        o.Transform.Position = position;
        build?.Invoke(o);
        o.AddComponent<AI>(a => a.factionNum = faction);
        return o.AddComponent<CharacterDamage>(setup);
    }

    /// <summary>Puts a weapon in the player's hand: a blade when <paramref name="swingDelay"/> is above 0.</summary>
    public WeaponBehavior Hold(float swingDelay, bool meleeActive = false)
    {
        // Never activated: only its settings are read, so none of its set-up runs.
        var holder = World.CreateObject("Held weapon");
        holder.SetActive(false);
        var weapon = holder.AddComponent<WeaponBehavior>(w =>
        {
            w.meleeSwingDelay = swingDelay;
            w.meleeActive = meleeActive;
        });
        Weapons.currentWeaponBehavior = weapon;
        return weapon;
    }

    /// <summary>A player's hit from the player's eye toward <paramref name="at"/>.</summary>
    public void PlayerHit(CharacterDamage npc, float damage, Vector3 at, bool explosion = false, PhysicsBody? body = null)
    {
        var eye = PlayerAt + new Vector3(0f, 1.6f, 0f);
        npc.ApplyDamage(damage, Vector3.Normalize(at - eye), eye, Player.Transform, true, explosion, body, 2.75f);
    }

    public bool Logged(string part) => LogLines.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
