using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A pad that launches the player to its landing marker (<see cref="target"/>) when the player steps on it. The
/// landing point is read at that moment; the flight itself is the player's <see cref="PlayerJumpPad"/>.
/// </summary>
public sealed class JumpPad : Component, ITriggerHandler, IFrameUpdate
{
    /// <summary>The landing point; its marker is hidden on start.</summary>
    public Transform? target;
    public PlayerJumpPad? playerJump_ref;
    public DataComps? dataComp;
    /// <summary>Editor colour of the line from the pad to the landing point.</summary>
    public Color lineColour = new(0.2f, 0.9f, 1f);
    /// <summary>The pad's effect, turned toward the landing point each frame.</summary>
    public Transform? particlesTransform;
    /// <summary>Heard from the pad at each launch (content; not one of the rules above).</summary>
    public AudioClip? launchSound;

    protected override void OnStarted()
    {
        if (dataComp == null) dataComp = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        if (dataComp != null && playerJump_ref == null) playerJump_ref = dataComp.playerState_ref?.GetComponent<PlayerJumpPad>();
        if (target != null && target.Object.GetComponent<MeshRenderer>() is { } marker) marker.Enabled = false;
    }

    void IFrameUpdate.OnFrame()
    {
        if (particlesTransform == null || target == null) return;
        var d = target.Position - particlesTransform.Position;
        if (d.LengthSquared() > 1e-6f) particlesTransform.Rotation = MathEx.LookRotation(d, Vector3.UnitY);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || target == null) return;
        // Only the player flies. An NPC walking onto the pad is left alone: the only jump component the pad knows
        // is the player's, so reacting to NPCs would launch the player from across the level.
        if (!other.Object.CompareTag(Tags.Player)) return;
        if (playerJump_ref == null)
        {
            World.Log.Warning($"JumpPad '{Object.Name}': the player has no jump component; the pad does nothing");
            return;
        }
        playerJump_ref.TargetPosition = target.Position;
        if (launchSound != null) PositionalSound.PlayClipAt(World, launchSound, Transform.Position, 0.8f, 1f, 1f, 1f, 500f);
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
