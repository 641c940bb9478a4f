using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// Marks the root of an animated character whose limbs carry bodiless colliders (its hit boxes: solid, not
/// reporting contacts, not triangle meshes, with no <see cref="PhysicsBody"/> on them or above them). While nothing
/// loose is near the character, the physics step leaves those colliders where they last stood, and the world's
/// casts, overlaps, trigger volumes and contact sweeps bring them to the character's pose of the moment when they
/// come within one sphere around it; so a step in which nobody looks, shoots or walks at the character costs
/// nothing for its limbs. A dynamic body coming near (a corpse falling, a thrown prop, a bolt) puts them back under
/// the step, where they follow the pose every step and the body bounces off them as off any moving collider, until
/// it has been gone for a second.
/// </summary>
public sealed class HitBoxGroup : Component
{
    internal PhysicsWorld? world;
    internal readonly List<Collider> members = new();
    internal int listIndex = -1;
    /// <summary>World radius around the object's origin that holds every member in any pose.</summary>
    internal float radius;
    internal bool stepped;
    internal bool near;
    internal int quietSteps;
    internal bool rescale;

    /// <summary>The hit boxes the group holds now.</summary>
    public int Count => members.Count;

    /// <summary>Whether the physics step moves the hit boxes now (something loose is near).</summary>
    public bool IsStepped => stepped;

    protected override void OnEnabled() => World.Physics.AddGroup(this);

    protected override void OnDisabled() => World.Physics.RemoveGroup(this);
}
