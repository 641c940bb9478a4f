using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// One line of the settings screen bound to one stored setting: a slider, or a button that steps through the
/// choices (click or Enter for the next, left and right either way). A change is applied and stored at once; the
/// line shows the value in force whenever it is shown or the value changes elsewhere (a section reset).
/// </summary>
public sealed class SettingControl : Component
{
    public Setting setting = null!;
    public UiSlider? slider;
    public UiButton? choice;
    public UiText? valueText;

    Action<Setting>? onChanged;
    bool writing;

    protected override void OnCreated()
    {
        if (slider != null)
        {
            slider.MinValue = setting.Min;
            slider.MaxValue = setting.Max;
            slider.KeyStep = setting.Step;
            slider.ValueChanged += OnSlider;
        }
        if (choice != null)
        {
            choice.OnClick = () => Step(1);
            choice.OnAdjust = Step;
        }
    }

    protected override void OnEnabled()
    {
        onChanged ??= OnSettingChanged;
        GameSettings.Changed += onChanged;
        Show();
    }

    protected override void OnDisabled()
    {
        if (onChanged != null) GameSettings.Changed -= onChanged;
    }

    void OnSlider(float v)
    {
        writing = true;
        try { GameSettings.Set(setting, v); }
        finally { writing = false; }
        ShowValue(GameSettings.Get(setting));
    }

    void Step(int direction) => GameSettings.Set(setting, setting.Stepped(GameSettings.Get(setting), direction));

    void OnSettingChanged(Setting changed)
    {
        if (changed == setting && !writing) Show();
    }

    /// <summary>Puts the control on the value in force.</summary>
    public void Show()
    {
        float v = GameSettings.Get(setting);
        slider?.SetValueWithoutNotify(v);
        ShowValue(v);
    }

    void ShowValue(float v)
    {
        if (valueText != null) valueText.Text = slider != null ? setting.Describe(v) : "\u25C0   " + setting.Describe(v) + "   \u25B6";
    }
}
