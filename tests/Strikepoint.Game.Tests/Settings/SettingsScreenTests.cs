using Strikepoint.Engine.Input;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Tests.Flow;

namespace Strikepoint.Game.Tests.Settings;

/// <summary>The settings screen opened from the pause screen of a level, worked through the raw input seam only.</summary>
[Collection("SaveSystem")]
public class SettingsScreenTests
{
    sealed class Paused : IDisposable
    {
        public readonly ShellWorld W = new ShellWorld().Load("shell");

        public Paused()
        {
            GameSettings.Reload();
            W.Tap(InputControl.Escape);
        }

        public SettingsScreen Screen => W.Shell.hud.settingsScreen;

        public UiSelectable? Focused => UiSystem.Of(W.World).Focused;

        public void Keys(params InputControl[] keys)
        {
            foreach (var k in keys) W.Tap(k);
        }

        /// <summary>Walks the focus with the arrow keys to a binding cell of the controls list.</summary>
        public BindingCell FocusCell(string action, BindingDevice device, int slot)
        {
            BindingCell? At() => Focused?.GetComponent<BindingCell>();
            for (int i = 0; i < 60 && At()?.row.Action != action; i++) W.Tap(InputControl.Down);
            for (int i = 0; i < 4 && (At()?.device != device || At()?.slot != slot); i++)
                W.Tap(device == BindingDevice.KeyboardMouse ? InputControl.Left : InputControl.Right);
            var cell = At();
            Assert.True(cell != null && cell.row.Action == action && cell.device == device && cell.slot == slot, $"focus on {Focused?.Object.Name}");
            return cell!;
        }

        /// <summary>Opens the settings from the pause screen with the keys alone: down to the settings button, Enter.</summary>
        public void OpenWithKeys()
        {
            for (int i = 0; i < 12 && Focused != W.Shell.hud.settingsButton; i++) W.Tap(InputControl.Down);
            Assert.Same(W.Shell.hud.settingsButton, Focused);
            W.Tap(InputControl.Enter);
            Assert.True(Screen.IsOpen);
        }

        public void Dispose()
        {
            SaveSystem.Use(new SettingsStore(Path.Combine(W.Folder, "after")));
            GameSettings.Reload();
            W.Dispose();
        }
    }

    [Fact]
    public void The_keys_alone_reach_and_change_every_setting_of_every_section()
    {
        using var p = new Paused();
        p.OpenWithKeys();
        var changed = new HashSet<Setting>();
        GameSettings.Changed += Record;
        try
        {
            for (int section = 0; section < GameSettings.Sections.Length; section++)
            {
                Assert.Equal(section, p.Screen.CurrentSection);
                // Down through the section to its end, stepping each line both ways.
                UiSelectable? last = null;
                for (int i = 0; i < 80 && p.Focused != last; i++)
                {
                    last = p.Focused;
                    // Left then right: a line at either end of its range still changes once.
                    if (last?.GetComponentInParent<SettingControl>() != null) p.Keys(InputControl.Left, InputControl.Right);
                    p.Keys(InputControl.Down);
                }
                p.Keys(InputControl.PageDown);
            }
        }
        finally { GameSettings.Changed -= Record; }

        Assert.Equal(GameSettings.All.Select(s => s.Key).Order(), changed.Select(s => s.Key).Order());
        // Paused all along: none of those keys reached the game.
        Assert.Equal(0f, p.W.World.Clock.TimeScale);

        void Record(Setting s) => changed.Add(s);
    }

    [Fact]
    public void Esc_closes_the_settings_and_leaves_the_game_paused_and_a_pad_works_the_same_path()
    {
        using var p = new Paused();
        p.OpenWithKeys();
        p.Keys(InputControl.Escape);
        Assert.False(p.Screen.IsOpen);
        Assert.True(p.W.Shell.hud.pauseScreen.ActiveSelf);
        Assert.Equal(0f, p.W.World.Clock.TimeScale);

        // Pad: A on the settings button, RB to the mouse section, d-pad to the dead zone, right to widen it, B out.
        p.W.Tap(InputControl.PadSouth);
        Assert.True(p.Screen.IsOpen);
        p.Keys(InputControl.PadRightBumper);
        Assert.Equal(1, p.Screen.CurrentSection);
        for (int i = 0; i < 10 && p.Focused?.GetComponentInParent<SettingControl>()?.setting != GameSettings.PadDeadZone; i++) p.Keys(InputControl.PadDPadDown);
        p.Keys(InputControl.PadDPadRight, InputControl.PadDPadRight);
        Assert.Equal(0.17f, GameSettings.Get(GameSettings.PadDeadZone), 3);
        p.Keys(InputControl.PadEast);
        Assert.False(p.Screen.IsOpen);
        Assert.Equal(0f, p.W.World.Clock.TimeScale);
    }

    [Fact]
    public void Rebinding_jump_with_a_clash_offers_the_choice_esc_cancels_and_reset_restores_the_defaults()
    {
        using var p = new Paused();
        p.OpenWithKeys();
        var input = p.W.World.Input;
        var jump = p.FocusCell(InputActions.Jump, BindingDevice.KeyboardMouse, 0);

        // A free key binds at once.
        p.Keys(InputControl.Enter, InputControl.J);
        Assert.Equal(InputControl.J, jump.Current!.Value.Control);

        // Esc cancels the prompt, not the screen.
        p.Keys(InputControl.Enter, InputControl.Escape);
        Assert.True(p.Screen.IsOpen);
        Assert.Equal(InputControl.J, jump.Current!.Value.Control);

        // R is Reload's: the prompt asks; giving it to jump takes it off reload.
        p.Keys(InputControl.Enter, InputControl.R);
        Assert.Equal(InputActions.Reload, p.Screen.prompt.Clash?.Action);
        p.Keys(InputControl.Enter);
        Assert.Equal(InputControl.R, jump.Current!.Value.Control);
        Assert.DoesNotContain(input.FindAction(InputActions.Reload)!.Bindings.ToArray(), b => b.Control == InputControl.R);
        Assert.True(p.W.Store.HasKey(InputState.CountKey(InputActions.Reload)));

        // Keeping both leaves the key on both lines.
        var pad = p.FocusCell(InputActions.Jump, BindingDevice.Gamepad, 1);
        p.Keys(InputControl.PadSouth, InputControl.PadWest);
        Assert.NotNull(p.Screen.prompt.Clash);
        p.Screen.prompt.KeepBoth();
        Assert.Contains(input.FindAction(InputActions.Jump)!.Bindings.ToArray(), b => b.Control == InputControl.PadWest);
        Assert.Contains(input.FindAction(InputActions.Reload)!.Bindings.ToArray(), b => b.Control == InputControl.PadWest);

        p.Screen.ShowSection(0);
        p.Screen.ResetSection();
        Assert.True(input.FindAction(InputActions.Jump)!.HasDefaultBindings);
        Assert.True(input.FindAction(InputActions.Reload)!.HasDefaultBindings);
        Assert.False(p.W.Store.HasKey(InputState.CountKey(InputActions.Jump)));
        Assert.Equal("Space", Rebinding.Describe(jump.Current!.Value));
    }
}
