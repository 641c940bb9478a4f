using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Tank;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>
/// A bare floor with the level shell (hub, player, screens), the boss tank and the encounter's markers, on a store
/// in a temporary folder; the game's scenes are registered, so the level select can be loaded. The player stands
/// 20 m south of the tank. <paramref name="tune"/> sets the boss's designer values before it starts.
/// </summary>
sealed class BossArena : IDisposable
{
    public const string SceneName = "boss-arena";
    public static readonly Vector3 PlayerFeet = new(0f, 0f, 20f);

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sp-boss-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public LevelShellHandles Shell = null!;
    public TankEncounter.Handles Encounter = null!;

    public BossArena(Action<TankFatLady>? tune = null, bool withTank = true)
    {
        var store = new SettingsStore(Folder);
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        World.Services.Set(store);
        GameScenes.Register(World);
        World.Scenes.Add(SceneName, scene =>
        {
            Shell = LevelShell.Build(scene, new LevelShellOptions { levelNum = 5, playerStart = PlayerFeet, weapons = null });
            var floor = World.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(80f, 1f, 80f));
            if (!withTank) return;
            var tank = World.Spawn(TankTemplate.Tank, Vector3.Zero, MathEx.FromEuler(0f, 180f, 0f));
            var boss = tank.GetComponent<TankFatLady>()!;
            tune?.Invoke(boss);
            var circuit = new List<Transform>();
            foreach (var at in new[] { new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f) })
            {
                var w = World.CreateObject("Circuit Point");
                w.Transform.Position = at;
                circuit.Add(w.Transform);
            }
            Encounter = TankEncounter.Wire(World, Shell, boss, circuit, new Vector3(-8f, 2f, 8f), new Vector3(10f, 5f, -10f), new Vector3(0f, 0f, -10f));
            World.Navigation.BakeFromPhysicsOnLoad(1 << Layers.Default);
        }, inBuildOrder: false);
        World.LoadScene(SceneName);
        World.Step(1);
    }

    public TankFatLady Boss => Encounter.boss;

    public float Now => World.Clock.Time;

    /// <summary>Steps frames until the condition holds and returns the game time then; fails instead of hanging.</summary>
    public float StepUntil(Func<bool> condition, float maxSeconds = 40f)
    {
        int cap = (int)(maxSeconds * 60f) + 2;
        for (int i = 0; i < cap; i++)
        {
            if (condition()) return Now;
            World.Step(1);
        }
        Assert.Fail($"condition not met within {maxSeconds} s");
        return Now;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
