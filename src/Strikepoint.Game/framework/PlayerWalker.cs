using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>Moves the player and publishes the movement state weapons and NPCs read.</summary>
public sealed class PlayerWalker : Component
{
    public CapsuleCollider capsule = null!;
    public PhysicsBody? body;
    public float inputX, inputY;
    public bool moving;
    public bool grounded = true, jumping;
    public float fallingDistance;
    public bool sprintActive;
    public bool canRun;
    public bool cancelSprint;
    public bool sprintForwardOnly = true;
    public bool sprintReload;
    public bool crouched, prone;
    public bool proneRisen;
    public float midPos = 0.9f;
    public float standingCamHeight = 0.9f;
    public float playerHeightMod = 1f;
    public float leanAmt;
    public Transform? leanObj;
    public Collider? leanCol;
    public bool underWater;
    public bool lowerGunForSwim;
    public bool hideWeapon;
    public bool lowerGunForClimb;
    public bool holdingObject;
    public float dropTime = GameTime.Never;
    public bool usingJumpPad;
}
