using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// "Press a key": after a binding cell is clicked, the next key, button or stick push of the cell's device becomes
/// its binding. Esc (or the pad's menu button for a pad cell) cancels, Backspace or Delete empties the cell. A
/// control another line already uses opens a choice: give it to this line, keep it on both, or cancel. While it
/// waits the menus answer no keys, so the arrow keys and Enter can be bound like any other.
/// </summary>
public sealed class RebindPrompt : Component, IFrameUpdate, IAfterFrameUpdate
{
    public const int SortOrder = 40;

    public SceneObject panel = null!;
    public UiText title = null!;
    public UiText message = null!;
    public SceneObject choices = null!;
    public UiButton replaceButton = null!, keepBothButton = null!, cancelButton = null!;
    public UiText replaceLabel = null!;

    BindingCell? cell;
    InputBinding pending;
    BindingRow? clash;
    long beganFrame;
    bool restoreKeys;
    readonly List<BindingCell> allCells = new();

    /// <summary>True from the click on a cell until the binding is made or cancelled.</summary>
    public bool IsOpen => cell != null;

    /// <summary>While a binding waits for the player's choice, the line that already uses it.</summary>
    public BindingRow? Clash => clash;

    public static RebindPrompt Build(World world)
    {
        var canvas = Ui.Canvas(world, "Rebind", SortOrder);
        var p = canvas.Object.AddComponent<RebindPrompt>();
        p.panel = Ui.Panel(canvas.Transform, "Prompt").Object;
        HudStyle.Backdrop(p.panel.Transform, new Color(0.01f, 0.012f, 0.02f, 0.55f));
        var card = HudStyle.Panel(p.panel.Transform, "Card", Ui.Center, new Vector2(620f, 270f));
        p.title = HudStyle.Label(card.Transform, "Title", "", 26f, Ui.Top, new Vector2(560f, 40f), new Vector2(0f, 26f), bold: true, color: HudStyle.Accent);
        p.message = HudStyle.Label(card.Transform, "Message", "", 18f, Ui.Top, new Vector2(560f, 70f), new Vector2(0f, 78f), color: HudStyle.Ink);
        p.message.WordWrap = true;
        p.choices = Ui.Element(card.Transform, "Choices", Ui.Top, new Vector2(580f, 50f), new Vector2(0f, 180f)).Object;
        p.replaceButton = HudStyle.Button(p.choices.Transform, "Replace", "USE IT HERE", p.Replace, Ui.Top, new Vector2(190f, 46f), default, ButtonKind.Primary, 16f);
        p.keepBothButton = HudStyle.Button(p.choices.Transform, "KeepBoth", "KEEP BOTH", p.KeepBoth, Ui.Top, new Vector2(180f, 46f), default, ButtonKind.Secondary, 16f);
        p.cancelButton = HudStyle.Button(p.choices.Transform, "Cancel", "CANCEL", p.Cancel, Ui.Top, new Vector2(160f, 46f), default, ButtonKind.Secondary, 16f);
        p.cancelButton.IsCancel = true;
        HudStyle.Row([p.replaceButton, p.keepBothButton, p.cancelButton], 180f, 12f, 0f);
        p.panel.SetActive(false);
        return p;
    }

    /// <summary>Starts waiting for a control for <paramref name="target"/>.</summary>
    public void Begin(BindingCell target)
    {
        cell = target;
        clash = null;
        beganFrame = World.Clock.FrameCount;
        panel.SetActive(true);
        choices.SetActive(false);
        title.Text = "Press a " + (target.device == BindingDevice.Gamepad ? "gamepad button" : "key or mouse button") + " for " + target.row.Label.ToUpperInvariant();
        message.Text = target.device == BindingDevice.Gamepad
            ? "Esc or the pad's menu button cancels. Backspace empties this binding."
            : "Esc cancels. Backspace or Delete empties this binding.";
        var nav = UiSystem.Of(World).Navigation;
        nav.Enabled = false;
        restoreKeys = false;
    }

    void IFrameUpdate.OnFrame()
    {
        if (cell == null || clash != null) return;
        // The press that opened the prompt (Enter, a click, the pad's A) in this same frame is not the binding.
        if (World.Clock.FrameCount == beganFrame) return;
        if (!World.Input.TryGetPressedControl(out var b)) return;
        var c = b.Control;
        if (c == InputControl.Escape || cell.device == BindingDevice.Gamepad && c == InputControl.PadStart)
        {
            Close();
            return;
        }
        if (c is InputControl.Backspace or InputControl.Delete)
        {
            Rebinding.SetCell(World.Input, cell.row, cell.device, cell.slot, null);
            Close();
            return;
        }
        if (!Rebinding.Accepts(cell.row, cell.device, b)) return;
        pending = Rebinding.Normalize(cell.row, b);
        var other = Rebinding.FindConflict(World.Input, cell.row, pending);
        if (other == null)
        {
            Apply(unbindFrom: null);
            return;
        }
        clash = other;
        title.Text = Rebinding.Describe(pending) + " is already bound";
        message.Text = Rebinding.Describe(pending) + " is bound to " + other.Label.ToUpperInvariant() + ". Use it for " + cell.row.Label.ToUpperInvariant()
            + " instead, keep it on both, or cancel.";
        choices.SetActive(true);
        UiSystem.Of(World).Navigation.Enabled = true;
        UiSystem.Of(World).Focus(replaceButton);
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        // Keys come back to the menus after the frame that closed the prompt, so its Esc does not also go back.
        if (!restoreKeys) return;
        restoreKeys = false;
        UiSystem.Of(World).Navigation.Enabled = true;
    }

    /// <summary>The clash choice: the control leaves the other line and comes to this one.</summary>
    public void Replace()
    {
        if (cell == null || clash == null) return;
        Apply(unbindFrom: clash);
    }

    /// <summary>The clash choice: the control stays on the other line and is added here too.</summary>
    public void KeepBoth()
    {
        if (cell == null || clash == null) return;
        Apply(unbindFrom: null);
    }

    public void Cancel() => Close();

    void Apply(BindingRow? unbindFrom)
    {
        if (cell == null) return;
        if (unbindFrom != null) Rebinding.Unbind(World.Input, unbindFrom, pending);
        Rebinding.SetCell(World.Input, cell.row, cell.device, cell.slot, pending);
        Close();
    }

    void Close()
    {
        var was = cell;
        cell = null;
        clash = null;
        panel.SetActive(false);
        UiSystem.Of(World).Navigation.Enabled = false;
        restoreKeys = true;
        // Every cell shows the new state (a clash may have emptied another line's cell).
        World.FindComponents(allCells);
        foreach (var c in allCells) c.Show();
        allCells.Clear();
        if (was != null && was.GetComponent<UiButton>() is { } b) UiSystem.Of(World).Focus(b);
    }
}
