/*
 * Checks how an action map's bindings pass through a SettingsStore and back. Each test defines the
 * TestActions map on an InputState, saves, loads or resets its bindings, and then inspects the
 * actions or the raw stored keys. A second SettingsStore opened on the same folder stands for a
 * restart, since it can only know what reached the disk. An action is stored as a count plus one
 * integer per slot.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.Tests.Storage;

namespace Strikepoint.Engine.Tests.Input;

public class BindingStoreTests
{
    [Fact]
    public void Rebound_actions_survive_a_restart_and_untouched_ones_write_nothing()
    {
        using var folder = new TempFolder();
        var input = TestActions.Define(new InputState());
        input.SetBindings(TestActions.Fire, [new InputBinding(InputControl.Keypad0), InputBinding.Inverted(InputControl.PadRightStickY)]);
        // An empty list is a choice in itself: it must be saved, and come back as no bindings
        // rather than as the defaults.
        input.SetBindings(TestActions.Grenade, []);
        Assert.True(input.SaveBindings(new SettingsStore(folder.Path)));

        var reopened = new SettingsStore(folder.Path);
        var fresh = TestActions.Define(new InputState());
        // Two actions were changed, Fire and Grenade, so two are loaded; the unbound one counts
        // too.
        Assert.Equal(2, fresh.LoadBindings(reopened));

        Assert.Equal(input.FindAction(TestActions.Fire)!.Bindings.ToArray(), fresh.FindAction(TestActions.Fire)!.Bindings.ToArray());
        Assert.Equal(0, fresh.FindAction(TestActions.Grenade)!.BindingCount);
        Assert.True(fresh.FindAction(TestActions.Jump)!.HasDefaultBindings);
        Assert.False(reopened.HasKey(InputState.CountKey(TestActions.Jump)));
        // An inverted binding is stored as the negative of its control's number; slots count from
        // 0, so this is Fire's second binding.
        Assert.Equal(-(int)InputControl.PadRightStickY, reopened.GetInt(InputState.SlotKey(TestActions.Fire, 1)));
    }

    [Fact]
    public void Resetting_puts_the_defaults_back_and_removes_the_stored_keys()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        var input = TestActions.Define(new InputState());
        input.SetBindings(TestActions.Reload, [new InputBinding(InputControl.T)]);
        input.SaveBindings(store);
        // An unrelated key in the same store, to show that a reset removes binding keys and
        // nothing else.
        store.SetInt("Level01", 1);

        input.ResetBindings(store);

        Assert.True(input.FindAction(TestActions.Reload)!.HasDefaultBindings);
        var reopened = new SettingsStore(folder.Path);
        Assert.False(reopened.HasKey(InputState.CountKey(TestActions.Reload)));
        Assert.Equal(1, reopened.GetInt("Level01"));
    }

    [Theory]
    [InlineData(99, new[] { 18 }, true)]        // count out of range: defaults kept
    [InlineData(2, new[] { 9999, 18 }, false)]  // one slot names no control: skipped, the other used
    [InlineData(1, new[] { 0 }, false)]         // an empty slot: the action ends up unbound
    public void Damaged_stored_bindings_are_logged_and_never_crash(int count, int[] codes, bool expectDefaults)
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt(InputState.CountKey(TestActions.Reload), count);
        for (int i = 0; i < codes.Length; i++) store.SetInt(InputState.SlotKey(TestActions.Reload, i), codes[i]);

        var sink = new MemoryLogSink();
        var input = TestActions.Define(new InputState { Log = new Log(sink) });
        input.LoadBindings(store);

        var reload = input.FindAction(TestActions.Reload)!;
        Assert.NotEmpty(sink.Lines);
        // Assert.All also passes on an empty list, which is what covers the case where the action
        // ends up unbound.
        if (expectDefaults) Assert.True(reload.HasDefaultBindings);
        else Assert.All(reload.Bindings.ToArray(), b => Assert.True(InputControls.IsDefined(b.Control)));
    }
}
