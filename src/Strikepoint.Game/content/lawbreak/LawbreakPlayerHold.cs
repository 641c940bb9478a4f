using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Lawbreak;

/// <summary>
/// Keeps the player still and unarmed-in-hand while the side is chosen and its intro plays, then, on the frame
/// the game starts, hands the controls back and turns the player to face the way the side's start faces.
/// </summary>
public sealed class LawbreakPlayerHold : Component, IFrameUpdate
{
    public GM_Lawbreak? manager;
    public SceneObject? player;
    /// <summary>Yaw in degrees the player faces at each side's start.</summary>
    public float copYaw, robberYaw;

    bool released;

    protected override void OnStarted() => Hold(true);

    public void OnFrame()
    {
        if (released || manager == null || !manager.gameStarted) return;
        released = true;
        Hold(false);
        float yaw = manager.playerTeam == Encounters.Lawbreak.Cop ? copYaw : robberYaw;
        if (player != null) player.Transform.Rotation = Engine.Mathematics.MathEx.FromEuler(0f, yaw, 0f);
        foreach (var look in LookComponents())
        {
            look.horizontalAngle = yaw;
            look.verticalAngle = 0f;
        }
    }

    void Hold(bool hold)
    {
        if (player == null) return;
        if (player.GetComponent<PlayerInput>() is { } input) input.Enabled = !hold;
        foreach (var look in LookComponents()) look.Enabled = !hold;
        if (player.GetComponent<CapsuleMover>() is { } mover && hold) mover.Teleport(player.Transform.Position);
    }

    IEnumerable<MouseLook> LookComponents()
    {
        var list = new List<MouseLook>();
        player?.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
