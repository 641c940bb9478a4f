using System.Globalization;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Hud;

/// <summary>Shows a slider's value beside it, whoever moved it: 0..1 as a percentage, or as a multiplier.</summary>
public sealed class SliderReadout : Component, IFrameUpdate
{
    public UiSlider? slider;
    public UiText? text;
    /// <summary>Show 1.25x rather than 125 %.</summary>
    public bool multiplier;
    float shown = float.NaN;

    void IFrameUpdate.OnFrame()
    {
        if (slider == null || text == null || slider.Value == shown) return;
        shown = slider.Value;
        text.Text = multiplier ? shown.ToString("0.00", CultureInfo.InvariantCulture) + "x"
            : ((int)MathF.Round(shown * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
