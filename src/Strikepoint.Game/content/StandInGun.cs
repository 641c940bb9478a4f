using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content;

/// <summary>
/// A gun shape in the first-person layer under the player's weapon root, for scenes without real weapons (the
/// proving ground), so the weapon pose, bob and sway can be seen. It is built once the player has started,
/// after the inventory took its weapons from the root's children, so the inventory never counts it as one.
/// </summary>
public sealed class StandInGun : Component
{
    public Material? metal;
    public Material? grip;

    protected override void OnStarted()
    {
        var root = Transform.FindDeep("Weapons");
        if (root == null)
        {
            World.Log.Warning($"StandInGun on '{Object.Name}': no 'Weapons' root to hold the gun");
            return;
        }
        var m = metal ?? new Material("StandInMetal", new Color(0.32f, 0.34f, 0.37f));
        var g = grip ?? new Material("StandInGrip", new Color(0.13f, 0.12f, 0.11f));
        var gun = root.Object.CreateChild("Stand-in Gun", new Vector3(0.2f, -0.2f, -0.42f));
        Part(gun, "Body", Vector3.Zero, new Vector3(0.055f, 0.075f, 0.32f), m);
        Part(gun, "Grip", new Vector3(0f, -0.08f, 0.09f), new Vector3(0.045f, 0.11f, 0.055f), g);
        Part(gun, "Magazine", new Vector3(0f, -0.08f, -0.03f), new Vector3(0.04f, 0.1f, 0.05f), g);
        Part(gun, "Barrel", new Vector3(0f, 0.015f, -0.24f), new Vector3(0.028f, 0.028f, 0.18f), m);
        Part(gun, "Sight", new Vector3(0f, 0.05f, 0.02f), new Vector3(0.02f, 0.025f, 0.05f), g);
    }

    static void Part(SceneObject parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name, position);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.SharedMaterial = material;
            r.Layer = RenderLayer.FirstPersonView;
            r.CastShadows = false;
        });
    }
}
