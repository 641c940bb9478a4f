using System.Globalization;
using Strikepoint.Engine.Storage;

namespace Strikepoint.Engine.Input;

// Bindings live in the settings store as plain integers, one key per binding slot:
//   "bind.Fire.n" = how many bindings the action has (0 means deliberately unbound)
//   "bind.Fire.0" = the first binding's control number, negative for a negative binding
//   "bind.Fire.1" ...
// Only actions whose bindings differ from the defaults are written, so a new default added in a later build
// reaches players who never rebound that action.
public sealed partial class InputState
{
    public const string BindingKeyPrefix = "bind.";

    public static string CountKey(string action) => BindingKeyPrefix + action + ".n";

    public static string SlotKey(string action, int slot) => BindingKeyPrefix + action + "." + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces an action's bindings; false for an unknown action.</summary>
    public bool SetBindings(string action, ReadOnlySpan<InputBinding> bindings)
    {
        var a = FindAction(action);
        if (a == null) return false;
        a.SetBindings(bindings);
        return true;
    }

    /// <summary>Puts every action back on its default bindings (in memory; see <see cref="ResetBindings(SettingsStore)"/>).</summary>
    public void ResetBindings()
    {
        for (int i = 0; i < actions.Count; i++) actions[i].ResetToDefaults();
    }

    /// <summary>Puts every action back on its defaults and removes the stored bindings.</summary>
    public void ResetBindings(SettingsStore store)
    {
        ResetBindings();
        if (store == null) return;
        bool writeThrough = store.WriteThrough;
        store.WriteThrough = false;
        try
        {
            for (int i = 0; i < actions.Count; i++) DeleteStored(store, actions[i].Name);
            store.Save();
        }
        finally { store.WriteThrough = writeThrough; }
    }

    /// <summary>
    /// Reads stored bindings over the defaults. A slot that names no control is skipped with a log line; an action
    /// whose count is missing keeps its defaults. Returns how many actions took stored bindings.
    /// </summary>
    public int LoadBindings(SettingsStore store)
    {
        if (store == null) return 0;
        int loaded = 0;
        Span<InputBinding> buffer = stackalloc InputBinding[InputAction.MaxBindings];
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            string countKey = CountKey(a.Name);
            if (!store.HasKey(countKey)) continue;
            int n = store.GetInt(countKey, -1);
            if (n < 0 || n > InputAction.MaxBindings)
            {
                Log.Warning($"input: stored binding count {n} for {a.Name} is out of range; kept the defaults");
                continue;
            }
            int used = 0;
            for (int slot = 0; slot < n; slot++)
            {
                int code = store.GetInt(SlotKey(a.Name, slot), 0);
                if (InputBinding.TryFromCode(code, out var b)) buffer[used++] = b;
                else Log.Warning($"input: stored binding {SlotKey(a.Name, slot)} = {code} names no control; skipped");
            }
            a.SetBindings(buffer[..used]);
            loaded++;
        }
        return loaded;
    }

    /// <summary>Writes the bindings that differ from the defaults (and removes the rest) in one save.</summary>
    public bool SaveBindings(SettingsStore store)
    {
        if (store == null) return false;
        bool writeThrough = store.WriteThrough;
        store.WriteThrough = false;
        try
        {
            for (int i = 0; i < actions.Count; i++)
            {
                var a = actions[i];
                DeleteStored(store, a.Name);
                if (a.HasDefaultBindings) continue;
                var list = a.Bindings;
                store.SetInt(CountKey(a.Name), list.Length);
                for (int slot = 0; slot < list.Length; slot++) store.SetInt(SlotKey(a.Name, slot), list[slot].ToCode());
            }
            return store.Save();
        }
        finally { store.WriteThrough = writeThrough; }
    }

    static void DeleteStored(SettingsStore store, string action)
    {
        store.DeleteKey(CountKey(action));
        for (int slot = 0; slot < InputAction.MaxBindings; slot++) store.DeleteKey(SlotKey(action, slot));
    }
}
