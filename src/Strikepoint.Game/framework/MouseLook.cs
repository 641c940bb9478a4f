using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the head: look input turns the player root (yaw) and the head (pitch, limited to ±89°), and the weapons'
/// recoil accumulators are paid out into the view a share at a time. The view is raw: no smoothing and no
/// acceleration, so a mouse move always turns the same angle and the view never drifts after the hand stops.
/// The head also carries the walker's lean roll and the current weapon's roll kick. <see cref="sensitivity"/> is
/// the level's own (the pause screen's slider sets it until the level ends); the player's stored sensitivities
/// are already in the look input, and the comfort settings scale the roll and the recoil kick here.
/// </summary>
public sealed class MouseLook : Component, IFrameUpdate
{
    public float sensitivity = 1f;
    public float verticalAngle;
    public float recoilX, recoilY;
    public bool dzAiming;
    public bool thirdPerson;

    /// <summary>Degrees turned per count of look input at sensitivity 1 (a mouse count is a pixel).</summary>
    public float degreesPerCount = 0.1f;
    public float minimumY = -89f;
    public float maximumY = 89f;
    /// <summary>Share of the pending recoil paid into the view per 1/60 s: a kick lands within about 0.15 s.</summary>
    public float recoilShare = 0.25f;
    /// <summary>Seconds the weapon's roll kick takes to return to level.</summary>
    public float rollKickTime = 0.2f;

    /// <summary>Current heading of the player root, degrees (positive turns left).</summary>
    public float horizontalAngle;

    PlayerInput? input;
    PlayerState? state;
    PlayerWalker? walker;
    Transform? root;
    float rollKick, rollKickStart;
    float lastShotTime = float.NaN;

    protected override void OnCreated()
    {
        state = GetComponentInParent<PlayerState>();
        var rootObj = state != null ? state.Object : Transform.Root.Object;
        root = rootObj.Transform;
        input = rootObj.GetComponent<PlayerInput>();
        walker = rootObj.GetComponent<PlayerWalker>();
        horizontalAngle = MathEx.ToEuler(root.Rotation).Y;
        verticalAngle = Math.Clamp(MathEx.WrapAngle(MathEx.ToEuler(Transform.LocalRotation).X), minimumY, maximumY);
    }

    void IFrameUpdate.OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (World.Clock.TimeScale <= 0f || root == null) return;

        float k = degreesPerCount * (float.IsFinite(sensitivity) ? sensitivity : 1f);
        if (state != null && state.zoomed && state.CurrentView is { } view && float.IsFinite(view.zoomSensitivity))
            k *= view.zoomSensitivity * GameSettings.Get(GameSettings.ZoomSensitivity);
        float lx = input != null ? input.lookX : 0f;
        float ly = input != null ? input.lookY : 0f;
        Turn(lx * k, ly * k);

        // Recoil: pay out a fixed share per 1/60 s of frame time, so the kick feels the same at any frame rate.
        if (!float.IsFinite(recoilX)) recoilX = 0f;
        if (!float.IsFinite(recoilY)) recoilY = 0f;
        float share = 1f - MathF.Pow(1f - Math.Clamp(recoilShare, 0f, 1f), dt * 60f);
        float rx = recoilX * share, ry = recoilY * share;
        recoilX -= rx;
        recoilY -= ry;
        if (MathF.Abs(recoilX) < 1e-4f) recoilX = 0f;
        if (MathF.Abs(recoilY) < 1e-4f) recoilY = 0f;
        // The kick setting scales what reaches the view; at 0 the recoil is still drained, so nothing is saved up.
        float kickScale = GameSettings.Get(GameSettings.CameraKick);
        Turn(rx * kickScale, ry * kickScale);

        UpdateRollKick();
        ApplyRotation();
    }

    /// <summary>Turns the view: right and up positive, degrees.</summary>
    public void Turn(float right, float up)
    {
        if (!float.IsFinite(right) || !float.IsFinite(up)) return;
        horizontalAngle = MathEx.WrapAngle(horizontalAngle - right);
        verticalAngle = Math.Clamp(verticalAngle + up, minimumY, maximumY);
    }

    void UpdateRollKick()
    {
        var view = state?.CurrentView;
        float now = World.Clock.Time;
        float shot = state?.CurrentWeapon?.shootStartTime ?? float.NaN;
        if (view != null && float.IsFinite(shot) && shot != lastShotTime)
        {
            if (!float.IsNaN(lastShotTime) && float.IsFinite(view.randZkick)) { rollKick = view.randZkick; rollKickStart = now; }
            lastShotTime = shot;
        }
        if (rollKick != 0f && now - rollKickStart >= rollKickTime) rollKick = 0f;
    }

    void ApplyRotation()
    {
        float kick = 0f;
        if (rollKick != 0f && rollKickTime > 0f) kick = rollKick * (1f - Math.Clamp((World.Clock.Time - rollKickStart) / rollKickTime, 0f, 1f));
        float roll = (walker != null ? walker.headRoll : 0f) * GameSettings.Get(GameSettings.ViewRoll)
            + kick * GameSettings.Get(GameSettings.CameraKick);
        root!.Rotation = MathEx.FromEuler(0f, horizontalAngle, 0f);
        Transform.LocalRotation = MathEx.FromEuler(verticalAngle, 0f, roll);
    }
}
