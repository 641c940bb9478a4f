using System.Globalization;
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A HUD ammo counter: the weapon in hand writes its numbers each frame and this turns them into text after the
/// frame's updates, rewriting the text's characters only when a number changed (no string is built).
/// The offsets shift the counter from where content placed it, in canvas units (right and down positive).
/// </summary>
public sealed class AmmoText : Component, IAfterFrameUpdate
{
    public int loaded;
    public int reserve;
    public float horizontalOffset;
    public float verticalOffset;
    public bool showMags = true;
    /// <summary>False for a weapon without ammunition (bare hands, a knife): the counter shows nothing.</summary>
    public bool showCount = true;
    public UiText? text;

    int shownLoaded = int.MinValue, shownReserve = int.MinValue;
    bool shownMags, shownCount = true;
    float shownH = float.NaN, shownV = float.NaN;
    UiElement? element;
    Vector2 basePosition;

    protected override void OnCreated()
    {
        text ??= GetComponent<UiText>();
        element = GetComponent<UiElement>();
        if (element != null) basePosition = element.AnchoredPosition;
    }

    void IAfterFrameUpdate.OnAfterFrame() => Refresh();

    /// <summary>Brings the text and placement up to date with the fields.</summary>
    public void Refresh()
    {
        if (text != null && (loaded != shownLoaded || reserve != shownReserve || showMags != shownMags || showCount != shownCount))
        {
            shownLoaded = loaded;
            shownReserve = reserve;
            shownMags = showMags;
            shownCount = showCount;
            // Formatted into a stack buffer and copied into the text's own: a counter that ticks every shot builds
            // no string.
            Span<char> buffer = stackalloc char[32];
            int n = 0;
            if (showCount)
            {
                if (showMags)
                {
                    loaded.TryFormat(buffer, out n, default, CultureInfo.InvariantCulture);
                    " / ".CopyTo(buffer[n..]);
                    n += 3;
                }
                reserve.TryFormat(buffer[n..], out int m, default, CultureInfo.InvariantCulture);
                n += m;
            }
            text.SetText(buffer[..n]);
        }
        if (element != null && (horizontalOffset != shownH || verticalOffset != shownV))
        {
            shownH = horizontalOffset;
            shownV = verticalOffset;
            float h = float.IsFinite(horizontalOffset) ? horizontalOffset : 0f;
            float v = float.IsFinite(verticalOffset) ? verticalOffset : 0f;
            element.AnchoredPosition = basePosition + new Vector2(h, v);
        }
    }
}
