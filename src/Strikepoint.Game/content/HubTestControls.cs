using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The hub test's ways to hurt its target dummies before weapons exist: K knocks down the standing dummy
/// nearest the middle of the view (within <see cref="killCone"/> degrees), and fire (held) shoots the stand-in
/// weapon in hand: each round is a ray from the camera that deals <see cref="shotDamage"/> to a dummy it
/// strikes and lights the hit marker. N raises the no-internet notice, which nothing else in the game raises yet.
/// </summary>
/// <remarks>HACK: hubtest only, until the player's weapons and the enemy damage receivers exist.</remarks>
public sealed class HubTestControls : Component, IFrameUpdate
{
    public float killCone = 35f;
    public float shotDamage = 40f;
    public float shotRange = 80f;
    public TargetDummyStandIn[] dummies = Array.Empty<TargetDummyStandIn>();
    public PlayerState? player;

    bool kWasDown, nWasDown;

    void IFrameUpdate.OnFrame()
    {
        if (World.Clock.TimeScale <= 0f || player == null || player.hitPoints < 1f) return;
        bool kDown = World.Input.Raw.IsDown(InputControl.K);
        bool kPressed = kDown && !kWasDown;
        kWasDown = kDown;
        var eye = World.Rendering.MainCamera?.Transform;
        if (eye == null) return;

        if (kPressed) NearestInView(eye)?.Kill();
        bool nDown = World.Input.Raw.IsDown(InputControl.N);
        if (nDown && !nWasDown) player.dataComps?.pauseMan_ref?.ActivateNoInternetCanvas();
        nWasDown = nDown;

        if (player.input == null || !player.input.fireHold) return;
        if (player.weapons?.currentWeaponBehavior is not StandInWeapon gun || gun.weaponNumber == 0 || !gun.TryFire()) return;
        if (World.Physics.Raycast(eye.Position, eye.Forward, shotRange, ~(1 << Common.Layers.Player), out var hit))
        {
            var dummy = hit.Object.GetComponentInParent<TargetDummyStandIn>();
            if (dummy != null && !dummy.IsDead)
            {
                dummy.ApplyDamage(shotDamage);
                player.UpdateHitTime();
            }
        }
    }

    TargetDummyStandIn? NearestInView(Transform eye)
    {
        TargetDummyStandIn? best = null;
        float bestAngle = killCone;
        var forward = eye.Forward;
        for (int i = 0; i < dummies.Length; i++)
        {
            var d = dummies[i];
            if (d == null || d.IsDead || d.IsRemoved) continue;
            var to = d.Transform.Position + new System.Numerics.Vector3(0f, 1.2f, 0f) - eye.Position;
            float angle = Engine.Mathematics.MathEx.Angle(forward, to);
            if (angle <= bestAngle)
            {
                bestAngle = angle;
                best = d;
            }
        }
        return best;
    }
}
