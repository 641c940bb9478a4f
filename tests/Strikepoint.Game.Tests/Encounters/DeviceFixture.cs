using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>A level as the shell builds it (hub, the real player armed with the weapon set, its speaker) on a flat
/// floor, with whatever the test adds, loaded and run past the first weapon's ready. Devices are placed away from
/// the player and brought to it with <see cref="Touch"/>, so the collecting goes through the physics events.</summary>
sealed class DeviceFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sp-dev-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public LevelShellHandles Shell = null!;

    public DeviceFixture(Action<World>? build = null)
    {
        SaveSystem.Use(new SettingsStore(Folder));
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        World.Scenes.Add("Devices", scene =>
        {
            Shell = LevelShell.Build(scene, new LevelShellOptions { levelNum = 3, playerStart = Vector3.Zero, npcManager = false });
            var floor = scene.World.CreateObject("Floor");
            floor.Layer = Layers.Ground;
            floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 0.5f, 60f));
            build?.Invoke(scene.World);
        }, inBuildOrder: false);
        World.LoadScene("Devices");
        World.RunFor(2.2f);
    }

    public SceneObject Player => Shell.player;
    public PlayerState State => Shell.playerState!;
    public PlayerWeapons Inventory => Shell.playerWeapons!;
    public WeaponBehavior Weapon(int number) => (WeaponBehavior)Inventory.WeaponAt(number)!;
    public WeaponBehavior Held => (WeaponBehavior)Inventory.currentWeaponBehavior!;

    /// <summary>A pickup-style trigger volume on the pickups' layer, 10 m from the player, carrying <typeparamref name="T"/>.</summary>
    public T Place<T>(Action<T>? configure = null, string name = "Device", float size = 0.8f) where T : Component, new()
    {
        var o = World.CreateObject(name);
        o.Layer = Layers.Pickups;
        o.Transform.Position = new Vector3(10f, 0.5f, 10f);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; });
        var component = o.AddComponent(configure);
        World.Step(1);
        return component;
    }

    /// <summary>Brings <paramref name="device"/> onto the player (feet level) and lets a few physics steps pass.</summary>
    public void Touch(SceneObject device, float seconds = 0.1f)
    {
        device.Transform.Position = Player.Transform.Position - new Vector3(0f, 0.5f, 0f);
        World.RunFor(seconds);
    }

    /// <summary>Takes the device away again (so the next <see cref="Touch"/> is a new entry).</summary>
    public void Away(SceneObject device)
    {
        if (device.IsRemoved) return;
        device.Transform.Position = new Vector3(10f, 0.5f, 10f);
        World.RunFor(0.1f);
    }

    public IEnumerable<string> Errors() => LogLines.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
