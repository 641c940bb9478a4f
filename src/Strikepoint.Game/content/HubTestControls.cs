using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The hub test's shortcuts: K knocks down the standing soldier nearest the middle of the view (within
/// <see cref="killCone"/> degrees), so the goal can be reached without a fight; N raises the no-internet notice,
/// which nothing else in the game raises yet.
/// </summary>
public sealed class HubTestControls : Component, IFrameUpdate
{
    public float killCone = 35f;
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
