using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the main camera, a child of the head. Everything finds the player through it (<see cref="playerObj"/>,
/// <see cref="weaponObj"/>). It eases the camera's local rotation back to level, so a weapon's recoil kick
/// (written straight into that rotation) and the end of a camera clip settle instead of sticking, and it runs
/// the third-person view: the camera pulled back behind the head, stopped short of walls.
/// </summary>
public sealed class CameraController : Component, IFrameUpdate
{
    public SceneObject playerObj = null!;
    public SceneObject weaponObj = null!;
    public bool thirdPerson;
    public bool rotating;
    public float zoomDistance = 2.5f;

    /// <summary>Seconds for a kick in the camera's local rotation to halve.</summary>
    public float settleHalfLife = 0.08f;
    /// <summary>Third-person camera offset from the head beside the distance: over the right shoulder, a little up.</summary>
    public float thirdPersonSide = 0.45f;
    public float thirdPersonHeight = 0.3f;
    /// <summary>Seconds the camera takes to move between first and third person.</summary>
    public float viewChangeTime = 0.12f;
    public float firstPersonNear = 0.05f;
    public float thirdPersonNear = 0.1f;
    /// <summary>What the third-person camera keeps clear of.</summary>
    public int cameraCollisionMask = PhysicsLayers.All & ~(1 << Layers.Player) & ~(1 << Layers.Water) & ~(1 << Layers.Characters);

    Camera? cam;
    PlayerInput? input;
    MouseLook? look;
    VisibleBody? visibleBody;
    Vector3 positionVelocity;
    float distance;

    protected override void OnCreated()
    {
        cam = GetComponent<Camera>();
        if (playerObj == null)
        {
            var state = GetComponentInParent<PlayerState>();
            playerObj = state != null ? state.Object : Transform.Root.Object;
        }
        if (weaponObj == null)
        {
            var weapons = Transform.Find("Weapons");
            if (weapons != null) weaponObj = weapons.Object;
            else World.Log.Warning($"CameraController on '{Object.Name}': no 'Weapons' child; weapons have no root");
        }
        input = playerObj.GetComponent<PlayerInput>();
        look = GetComponentInParent<MouseLook>();
        visibleBody = playerObj.GetComponent<VisibleBody>();
        if (cam != null) cam.Near = thirdPerson ? thirdPersonNear : firstPersonNear;
    }

    protected override void OnStarted() => SetThirdPerson(thirdPerson, immediate: true);

    void IFrameUpdate.OnFrame()
    {
        if (input != null && input.toggleViewPress && World.Clock.TimeScale > 0f) SetThirdPerson(!thirdPerson, immediate: false);
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;

        // Recoil kicks and the tail of camera clips decay toward level at a fixed half-life.
        float t = 1f - MathF.Pow(0.5f, dt / MathF.Max(settleHalfLife, 1e-3f));
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, t);

        var target = Vector3.Zero;
        if (thirdPerson) target = ThirdPersonOffset();
        Transform.LocalPosition = SmoothTowards(Transform.LocalPosition, target, dt);
    }

    /// <summary>Switches the view; the body and the near plane follow at once, the camera glides.</summary>
    public void SetThirdPerson(bool on, bool immediate)
    {
        thirdPerson = on;
        if (look != null) look.thirdPerson = on;
        if (cam != null)
        {
            cam.Near = on ? thirdPersonNear : firstPersonNear;
            cam.ShowFirstPersonLayer = !on;
        }
        visibleBody?.SetThirdPerson(on);
        if (immediate)
        {
            Transform.LocalPosition = on ? ThirdPersonOffset() : Vector3.Zero;
            positionVelocity = Vector3.Zero;
        }
    }

    Vector3 ThirdPersonOffset()
    {
        var parent = Transform.Parent;
        var wanted = new Vector3(thirdPersonSide, thirdPersonHeight, MathF.Max(zoomDistance, 0f));
        if (parent == null) return wanted;
        float length = wanted.Length();
        if (length < 1e-4f) return wanted;
        var from = parent.Position;
        var dir = parent.TransformDirection(wanted / length);
        float reach = length;
        if (World.Physics.SphereCast(from, 0.2f, dir, length, cameraCollisionMask, out var hit)) reach = MathF.Max(hit.Distance - 0.05f, 0.1f);
        distance = reach;
        return wanted * (reach / length);
    }

    Vector3 SmoothTowards(Vector3 current, Vector3 target, float dt)
    {
        float x = positionVelocity.X, y = positionVelocity.Y, z = positionVelocity.Z;
        float st = MathF.Max(viewChangeTime, 1e-3f);
        var r = new Vector3(
            MathEx.SmoothDamp(current.X, target.X, ref x, st, dt),
            MathEx.SmoothDamp(current.Y, target.Y, ref y, st, dt),
            MathEx.SmoothDamp(current.Z, target.Z, ref z, st, dt));
        positionVelocity = new Vector3(x, y, z);
        // Walls come first: never glide through the wall the camera is being pulled in front of.
        if (thirdPerson && target.Z < r.Z) r = target;
        return r;
    }

    /// <summary>Third-person distance actually used after walls (metres).</summary>
    public float CurrentDistance => thirdPerson ? distance : 0f;
}
