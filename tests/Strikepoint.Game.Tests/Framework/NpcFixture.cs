using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>A world with a floor, an NPC registry and the player (walker, state), plus helpers to place NPCs.</summary>
sealed class NpcFixture
{
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public readonly NPCRegistry Registry;
    public readonly SceneObject Player;
    public readonly PlayerWalker Walker;
    public readonly PlayerState State;

    public NpcFixture()
    {
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        Registry = World.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();
        Player = World.CreateObject("Player");
        Player.Tag = Tags.Player;
        Player.Layer = Layers.Player;
        Player.AddComponent<PlayerInput>(i => i.readEngineInput = false);
        Walker = Player.AddComponent<PlayerWalker>();
        State = Player.AddComponent<PlayerState>();
        Registry.playerObj = Player;
        Registry.walker = Walker;
    }

    /// <summary>Starts what was just built and places the colliders where their objects are now (a frame can pass
    /// without a physics step, and casts see colliders as of the last step).</summary>
    public void Start()
    {
        World.Step(1);
        World.Physics.SyncTransforms();
    }

    /// <summary>The height above the player's position that NPCs aim at.</summary>
    public float PlayerEyeHeight => Walker.capsule.Height * 0.25f;

    public AI Npc(string name, int faction, Vector3 position, Action<AI>? setup = null, Action<SceneObject>? build = null)
    {
        var o = World.CreateObject(name);
        o.Tag = Tags.NPC;
        o.Transform.Position = position;
        build?.Invoke(o);
        return o.AddComponent<AI>(a =>
        {
            a.factionNum = faction;
            setup?.Invoke(a);
        });
    }
}
