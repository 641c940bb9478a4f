using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>
/// The real player template on a flat floor (top at y = 0), with helpers to put static boxes and water around it
/// and to drive it through the engine's input map, as a player's keys would.
/// </summary>
sealed class PlayerFixture
{
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public SceneObject Player = null!;
    public PlayerWalker Walker = null!;
    public PlayerState State = null!;
    public MouseLook Look = null!;
    public CameraController Camera = null!;

    public PlayerFixture(World? world = null)
    {
        World = world ?? new World(new Log(LogLines)) { CatchComponentErrors = false };
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
    }

    /// <summary>Places the player with its feet at <paramref name="feet"/>, facing −Z, and lets it settle on the ground.</summary>
    public PlayerFixture Spawn(Vector3 feet = default, float yaw = 0f)
    {
        Player = PlayerTemplate.Spawn(World, feet, yaw);
        Walker = Player.GetComponent<PlayerWalker>()!;
        State = Player.GetComponent<PlayerState>()!;
        Look = Player.GetComponentInChildren<MouseLook>()!;
        Camera = Player.GetComponentInChildren<CameraController>()!;
        World.Physics.SyncTransforms();
        World.Step(3);
        return this;
    }

    public SceneObject Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>A ramp rising toward −Z from <paramref name="foot"/> (its low edge on the floor) at <paramref name="degrees"/>.</summary>
    public void Ramp(Vector3 foot, float degrees, float length = 12f)
    {
        float a = degrees * MathEx.Deg2Rad;
        var mid = foot + new Vector3(0f, MathF.Sin(a) * length * 0.5f, -MathF.Cos(a) * length * 0.5f);
        // Sunk by half its thickness so the top face starts at the floor.
        var down = Vector3.Transform(new Vector3(0f, -0.25f, 0f), MathEx.FromEuler(degrees, 0f, 0f));
        Box("Ramp", mid + down, new Vector3(3f, 0.5f, length), MathEx.FromEuler(degrees, 0f, 0f));
    }

    public WaterVolume Water(Vector3 center, Vector3 size)
    {
        var o = World.CreateObject("Water");
        o.Layer = Layers.Water;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o.AddComponent<WaterVolume>();
    }

    public InputState Input => World.Input;

    public float FeetY => Player.Transform.Position.Y + Walker.Mover.Center.Y - Walker.Mover.Height * 0.5f;

    public Vector3 Position => Player.Transform.Position;

    public void Move(float x, float y)
    {
        Input.SetAxis(InputActions.MoveX, x);
        Input.SetAxis(InputActions.MoveY, y);
    }

    public void Hold(string action, bool held = true) => Input.SetHeld(action, held);

    /// <summary>Presses an action for one frame, steps that frame and the one after (the key comes up again).</summary>
    public void Tap(string action)
    {
        Input.Tap(action);
        World.Step(2);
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
}
