using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>Gives its physics body one push along the main camera's view (<see cref="thrustback"/> forward,
/// <see cref="thrustup"/> up) in the first physics step after it becomes active; once in its life unless something
/// sets <see cref="shouldIthrow"/> again.</summary>
public sealed class AddForceRBody : Component, IPhysicsStep
{
    public float thrustback;
    public float thrustup;
    public PhysicsBody? rb;
    public bool shouldIthrow = true;

    protected override void OnEnabled() => rb = GetComponent<PhysicsBody>();

    void IPhysicsStep.OnPhysicsStep()
    {
        if (!shouldIthrow) return;
        var cam = World.Rendering.MainCamera?.Transform;
        if (rb != null && cam != null) rb.AddForce(cam.Forward * thrustback + cam.Up * thrustup);
        shouldIthrow = false;
    }
}
