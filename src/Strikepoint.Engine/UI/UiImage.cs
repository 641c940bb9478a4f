using System.Numerics;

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
    /// <summary>The usual side: left for horizontal, bottom for vertical, top for radial.</summary>
    Default,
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
    /// not fit the method counts as <see cref="FillOrigin.Default"/>.</summary>
    public FillOrigin FillOrigin { get; set; }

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

    /// <summary>Points a radial fill's outline can have: start, end and up to four corners.</summary>
    public const int MaxRadialPoints = 6;

    /// <summary>
    /// The edge of a radial fill as fractions of the rectangle (0,0 top left, 1,1 bottom right), in sweep order:
    /// the start, every corner passed, the end. With the centre (0.5, 0.5) they make a fan that covers exactly the
    /// filled part, since the edge is straight between corners. Returns how many points were written (0 when
    /// nothing shows); <paramref name="points"/> needs <see cref="MaxRadialPoints"/> entries.
    /// </summary>
    public int GetRadialOutline(Span<Vector2> points, float aspect = 1f)
    {
        if (fillAmount <= 0f || points.Length < MaxRadialPoints) return 0;
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 1f;
        // Screen y runs down, so growing angles turn clockwise on screen.
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = FillClockwise ? 1f : -1f;
        float sweep = fillAmount * MathF.Tau;
        // Work in a rectangle of the real proportions so the sweep angle is true on screen.
        float hw = 0.5f * aspect, hh = 0.5f;
        float corner = MathF.Atan2(hh, hw);
        Span<float> offsets = stackalloc float[4];
        offsets[0] = corner;
        offsets[1] = MathF.PI - corner;
        offsets[2] = MathF.PI + corner;
        offsets[3] = MathF.Tau - corner;
        for (int i = 0; i < 4; i++)
        {
            float a = (dir > 0f ? offsets[i] - start : start - offsets[i]) % MathF.Tau;
            offsets[i] = a < 0f ? a + MathF.Tau : a;
        }
        offsets.Sort();

        int n = 0;
        points[n++] = EdgePoint(start, hw, hh);
        for (int i = 0; i < 4; i++)
            if (offsets[i] > 1e-5f && offsets[i] < sweep - 1e-5f) points[n++] = EdgePoint(start + dir * offsets[i], hw, hh);
        points[n++] = EdgePoint(start + dir * sweep, hw, hh);
        return n;
    }

    static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float tx = MathF.Abs(c) > 1e-6f ? hw / MathF.Abs(c) : float.MaxValue;
        float ty = MathF.Abs(s) > 1e-6f ? hh / MathF.Abs(s) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(0.5f + c * t / (2f * hw), 0.5f + s * t / (2f * hh));
    }
}
