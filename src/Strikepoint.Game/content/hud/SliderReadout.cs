using System.Globalization;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Hud;

/// <summary>Shows a 0..1 slider's value as a percentage beside it, whoever moved it.</summary>
public sealed class SliderReadout : Component, IFrameUpdate
{
    public UiSlider? slider;
    public UiText? text;
    float shown = float.NaN;

    void IFrameUpdate.OnFrame()
    {
        if (slider == null || text == null || slider.Value == shown) return;
        shown = slider.Value;
        text.Text = ((int)MathF.Round(shown * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
