using System.Numerics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tweening;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// On the player: flies the player to a jump pad's landing point. The player's object slides straight to the point
/// in <see cref="lobTime"/> seconds while its <see cref="core"/> (head and camera) rises <see cref="lobHeight"/> and
/// falls back, so the view follows an arc; the walker stands aside for the flight and half a second after it.
/// </summary>
public sealed class PlayerJumpPad : Component
{
    /// <summary>The child that rises and falls during a jump (the player's "core", holding head and camera).</summary>
    public SceneObject? core;
    public float lobHeight = 6f;
    public float lobTime = 0.9f;
    public PlayerWalker? fpsRigid;
    public float stepHeight = 3f;
    public float stepTime = 0.15f;
    public Vector3 targetPosition;
    public Vector3 targetStep;

    /// <summary>What the flight's closing fade calls on the player's object; nothing answers it.</summary>
    public const string CleanUpMessage = "CleanUp";

    /// <summary>Writing it starts a jump to that point and raises the walker's jump-pad flag for the flight.</summary>
    public Vector3 TargetPosition
    {
        get => targetPosition;
        set
        {
            targetPosition = value;
            JumpPadActivation();
            StartRoutine(JumpPadDamagePermit());
        }
    }

    /// <summary>Writing it starts a short hop to that point (no walker flag).</summary>
    public Vector3 TargetStep
    {
        get => targetStep;
        set
        {
            targetStep = value;
            StepActivation();
        }
    }

    protected override void OnCreated()
    {
        if (core == null) core = Transform.Find("core")?.Object;
    }

    protected override void OnStarted() => fpsRigid = GetComponent<PlayerWalker>();

    public void JumpPadActivation() => Lob(lobHeight, lobTime, targetPosition);

    public void StepActivation() => Lob(stepHeight, stepTime, targetStep);

    void Lob(float height, float time, Vector3 to)
    {
        if (core != null)
        {
            Tween.MoveBy(core, new Vector3(0f, height, 0f), time * 0.5f, ease: Ease.QuadOut);
            Tween.MoveBy(core, new Vector3(0f, -height, 0f), time * 0.5f, delay: time * 0.5f, ease: Ease.CubicIn);
        }
        Tween.MoveTo(Object, to, time, ease: Ease.Linear);
        // The closing fade works on the player object's own materials only. The root carries no renderers (the
        // weapon, hands, legs and body are children with opaque materials, which a fade would turn transparent),
        // so nothing visible fades, and the fade still ends with its "CleanUp" call, which nothing answers.
        Tween.FadeTo(Object, 0f, 0.5f, delay: 3f, onComplete: CleanUpMessage, includeChildren: false);
    }

    IEnumerator<Wait> JumpPadDamagePermit()
    {
        if (fpsRigid == null) yield break;
        fpsRigid.usingJumpPad = true;
        yield return Wait.Seconds(lobTime + 0.5f);
        fpsRigid.usingJumpPad = false;
    }
}
