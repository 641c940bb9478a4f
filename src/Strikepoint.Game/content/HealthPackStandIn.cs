using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// A first-aid kit on the floor: walking over it heals the player by <see cref="healAmount"/> and removes it. A
/// player at full health leaves it lying, so it is still there when needed.
/// </summary>
/// <remarks>HACK: a stand-in until the health pickup lands; that one also pops, plays a sound and can be used.</remarks>
public sealed class HealthPackStandIn : Component, ITriggerHandler
{
    public float healAmount = 40f;

    bool taken;

    static readonly Lazy<(Material box, Material cross)> looks = new(() => (
        new Material("First Aid Box", new Color(0.92f, 0.92f, 0.9f)),
        new Material("First Aid Cross", new Color(0.8f, 0.1f, 0.1f)) { EmissionColor = new Color(0.5f, 0.05f, 0.05f) }));

    /// <summary>Places a kit with its base on <paramref name="feet"/>.</summary>
    public static SceneObject Place(World world, Vector3 feet)
    {
        var (box, cross) = looks.Value;
        var o = world.CreateObject("First Aid Kit");
        o.Transform.Position = feet;
        var body = o.CreateChild("Box", new Vector3(0f, 0.12f, 0f));
        body.Transform.LocalScale = new Vector3(0.45f, 0.24f, 0.32f);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = box; });
        var bar = o.CreateChild("Cross A", new Vector3(0f, 0.245f, 0f));
        bar.Transform.LocalScale = new Vector3(0.22f, 0.01f, 0.07f);
        bar.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = cross; });
        var bar2 = o.CreateChild("Cross B", new Vector3(0f, 0.245f, 0f));
        bar2.Transform.LocalScale = new Vector3(0.07f, 0.01f, 0.22f);
        bar2.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = cross; });
        // A generous trigger: brushing past counts.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 1.6f, 1.2f); c.Center = new Vector3(0f, 0.8f, 0f); c.IsTrigger = true; });
        o.AddComponent<HealthPackStandIn>();
        return o;
    }

    public void OnTriggerEnter(Collider other) => TryHeal(other);

    public void OnTriggerStay(Collider other) => TryHeal(other);

    public void OnTriggerExit(Collider other) { }

    void TryHeal(Collider other)
    {
        if (taken || !other.Object.CompareTag(Tags.Player)) return;
        var state = other.Object.GetComponentInParent<PlayerState>();
        if (state == null || state.hitPoints < 1f || state.hitPoints >= state.maximumHitPoints) return;
        taken = true;
        state.HealPlayer(healAmount);
        Object.Remove();
    }
}
