using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Moves the player through the level on the physics layer's <see cref="CapsuleMover"/> and publishes the movement
/// state that weapons and NPCs read: stance (stand, crouch, prone), sprint, jump and fall, lean, swimming.
/// It also places the head: camera height for the stance, lean offset, head bob, the dip of a landing and the
/// smoothing that keeps stairs from jerking the view.
/// Movement runs in the frame hook with the frame's game time, so the view moves every rendered frame
/// (a 50 Hz physics step under a 60 Hz screen would judder); the physics step only refreshes the flags.
/// </summary>
public sealed class PlayerWalker : Component, IFrameUpdate, IPhysicsStep
{
    // ---- published state (read by weapons, NPCs, the HUD) ----

    public CapsuleCollider capsule = null!;
    /// <summary>A body on the player root, if content gives it one; kept kinematic while a jump pad flies the player.</summary>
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

    // ---- designer values ----

    public float walkSpeed = 4.5f;
    public float sprintSpeed = 7.5f;
    public float crouchSpeed = 2.2f;
    public float proneSpeed = 1.1f;
    public float swimSpeed = 3f;
    /// <summary>Walking backwards is a little slower, so retreating under fire costs something.</summary>
    public float backwardSpeedFactor = 0.85f;
    /// <summary>How fast speed changes on the ground (m/s²): high, so starts and stops feel immediate.</summary>
    public float groundAcceleration = 45f;
    /// <summary>Speed change in the air (m/s²): enough to steer a jump, not to turn it around.</summary>
    public float airAcceleration = 6f;
    public float jumpHeight = 1.1f;
    public float gravity = 20f;
    /// <summary>Jump still allowed this long after running off an edge, and a press this early before landing counts.</summary>
    public float jumpGraceTime = 0.1f;
    public float standHeight = 1.8f;
    public float crouchHeight = 1.2f;
    public float proneHeight = 0.7f;
    /// <summary>Seconds the camera takes to settle at a new stance height.</summary>
    public float stanceSmoothTime = 0.1f;
    public float leanDistance = 0.45f;
    public float leanRollAngle = 8f;
    /// <summary>Full lean reached in 1 / leanSpeed seconds.</summary>
    public float leanSpeed = 5f;
    /// <summary>Vertical head bob when walking and when sprinting (metres).</summary>
    public float walkBobAmount = 0.035f;
    public float sprintBobAmount = 0.06f;
    /// <summary>Metres covered per step, walking and sprinting: the bob follows the feet, not the clock.</summary>
    public float walkStride = 0.75f;
    public float sprintStride = 1.05f;
    /// <summary>Water deep enough to swim in, measured from the feet.</summary>
    public float swimDepth = 1.1f;
    /// <summary>Depth of the feet while treading water at the surface: the eyes stay just above it.</summary>
    public float floatDepth = 1.45f;
    public float swimGravity = 2.5f;
    public float swimUpAcceleration = 9f;
    public float waterDrag = 2.5f;
    /// <summary>Layers the player walks on and bumps into.</summary>
    public int collisionMask = PhysicsLayers.All & ~(1 << Layers.Player) & ~(1 << Layers.Water);

    /// <summary>The object whose local position the walker sets (core/Head); found by name when empty.</summary>
    public Transform? head;

    // ---- run-time state others may read ----

    /// <summary>Vertical speed in m/s (up positive).</summary>
    public float verticalSpeed;
    /// <summary>The feet are in water deep enough to swim.</summary>
    public bool swimming;
    /// <summary>The feet are inside a water volume at all.</summary>
    public bool inWater;
    /// <summary>Step phase in radians (π per step) and bob strength 0..1: the weapon bob keeps time with the head.</summary>
    public float bobPhase;
    public float bobWeight;
    /// <summary>Head roll from leaning, degrees; the mouse look applies it.</summary>
    public float headRoll;

    CapsuleMover mover = null!;
    PlayerInput? input;
    PlayerState? state;
    Vector3 horizontalVelocity;
    float lastGroundedTime = GameTime.Never;
    float jumpPressedTime = GameTime.Never;
    float peakHeight;
    float midVelocity;
    float landOffset, landVelocity;
    float stepSmoothing;
    bool wasSprintHeld;
    bool reportedNoHead;
    WaterVolume? water;
    readonly List<Collider> overlaps = new();

    /// <summary>Horizontal velocity the walker is carrying (m/s, world axes).</summary>
    public Vector3 HorizontalVelocity => horizontalVelocity;

    /// <summary>The mover carrying the capsule.</summary>
    public CapsuleMover Mover => mover;

    /// <summary>The water volume the feet are in, if any.</summary>
    public WaterVolume? CurrentWater => water;

    protected override void OnCreated()
    {
        var existing = GetComponent<CapsuleMover>();
        if (existing == null && GetComponent<CapsuleCollider>() is { } given)
        {
            // Content gave the body a capsule of its own: walk with that size.
            standHeight = given.Height;
            existing = Object.AddComponent<CapsuleMover>(m =>
            {
                m.Height = given.Height;
                m.Radius = given.Radius;
                m.Center = given.Center;
            });
        }
        mover = existing ?? Object.AddComponent<CapsuleMover>(m => m.Height = standHeight);
        mover.CollisionMask = collisionMask;
        standHeight = mover.Height;
        capsule = mover.Capsule;
        body ??= GetComponent<PhysicsBody>();
        input = GetComponent<PlayerInput>();
        state = GetComponent<PlayerState>();
        head ??= Transform.Find("core/Head") ?? Transform.FindDeep("Head");
        if (leanObj == null && head != null) leanObj = head.Find("LeanObject");
        if (leanCol == null && leanObj != null) leanCol = leanObj.Object.GetComponent<Collider>();
        midPos = CamHeightFor(mover.Height);
        peakHeight = Transform.Position.Y;
    }

    void IPhysicsStep.OnPhysicsStep() => RefreshFlags();

    void IFrameUpdate.OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        ReadInput();
        if (dt > 0f)
        {
            if (usingJumpPad) FlyWithJumpPad();
            else Walk(dt);
            PlaceHead(dt);
        }
        RefreshFlags();
    }

    // ---- one frame of movement ----

    void ReadInput()
    {
        bool alive = state == null || state.hitPoints >= 1f;
        if (input != null && alive)
        {
            inputX = input.moveX;
            inputY = input.moveY;
        }
        else
        {
            inputX = inputY = 0f;
        }
    }

    void Walk(float dt)
    {
        float now = World.Clock.Time;
        bool alive = state == null || state.hitPoints >= 1f;
        var pin = alive ? input : null;
        if (body != null && !body.IsKinematic) body.IsKinematic = true;

        FindWater();
        bool wasGrounded = mover.IsGrounded;
        if (wasGrounded) lastGroundedTime = now;

        // Stance changes first, so this frame's speed and jump already know the stance.
        bool sprintHeld = pin != null && pin.sprintHold;
        bool sprintPressed = sprintHeld && !wasSprintHeld;
        wasSprintHeld = sprintHeld;
        cancelSprint = false;
        bool jumpPress = pin != null && pin.jumpPress;
        if (pin != null && Stance(pin, sprintPressed)) jumpPress = false;
        if (swimming && (crouched || prone)) TrySetStance(false, false);

        // Sprint: held, moving forward (or at all), standing on something, not firing or aiming.
        bool zoomed = state != null && state.zoomed;
        bool wantsSprint = sprintHeld && (sprintForwardOnly ? inputY > 0.1f : (MathF.Abs(inputX) + MathF.Abs(inputY)) > 0.1f);
        if (wantsSprint && pin != null && (pin.firePress || pin.zoomPress || pin.crouchPress || pin.pronePress)) cancelSprint = true;
        bool blocked = pin == null || pin.fireHold || pin.zoomHold || zoomed;
        sprintActive = wantsSprint && !blocked && !cancelSprint && !crouched && !prone && !swimming;

        // Horizontal: accelerate toward the wanted velocity in the player's heading.
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : swimming ? swimSpeed : sprintActive ? sprintSpeed : walkSpeed;
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = MathEx.SafeNormalize(forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var wish = right * inputX + forward * inputY;
        float wishLength = wish.Length();
        if (wishLength > 1f) wish /= wishLength;
        if (inputY < 0f) wish *= MathEx.Lerp(1f, backwardSpeedFactor, -inputY);
        var target = wish * speed;
        bool onGround = wasGrounded && !swimming;
        float accel = onGround ? groundAcceleration : swimming ? groundAcceleration * 0.25f : airAcceleration;
        if (!onGround && !swimming)
        {
            // In the air: steer and slow gently, but never speed up past what the jump carried (or the stance allows).
            float carried = new Vector3(horizontalVelocity.X, 0f, horizontalVelocity.Z).Length();
            horizontalVelocity = MathEx.MoveTowards(horizontalVelocity, target, accel * dt);
            float steered = horizontalVelocity.Length();
            float cap = MathF.Max(carried, speed);
            if (steered > cap) horizontalVelocity *= cap / steered;
        }
        else
        {
            horizontalVelocity = MathEx.MoveTowards(horizontalVelocity, target, accel * dt);
        }

        // Vertical: jumps, gravity, swimming. The move uses the frame's mean vertical speed, so a jump peaks at the
        // same height at 30 or 144 frames a second.
        if (jumpPress) jumpPressedTime = now;
        float speedBefore = verticalSpeed;
        if (swimming) Swim(pin, jumpPress, dt);
        else
        {
            bool canJump = !crouched && !prone && (wasGrounded || now - lastGroundedTime <= jumpGraceTime) && !jumping;
            if (canJump && now - jumpPressedTime <= jumpGraceTime && alive)
            {
                verticalSpeed = MathF.Sqrt(2f * gravity * MathF.Max(jumpHeight, 0f));
                jumping = true;
                jumpPressedTime = GameTime.Never;
                lastGroundedTime = GameTime.Never;
            }
            else if (wasGrounded && verticalSpeed <= 0f)
            {
                verticalSpeed = 0f;
            }
            speedBefore = verticalSpeed;
            verticalSpeed -= gravity * dt;
        }

        var move = horizontalVelocity * dt;
        move.Y = (swimming ? verticalSpeed : 0.5f * (speedBefore + verticalSpeed)) * dt;
        // Keep to the ground going down slopes and stairs: reach down as far as a step when ground is that close.
        if (wasGrounded && !jumping && !swimming && verticalSpeed <= 0f && GroundWithin(mover.StepOffset + 0.05f))
            move.Y = MathF.Min(move.Y, -(mover.StepOffset + 0.05f));

        float beforeY = Transform.Position.Y;
        var contacts = mover.Move(move);
        float dy = Transform.Position.Y - beforeY;

        bool nowGrounded = mover.IsGrounded;
        if ((contacts & MoverContacts.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
        // Walls eat the speed pushed into them, so a slide along a wall does not keep the speed of a run at it.
        var actual = mover.Velocity;
        if ((contacts & MoverContacts.Sides) != 0)
        {
            var flat = new Vector3(actual.X, 0f, actual.Z);
            if (flat.LengthSquared() < horizontalVelocity.LengthSquared()) horizontalVelocity = flat;
        }

        if (wasGrounded && nowGrounded && MathF.Abs(dy) > 0.08f) stepSmoothing = Math.Clamp(stepSmoothing - dy, -0.4f, 0.4f);
        if (nowGrounded && !wasGrounded) Land();
        if (nowGrounded && verticalSpeed < 0f) verticalSpeed = 0f;

        // Falls: metres dropped from the highest point since the feet left the ground.
        float y = Transform.Position.Y;
        if (nowGrounded || swimming)
        {
            peakHeight = y;
            fallingDistance = 0f;
        }
        else
        {
            if (y > peakHeight) peakHeight = y;
            fallingDistance = peakHeight - y;
        }

        Lean(pin, dt);
        UpdateBob(dt, nowGrounded);
    }

    /// <summary>Applies this frame's stance keys; true when the jump press was used to get up.</summary>
    bool Stance(PlayerInput pin, bool sprintPressed)
    {
        bool usedJump = false;
        if (pin.crouchPress)
        {
            if (prone) TrySetStance(true, false);
            else if (crouched) TrySetStance(false, false);
            else TrySetStance(true, false);
        }
        if (pin.pronePress && !swimming)
        {
            if (prone)
            {
                if (!TrySetStance(false, false)) TrySetStance(true, false);
            }
            else if (mover.IsGrounded)
            {
                TrySetStance(false, true);
            }
        }
        // Jump from a low stance gets up one level instead of jumping.
        if (pin.jumpPress && (crouched || prone))
        {
            if (prone) TrySetStance(true, false);
            else TrySetStance(false, false);
            jumpPressedTime = GameTime.Never;
            usedJump = true;
        }
        if (sprintPressed && (crouched || prone) && pin.moveY > 0.1f) TrySetStance(false, false);
        return usedJump;
    }

    /// <summary>Changes stance if the capsule fits; false when something overhead stops it.</summary>
    public bool TrySetStance(bool crouch, bool lieDown)
    {
        if (crouch && lieDown) crouch = false;
        float h = lieDown ? proneHeight : crouch ? crouchHeight : standHeight;
        if (h > mover.Height + 1e-4f && !mover.CanSetHeight(h)) return false;
        bool wasProne = prone;
        mover.SetHeight(h);
        crouched = crouch;
        prone = lieDown;
        if (wasProne && !prone) proneRisen = true;
        return true;
    }

    void Swim(PlayerInput? pin, bool jumpPress, float dt)
    {
        float depth = water != null ? water.SurfaceHeight - FeetHeight : 0f;
        jumping = false;
        verticalSpeed -= swimGravity * dt;
        if (pin != null && pin.jumpHold)
        {
            if (depth > floatDepth) verticalSpeed += swimUpAcceleration * dt;
            // At the surface: settle there, head above water, instead of popping out and falling back.
            else verticalSpeed = MathEx.MoveTowards(verticalSpeed, (depth - floatDepth) * 3f, swimUpAcceleration * dt);
        }
        verticalSpeed /= 1f + waterDrag * dt;
        // A jump at the surface hops out over a pool edge.
        if (jumpPress && depth < floatDepth + 0.15f)
        {
            verticalSpeed = MathF.Sqrt(2f * gravity * MathF.Max(jumpHeight, 0f));
            jumping = true;
        }
    }

    void Land()
    {
        jumping = false;
        float impact = -verticalSpeed;
        if (impact > 1f && !swimming) landVelocity -= MathF.Min(impact * 0.35f, 3f);
    }

    void FlyWithJumpPad()
    {
        // The pad's tween moves the player object; stay out of its way and pick up from wherever it ends.
        if (body != null && !body.IsKinematic) body.IsKinematic = true;
        verticalSpeed = 0f;
        horizontalVelocity = Vector3.Zero;
        jumping = false;
        fallingDistance = 0f;
        peakHeight = Transform.Position.Y;
        sprintActive = false;
    }

    void Lean(PlayerInput? pin, float dt)
    {
        float wanted = 0f;
        if (pin != null && !sprintActive && !prone && !swimming)
        {
            if (pin.leanLeftHold) wanted -= 1f;
            if (pin.leanRightHold) wanted += 1f;
        }
        // Lean only as far as the wall beside the head allows, so the camera never ends up inside it.
        if (wanted != 0f && head != null && head.Parent != null)
        {
            var from = head.Parent.TransformPoint(new Vector3(0f, midPos, 0f));
            var side = Transform.Right * wanted;
            if (World.Physics.SphereCast(from, 0.2f, side, leanDistance, collisionMask, out var hit))
                wanted *= Math.Clamp((hit.Distance - 0.05f) / leanDistance, 0f, 1f);
        }
        leanAmt = MathEx.MoveTowards(leanAmt, wanted, MathF.Max(leanSpeed, 0.01f) * dt);
        headRoll = -leanAmt * leanRollAngle;
    }

    void UpdateBob(float dt, bool onGround)
    {
        var flat = new Vector3(mover.Velocity.X, 0f, mover.Velocity.Z);
        float speed = flat.Length();
        float stride = canRun ? sprintStride : walkStride;
        bool bobbing = onGround && !swimming && speed > 0.2f;
        float wanted = bobbing ? Math.Clamp(speed / MathF.Max(walkSpeed, 0.1f), 0f, 1.6f) : 0f;
        bobWeight = MathEx.MoveTowards(bobWeight, wanted, dt * 6f);
        if (bobbing) bobPhase += speed * dt / MathF.Max(stride, 0.05f) * MathF.PI;
        else if (bobWeight <= 0f) bobPhase = 0f;
        if (bobPhase > MathF.PI * 64f) bobPhase -= MathF.PI * 64f;
    }

    void PlaceHead(float dt)
    {
        float targetCam = CamHeightFor(mover.Height);
        midPos = MathEx.SmoothDamp(midPos, targetCam, ref midVelocity, stanceSmoothTime, dt);
        if (proneRisen && (prone || MathF.Abs(midPos - targetCam) < 0.02f)) proneRisen = false;

        // Landing dip: a stiff spring, critically damped, stepped with its exact solution: a stepped spring this
        // stiff rings ever wider once frames run longer than about 1/15 s, and threw the view metres up and down.
        const float omega = 14f;
        float decay = MathF.Exp(-omega * dt);
        float carry = landVelocity + omega * landOffset;
        landOffset = (landOffset + carry * dt) * decay;
        landVelocity = (landVelocity - omega * carry * dt) * decay;
        stepSmoothing *= MathF.Exp(-dt / 0.06f);

        if (head == null)
        {
            if (!reportedNoHead) World.Log.Warning($"PlayerWalker on '{Object.Name}': no 'core/Head' child to place the view on");
            reportedNoHead = true;
            return;
        }
        float amp = (canRun ? sprintBobAmount : crouched || prone ? walkBobAmount * 0.6f : walkBobAmount) * MathF.Min(bobWeight, 1.2f)
            * Flow.GameSettings.Get(Flow.GameSettings.HeadBob);
        float bobY = amp * 0.5f * (MathF.Cos(2f * bobPhase) - 1f);
        float bobX = amp * 0.6f * MathF.Sin(bobPhase);
        float leanX = leanAmt * leanDistance;
        float leanDrop = MathF.Abs(leanAmt) * 0.06f;
        head.LocalPosition = new Vector3(leanX + bobX, midPos + bobY + landOffset + stepSmoothing - leanDrop, 0f);
    }

    /// <summary>Camera height above the origin for a capsule height: the eyes stay the same distance below the top.</summary>
    public float CamHeightFor(float capsuleHeight) => standingCamHeight - (standHeight - capsuleHeight);

    float FeetHeight => Transform.Position.Y + mover.Center.Y - MathF.Max(mover.Height, 2f * mover.Radius) * 0.5f;

    bool GroundWithin(float distance)
    {
        float r = mover.Radius * 0.9f;
        var center = Transform.Position + mover.Center;
        float toBottom = MathF.Max(mover.Height, 2f * mover.Radius) * 0.5f - r;
        if (!World.Physics.SphereCast(center, r, -Vector3.UnitY, toBottom + distance, collisionMask, out var hit)) return false;
        return hit.Normal.Y >= MathF.Cos(mover.SlopeLimit * MathEx.Deg2Rad) - 1e-3f;
    }

    void FindWater()
    {
        water = null;
        var feet = Transform.Position;
        feet.Y = FeetHeight + 0.05f;
        World.Physics.OverlapSphere(feet, 0.05f, 1 << Layers.Water, overlaps, includeTriggers: true);
        for (int i = 0; i < overlaps.Count; i++)
        {
            var w = overlaps[i].Object.GetComponent<WaterVolume>();
            if (w != null && w.IsActiveAndEnabled) { water = w; break; }
        }
        overlaps.Clear();
        inWater = water != null;
        float depth = water != null ? water.SurfaceHeight - FeetHeight : 0f;
        // Standing on the bottom of shallow water is wading; deep enough and off the bottom is swimming.
        swimming = inWater && depth > swimDepth && !(mover.IsGrounded && depth < floatDepth);
    }

    void RefreshFlags()
    {
        if (mover == null) return;
        grounded = !usingJumpPad && mover.IsGrounded;
        var flat = new Vector3(mover.Velocity.X, 0f, mover.Velocity.Z);
        float speed = flat.Length();
        bool hasInput = MathF.Abs(inputX) > 0.01f || MathF.Abs(inputY) > 0.01f;
        moving = hasInput && speed > 0.1f;
        canRun = sprintActive && grounded && speed > walkSpeed + 0.25f;
        lowerGunForSwim = swimming && !grounded;
        float eye = head != null ? head.Position.Y : Transform.Position.Y + midPos;
        underWater = water != null && eye < water.SurfaceHeight;
        if (capsule == null) capsule = mover.Capsule;
    }
}
