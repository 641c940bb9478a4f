using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>One binding of a controls line (keyboard and mouse or gamepad, first or second): shows what it is bound
/// to and, clicked, asks the prompt for a new one.</summary>
public sealed class BindingCell : Component
{
    public BindingRow row = null!;
    public BindingDevice device;
    public int slot;
    public UiText? label;
    public RebindPrompt? prompt;

    readonly InputBinding[] cells = new InputBinding[InputAction.MaxBindings];

    protected override void OnCreated()
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.OnClick = () => prompt?.Begin(this);
    }

    protected override void OnEnabled() => Show();

    /// <summary>The binding in this cell now, if any.</summary>
    public InputBinding? Current
    {
        get
        {
            int n = Rebinding.Cells(World.Input, row, device, cells);
            return slot < n ? cells[slot] : null;
        }
    }

    public void Show()
    {
        if (label == null) return;
        label.Text = Current is { } b ? Rebinding.Describe(b) : "\u2014";
        label.Color = Current != null ? HudStyle.Ink : HudStyle.Muted;
    }
}
