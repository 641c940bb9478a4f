using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// The crosshair as the player set it: style (cross, cross and dot, dot, circle), size, colour and a dark outline
/// that keeps it readable on any wall. The framework's crosshair still shows, hides and spreads the ticks; this only
/// paints them, so a hidden style's parts are drawn clear rather than switched off.
/// </summary>
public sealed class CrosshairLook : Component, IFrameUpdate
{
    public static readonly Color[] Colours =
    [
        new(0.95f, 0.95f, 0.93f, 0.92f),
        new(0.35f, 1f, 0.45f, 0.95f),
        new(1f, 0.9f, 0.2f, 0.95f),
        new(0.25f, 0.95f, 1f, 0.95f),
        new(1f, 0.35f, 0.9f, 0.95f),
    ];

    public UiImage?[] ticks = Array.Empty<UiImage?>();
    public UiImage? dot;
    public UiImage? ring;

    int shownStyle = -1, shownColour = -1;
    float shownSize = -1f;
    bool shownOutline;

    void IFrameUpdate.OnFrame()
    {
        int style = GameSettings.Choice(GameSettings.CrosshairStyle);
        int colour = Math.Clamp(GameSettings.Choice(GameSettings.CrosshairColour), 0, Colours.Length - 1);
        float size = GameSettings.Get(GameSettings.CrosshairSize);
        bool outline = GameSettings.IsOn(GameSettings.CrosshairOutline);
        if (style == shownStyle && colour == shownColour && size == shownSize && outline == shownOutline) return;
        shownStyle = style;
        shownColour = colour;
        shownSize = size;
        shownOutline = outline;

        var ink = Colours[colour];
        var clear = new Color(ink.R, ink.G, ink.B, 0f);
        bool cross = style is 0 or 1, withDot = style is 1 or 2, circle = style == 3;
        for (int i = 0; i < ticks.Length; i++) Paint(ticks[i], cross ? ink : clear, outline && cross);
        Paint(dot, withDot || circle ? ink : clear, outline && (withDot || circle));
        Paint(ring, circle ? ink : clear, false);
        Transform.LocalScale = new Vector3(size, size, 1f);
    }

    static void Paint(UiImage? image, Color color, bool outline)
    {
        if (image == null) return;
        image.Color = color;
        var rim = image.GetComponent<UiOutline>();
        if (rim != null)
        {
            rim.Enabled = outline;
            rim.Color = new Color(0f, 0f, 0f, 0.85f);
            rim.Thickness = 1.5f;
        }
    }
}
