/*
 * Drives a spawned player through simulated input and checks what the view does with it: look
 * angles, recoil, camera kick, third person, head bob and the reach of the use key. Each test
 * builds its own PlayerFixture, sets an axis, taps a key or writes a field, steps the world, then
 * reads transforms and fields. The effects arrive over frames, so the stepping between change and
 * check is part of what is tested.
 */
using Strikepoint.Game.Framework;
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PlayerViewTests
{
    /// <summary>
    /// Wrapping brings the yaw into one signed range, so a turn of −30° compares as −30 and not as
    /// 330.
    /// </summary>
    static float Yaw(PlayerFixture f) => MathEx.WrapAngle(MathEx.ToEuler(f.Player.Transform.Rotation).Y);

    /// <summary>
    /// One count turns 0.1° per unit of sensitivity: 300 counts give 30° at 1 and 60° at 2.
    /// Positive LookX lowers the yaw. 5000 counts would be 500° of pitch and end at 89.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 1f, -30f, 0f)]
    [InlineData(300f, 0f, 2f, -60f, 0f)]
    [InlineData(0f, 200f, 1f, 0f, 20f)]
    [InlineData(0f, 5000f, 1f, 0f, 89f)]
    [InlineData(0f, -5000f, 1f, 0f, -89f)]
    public void Look_input_turns_by_sensitivity_and_pitch_stops_at_89_degrees(float countsX, float countsY, float sensitivity, float yaw, float pitch)
    {
        var f = new PlayerFixture().Spawn();
        f.Look.sensitivity = sensitivity;
        f.Input.SetAxis(InputActions.LookX, countsX);
        f.Input.SetAxis(InputActions.LookY, countsY);
        f.World.Step(1);
        // The counts belong to a single frame. Zeroing the axes keeps the next 30 frames from
        // turning further, while any movement still under way can finish.
        f.Input.SetAxis(InputActions.LookX, 0f);
        f.Input.SetAxis(InputActions.LookY, 0f);
        f.World.Step(30);

        Assert.Equal(yaw, Yaw(f), 2);
        Assert.Equal(pitch, f.Look.verticalAngle, 2);
        // The pitch must reach the look object's local rotation and the camera's world rotation
        // too, not just the field.
        Assert.Equal(pitch, MathEx.WrapAngle(MathEx.ToEuler(f.Look.Transform.LocalRotation).X), 1);
        Assert.Equal(pitch, MathEx.WrapAngle(MathEx.ToEuler(f.Camera.Transform.Rotation).X), 1);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Recoil_lands_within_a_fifth_of_a_second_at_any_frame_rate_and_then_holds(float fps)
    {
        var f = new PlayerFixture().Spawn();
        f.Look.recoilY = 6f;
        f.Look.recoilX = 2f;
        // Truncates to whole frames: 6 at 30 fps, 12 at 60 and 28 at 144, which is 0.194 s.
        int frames = (int)(0.2f * fps);
        for (int i = 0; i < frames; i++) f.World.Step(1f / fps);

        // At least 95% of the kick must be in the view by now: 5.7 of 6 upwards and 1.9 of 2
        // sideways. recoilY counts down to what is still to be applied.
        Assert.InRange(f.Look.verticalAngle, 5.7f, 6f);
        Assert.InRange(Yaw(f), -2f, -1.9f);
        Assert.InRange(f.Look.recoilY, 0f, 0.3f);

        for (int i = 0; i < (int)fps; i++) f.World.Step(1f / fps);
        Assert.Equal(6f, f.Look.verticalAngle, 2);
        Assert.Equal(-2f, Yaw(f), 2);
        // Exactly zero, so the last remainder is used up and does not go on shrinking for ever;
        // the view keeps the angle it was kicked to.
        Assert.Equal(0f, f.Look.recoilY);
        Assert.Equal(0f, f.Look.recoilX);
    }

    [Fact]
    public void A_kick_in_the_cameras_own_rotation_settles_back_to_level()
    {
        var f = new PlayerFixture().Spawn();
        var cam = f.Camera.Transform;
        // The two angles combine to about 4.27°, so one half-life leaves about 2.1°, inside the
        // range below.
        cam.LocalRotation = MathEx.FromEuler(-4f, 1.5f, 0f);
        f.World.Step(5); // 0.083 s: about one half-life
        float left = MathEx.Angle(cam.LocalRotation, Quaternion.Identity);
        Assert.InRange(left, 1.5f, 2.6f);
        f.Run(0.6f);
        Assert.True(MathEx.Angle(cam.LocalRotation, Quaternion.Identity) < 0.05f);
        // The kick stays in the camera's rotation and must not leak into the aim angle.
        Assert.Equal(0f, f.Look.verticalAngle);
    }

    [Fact]
    public void The_view_key_moves_the_camera_behind_the_player_and_a_wall_pulls_it_in()
    {
        var f = new PlayerFixture().Spawn();
        var body = f.Player.Transform.Find("Body")!.Object;
        var legs = f.Player.Transform.Find("core/Legs")!.Object;
        Assert.False(body.ActiveSelf);
        Assert.True(legs.ActiveSelf);

        f.Tap(InputActions.ToggleView);
        f.Run(0.6f);
        Assert.True(f.Camera.thirdPerson);
        Assert.True(f.Look.thirdPerson);
        Assert.True(body.ActiveSelf);
        Assert.False(legs.ActiveSelf);
        var local = f.Camera.Transform.LocalPosition;
        // The camera eases out, so after 0.6 s it may still be up to a tenth short of
        // zoomDistance.
        Assert.InRange(local.Z, f.Camera.zoomDistance * 0.9f, f.Camera.zoomDistance + 0.01f);
        Assert.True(f.Camera.Transform.Position.Z > f.Position.Z + 2f, "behind the player (who faces −Z)");

        // The wall is 0.2 m thick around z = 1.2, so its near face is at 1.1, between the player
        // and the camera.
        f.Box("Wall behind", new Vector3(0f, 1.5f, 1.2f), new Vector3(6f, 3f, 0.2f));
        // Puts the new collider where its object stands, so that the camera can meet it in the
        // next frames.
        f.World.Physics.SyncTransforms();
        f.World.Step(2);
        Assert.True(f.Camera.Transform.Position.Z < 1.1f, $"in front of the wall (z {f.Camera.Transform.Position.Z})");

        f.Tap(InputActions.ToggleView);
        f.Run(0.6f);
        Assert.False(f.Camera.thirdPerson);
        Assert.True(f.Camera.Transform.LocalPosition.Length() < 0.01f);
        Assert.True(legs.ActiveSelf);
    }

    [Fact]
    public void Walking_bobs_the_head_in_step_and_standing_still_lets_it_settle()
    {
        // Starting at z = 40 leaves floor ahead, since walking forward goes towards −Z.
        var f = new PlayerFixture().Spawn(new Vector3(0f, 0f, 40f));
        var head = f.Walker.head!;
        float rest = head.LocalPosition.Y;
        f.Move(0f, 1f);
        // Half a second to get into stride before a full second of frames is measured.
        f.Run(0.5f);
        float low = float.MaxValue, high = float.MinValue, side = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.World.Step(1);
            low = MathF.Min(low, head.LocalPosition.Y);
            high = MathF.Max(high, head.LocalPosition.Y);
            side = MathF.Max(side, MathF.Abs(head.LocalPosition.X));
        }
        // The height is measured from lowest to highest point, but the sway only from the middle
        // to one side.
        Assert.InRange(high - low, 0.02f, 0.06f);
        Assert.InRange(side, 0.01f, 0.04f);

        f.Move(0f, 0f);
        f.Run(1f);
        Assert.Equal(rest, head.LocalPosition.Y, 3);
        Assert.Equal(0f, head.LocalPosition.X, 3);
    }
}

public sealed class PlayerUseTests
{
    /// <summary>
    /// Implements no interface, so the use key has to find PickUpItem by its name.
    /// </summary>
    sealed class Pickup : Strikepoint.Engine.Scenes.Component
    {
        public readonly List<Strikepoint.Engine.Scenes.SceneObject> users = new();

        public void PickUpItem(Strikepoint.Engine.Scenes.SceneObject user) => users.Add(user);
    }

    /// <summary>
    /// The item is 0.4 m deep, so its near face is at 1.3 m or 3 m from the origin; the reach ends
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(3.2f, 0)]
    public void Use_hands_the_player_to_an_item_within_reach_in_front(float distance, int calls)
    {
        var f = new PlayerFixture();
        var item = f.Box("Item", new Vector3(0f, 1.65f, -distance), new Vector3(0.4f, 0.4f, 0.4f));
        var pickup = item.AddComponent<Pickup>();
        f.Spawn();

        f.Tap(InputActions.Use);
        Assert.Equal(calls, pickup.users.Count);
        if (calls > 0) Assert.Same(f.Player, pickup.users[0]);
    }
}
