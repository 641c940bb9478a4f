using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

/// <summary>Bobs a screen element up and down around where it started, on a sine of game time.</summary>
public sealed class UILabelBounce : Component, IFrameUpdate
{
    public float bounceHeight = 20f;
    public float bounceSpeed = 2f;
    UiElement? rectTransform;
    Vector2 originalPosition;

    protected override void OnStarted()
    {
        rectTransform = GetComponent<UiElement>();
        if (rectTransform != null) originalPosition = rectTransform.AnchoredPosition;
    }

    void IFrameUpdate.OnFrame()
    {
        if (rectTransform == null) return;
        // Canvas y grows downward, so "above" is the negative side.
        rectTransform.AnchoredPosition = new Vector2(originalPosition.X, originalPosition.Y - MathF.Sin(World.Clock.Time * bounceSpeed) * bounceHeight);
    }
}
