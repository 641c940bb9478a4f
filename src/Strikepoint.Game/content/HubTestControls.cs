using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The hub test's ways to hurt its soldiers while the arena carries stand-in weapons: K knocks down the standing
/// soldier nearest the middle of the view (within <see cref="killCone"/> degrees), and fire (held) shoots the
/// stand-in weapon in hand: each round is a ray from the camera that deals <see cref="shotDamage"/> as a player's
/// hit, through the struck limb (so the head hurts most), and lights the hit marker. N raises the no-internet notice, which nothing else in the game raises yet.
/// </summary>
/// <remarks>HACK: hubtest only, until the arena carries the player's real weapons.</remarks>
public sealed class HubTestControls : Component, IFrameUpdate
{
    public float killCone = 35f;
    public float shotDamage = 40f;
    public float shotRange = 80f;
    public CharacterDamage[] targets = Array.Empty<CharacterDamage>();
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

        if (kPressed && NearestInView(eye) is { } victim)
            victim.ApplyDamage(victim.hitPoints, Direction(eye.Position, victim), eye.Position, eye, true, false, null, 0f);
        bool nDown = World.Input.Raw.IsDown(InputControl.N);
        if (nDown && !nWasDown) player.dataComps?.pauseMan_ref?.ActivateNoInternetCanvas();
        nWasDown = nDown;

        if (player.input == null || !player.input.fireHold) return;
        if (player.weapons?.currentWeaponBehavior is not StandInWeapon gun || gun.weaponNumber == 0 || !gun.TryFire()) return;
        if (World.Physics.Raycast(eye.Position, eye.Forward, shotRange, ~(1 << Common.Layers.Player), out var hit))
        {
            var limb = hit.Object.GetComponent<BodyLocationDamage>();
            var npc = limb?.characterDamage ?? hit.Object.GetComponentInParent<CharacterDamage>();
            if (npc != null && npc.hitPoints > 0f)
            {
                if (limb != null) limb.ApplyDamage(shotDamage, eye.Forward, eye.Position, gun.Transform, true, false, true);
                else npc.ApplyDamage(shotDamage, eye.Forward, eye.Position, gun.Transform, true, false, null, 0f);
                player.UpdateHitTime();
            }
        }
    }

    static System.Numerics.Vector3 Direction(System.Numerics.Vector3 from, CharacterDamage to)
    {
        var d = to.Transform.Position + new System.Numerics.Vector3(0f, 1.2f, 0f) - from;
        return d.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(d) : System.Numerics.Vector3.Zero;
    }

    CharacterDamage? NearestInView(Transform eye)
    {
        CharacterDamage? best = null;
        float bestAngle = killCone;
        var forward = eye.Forward;
        for (int i = 0; i < targets.Length; i++)
        {
            var d = targets[i];
            if (d == null || d.IsRemoved || d.Object.IsRemoved || !(d.hitPoints > 0f)) continue;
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
