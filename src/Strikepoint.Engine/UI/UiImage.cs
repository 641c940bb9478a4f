namespace Strikepoint.Engine.UI;

/// <summary>How an image shows only part of itself (bars, timers).</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>Fills from <see cref="UiImage.FillOrigin"/> Left (default) or Right.</summary>
    Horizontal,

    /// <summary>Fills from <see cref="UiImage.FillOrigin"/> Bottom or Top.</summary>
    Vertical,

    /// <summary>A sweep around the centre starting at the <see cref="UiImage.FillOrigin"/> side.</summary>
    Radial360,
}

/// <summary>Where a fill starts.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A coloured rectangle or a picture, optionally partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="UiGraphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Left or Right for horizontal, Bottom or Top for vertical, any side for radial. A side that does
    /// not fit the method falls back to Left (horizontal) or Bottom (vertical).</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise (true, the default) or anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much shows, 0..1; NaN is ignored.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set { if (float.IsFinite(value)) fillAmount = Math.Clamp(value, 0f, 1f); }
    }

    public override bool CatchesClicks { get; set; } = true;

    /// <summary>
    /// The part of the image's rectangle that shows for a straight fill (horizontal or vertical), as fractions
    /// of the rectangle; the whole rectangle for no fill. The host draws this part (and the matching part of the
    /// picture). Radial fills are drawn from <see cref="FillAmount"/> directly.
    /// </summary>
    public UiRect VisibleFraction
    {
        get
        {
            float f = fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? new UiRect(1f - f, 0f, f, 1f) : new UiRect(0f, 0f, f, 1f),
                // y runs down: filling from the bottom shows the lower part.
                FillMethod.Vertical => FillOrigin == FillOrigin.Top ? new UiRect(0f, 0f, 1f, f) : new UiRect(0f, 1f - f, 1f, f),
                _ => new UiRect(0f, 0f, 1f, 1f),
            };
        }
    }
}
