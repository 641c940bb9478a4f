/*
 * Follows the player's settings from GameSettings to the settings file and into the running game.
 * The first three tests write values, call Restart on the fixture to reopen the same folder, and
 * check what comes back. The others change settings and step a world with a spawned player to see
 * the camera, look, sound, head motion and crouch follow. GameSettings and SaveSystem are static,
 * so each test disposes its fixture to put the defaults back for the next one.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Rendering;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Settings;

[Collection("SaveSystem")]
public class StoredSettingsTests
{
    [Fact]
    public void Every_setting_survives_a_restart_through_the_real_file()
    {
        using var f = new SettingsFixture();
        // A value away from each default, one step inside its range.
        var chosen = new Dictionary<Setting, float>();
        foreach (var s in GameSettings.All)
        {
            // Steps down only when the default already sits at the top of its range, where a step
            // up has no room; either way the value differs from the default, so a lost write
            // cannot pass unnoticed.
            float v = s.Stepped(s.Default, s.Default >= s.Max ? -1 : 1);
            GameSettings.Set(s, v);
            chosen[s] = v;
        }
        f.World.Input.SetBindings(InputActions.Jump, [new InputBinding(InputControl.K)]);
        // Bindings live in the world's input, which Restart replaces, so they must be saved to the
        // store first.
        f.World.Input.SaveBindings(f.Store);

        f.Restart();

        // Compared exactly, since the file must give back the same float; the message names the
        // setting that failed.
        foreach (var (s, v) in chosen) Assert.True(GameSettings.Get(s) == v, $"{s.Key}: stored {v}, read {GameSettings.Get(s)}");
        Assert.Equal([new InputBinding(InputControl.K)], f.World.Input.FindAction(InputActions.Jump)!.Bindings.ToArray());
    }

    [Theory]
    [InlineData("FieldOfView", 500f, 110f)]
    [InlineData("HudScale", -3f, 0.75f)]
    [InlineData("FrameCap", 99f, 4f)]
    public void A_stored_value_out_of_range_is_logged_and_brought_into_range(string key, float stored, float expected)
    {
        using var f = new SettingsFixture();
        var setting = GameSettings.All.First(s => s.Key == key);
        // Sliders are stored as floats and the other kinds as whole numbers, so the bad value must
        // be written in the matching form. It goes straight into the store, past GameSettings.Set.
        if (setting.Kind == SettingKind.Slider) f.Store.SetFloat(key, stored);
        else f.Store.SetInt(key, (int)stored);

        f.Restart();

        // The result is the nearest end of the range: 500 comes down to 110, and −3 comes up to
        // 0.75.
        Assert.Equal(expected, GameSettings.Get(setting));
        Assert.Contains(f.LogLines.Lines, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Resetting_a_section_restores_its_defaults_and_leaves_the_others_and_the_progress_alone()
    {
        using var f = new SettingsFixture();
        SaveSystem.SetLevel1(1);
        // Head bob and view roll belong to the comfort section, while field of view does not and
        // must keep its 100.
        GameSettings.Set(GameSettings.HeadBob, 0f);
        GameSettings.Set(GameSettings.ViewRoll, 0f);
        GameSettings.Set(GameSettings.FieldOfView, 100f);

        GameSettings.ResetSection(GameSettings.Comfort);
        f.Restart();

        Assert.Equal(1f, GameSettings.Get(GameSettings.HeadBob));
        Assert.Equal(1f, GameSettings.Get(GameSettings.ViewRoll));
        // A reset removes the key from the store; it does not write the default value there.
        Assert.False(f.Store.HasKey(GameSettings.HeadBob.Key));
        Assert.Equal(100f, GameSettings.Get(GameSettings.FieldOfView));
        Assert.Equal(1, SaveSystem.GetLevel1());
    }

    [Fact]
    public void Changes_apply_at_once_to_the_camera_the_look_and_the_sound_groups()
    {
        using var f = new SettingsFixture();
        var player = PlayerTemplate.Spawn(f.World, Vector3.Zero);
        var look = player.GetComponentInChildren<MouseLook>()!;
        var camera = player.GetComponentInChildren<Camera>()!;
        f.World.Input.CursorCaptured = true;
        // Lets the new player settle before anything is changed.
        f.World.Step(30);

        GameSettings.Set(GameSettings.FieldOfView, 95f);
        GameSettings.Set(GameSettings.LookSensitivityX, 2f);
        GameSettings.Set(GameSettings.InvertLookY, 1f);
        GameSettings.Set(GameSettings.MasterVolume, 0.3f);
        GameSettings.Set(GameSettings.VoiceVolume, 0.6f);
        // The same player and world run on without a restart, so the values must reach objects
        // that already exist.
        f.World.Step(30);
        Assert.Equal(95f, camera.FieldOfView, 0);
        Assert.Equal(0.3f, f.World.Audio.MasterVolume);
        Assert.Equal(0.6f, f.World.Audio.VoiceVolume);

        // Only the change in angle matters, so the starting angles are taken just before the
        // pointer moves.
        float yaw = look.horizontalAngle, pitch = look.verticalAngle;
        f.World.Input.Raw.AddPointerDelta(new Vector2(10f, -10f));
        f.World.Step(1);
        // 0.1° a count at sensitivity 1: ten counts at 2x turn 2°; the mouse moved up, the inverted view looks down.
        Assert.Equal(-2f, Engine.Mathematics.MathEx.WrapAngle(look.horizontalAngle - yaw), 2);
        Assert.True(look.verticalAngle < pitch);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Head_bob_and_lean_roll_scale_to_nothing_when_turned_off(float amount, bool expectMotion)
    {
        using var f = new SettingsFixture();
        GameSettings.Set(GameSettings.HeadBob, amount);
        GameSettings.Set(GameSettings.ViewRoll, amount);
        var world = f.World;
        // The box is 1 high and centred at −0.5, so its top lies at y = 0, where the player
        // spawns.
        world.CreateObject("Floor").AddComponent<Engine.Physics.BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var player = PlayerTemplate.Spawn(world, Vector3.Zero);
        var head = player.GetComponentInChildren<MouseLook>()!.Transform;
        world.Step(10);

        float restX = head.LocalPosition.X;
        float widest = 0f, mostRoll = 0f;
        world.Input.SetAxis(InputActions.MoveY, 1f);
        // Bob swings back and forth, so the widest offset over 90 steps is kept; a single sample
        // could fall near the middle.
        for (int i = 0; i < 90; i++)
        {
            world.Step(1);
            widest = MathF.Max(widest, MathF.Abs(head.LocalPosition.X - restX));
        }
        // Walking stops before the lean begins, so the second loop measures the roll of the lean.
        world.Input.SetAxis(InputActions.MoveY, 0f);
        world.Input.SetHeld(InputActions.LeanRight, true);
        for (int i = 0; i < 60; i++)
        {
            world.Step(1);
            // Wrapping keeps a small negative roll small: −5° must count as 5, not as 355.
            mostRoll = MathF.Max(mostRoll, MathF.Abs(Engine.Mathematics.MathEx.WrapAngle(Engine.Mathematics.MathEx.ToEuler(head.LocalRotation).Z)));
        }

        // The small thresholds separate real motion from noise; with the amount at 0 both peaks
        // must stay at or below them.
        Assert.Equal(expectMotion, widest > 0.005f);
        Assert.Equal(expectMotion, mostRoll > 0.5f);
    }

    [Theory]
    [InlineData(0f, false)]  // hold: letting go stands up
    [InlineData(1f, true)]   // toggle: the crouch stays until the next press
    public void Crouch_lasts_the_hold_in_hold_mode_and_latches_in_toggle_mode(float mode, bool crouchedAfterRelease)
    {
        using var f = new SettingsFixture();
        GameSettings.Set(GameSettings.CrouchMode, mode);
        var world = f.World;
        world.CreateObject("Floor").AddComponent<Engine.Physics.BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var walker = PlayerTemplate.Spawn(world, Vector3.Zero).GetComponent<PlayerWalker>()!;
        world.Step(5);

        // Pressed as a raw key, so the press passes through the key bindings as well as the crouch
        // mode.
        world.Input.Raw.SetDown(InputControl.C, true);
        world.Step(20);
        Assert.True(walker.crouched);
        world.Input.Raw.SetDown(InputControl.C, false);
        // Gives hold mode time to stand up again, while a latched crouch must outlast the same
        // wait.
        world.Step(20);
        Assert.Equal(crouchedAfterRelease, walker.crouched);
    }
}
