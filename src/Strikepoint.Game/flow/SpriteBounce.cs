/*
 * Runs up to two independent looping routines on the object's own UI components, one for size and
 * one for colour. Enabling the object looks up those components, records the element's current
 * scale and starts the routines that are switched on. Each routine goes out and back, advancing by
 * the frame's delta time, and checks only at the end of a full cycle whether the object is still
 * active.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Makes an image pulse in size and, optionally, flash between two colours while it is active. The heart next to
/// the health bar is one; the player's state rewrites its scales and time as hit points fall.
/// </summary>
public class SpriteBounce : Component
{
    /// <summary>
    /// Tested only on enabling, like animateColor, so a later change waits for the next enabling.
    /// </summary>
    internal bool animateScale = true;
    Vector2 initialScale = Vector2.One;
    /// <summary>
    /// The scales and time are read each frame, so new values alter a pulse already running.
    /// </summary>
    public float maxScale = 1.1f;
    public float minScale = 0.95f;
    public float animTime = 1f;
    internal bool animateColor;
    UiGraphic? image;
    internal Color startAnimColour = Color.White;
    internal Color endAnimColour = Color.White;
    internal float colorAnimTime = 0.5f;

    UiElement? element;

    /// <summary>The scale recorded when the element was last enabled.</summary>
    public Vector2 InitialScale => initialScale;

    protected override void OnEnabled()
    {
        element = GetComponent<UiElement>();
        if (animateScale && element != null)
        {
            initialScale = element.Scale;
            StartRoutine(Pulse());
        }
        if (animateColor)
        {
            image = GetComponent<UiGraphic>();
            if (image != null) StartRoutine(Flash());
        }
    }

    /// <summary>
    /// With the defaults a cycle takes about 2.2 seconds: 1 up, 0.1 held, 1 down, 0.1 held. An
    /// animTime of 0 skips both loops, leaving just the holds.
    /// </summary>
    IEnumerator<Wait> Pulse()
    {
        while (true)
        {
            float timer = 0f;
            while (timer < animTime)
            {
                timer += World.Clock.DeltaTime;
                SetScale(MathEx.Lerp(minScale, maxScale, timer / animTime));
                yield return Wait.Frame;
            }
            yield return Wait.Seconds(0.1f);
            timer = 0f;
            while (timer < animTime)
            {
                timer += World.Clock.DeltaTime;
                SetScale(MathEx.Lerp(maxScale, minScale, timer / animTime));
                yield return Wait.Frame;
            }
            yield return Wait.Seconds(0.1f);
            if (!Object.ActiveInHierarchy) yield break;
        }
    }

    IEnumerator<Wait> Flash()
    {
        while (true)
        {
            float timer = 0f;
            while (timer < colorAnimTime)
            {
                timer += World.Clock.DeltaTime;
                // OnEnabled starts this routine only after finding an image, hence the
                // null-forgiving access.
                image!.Color = Color.Lerp(startAnimColour, endAnimColour, timer / colorAnimTime);
                yield return Wait.Frame;
            }
            timer = 0f;
            while (timer < colorAnimTime)
            {
                timer += World.Clock.DeltaTime;
                image!.Color = Color.Lerp(endAnimColour, startAnimColour, timer / colorAnimTime);
                yield return Wait.Frame;
            }
            if (!Object.ActiveInHierarchy) yield break;
        }
    }

    void SetScale(float k)
    {
        // Multiplies the recorded scale, not the current one, so factors don't compound: (2, 1) at
        // 1.1 gives (2.2, 1.1).
        if (element != null) element.Scale = initialScale * k;
    }
}
