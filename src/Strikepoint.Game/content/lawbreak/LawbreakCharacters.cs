using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content.Lawbreak;

/// <summary>
/// The cops-and-robbers level's characters: the rifleman's body and tuning in each side's look. Cops wear navy
/// with a peaked cap and a gold badge: a flat, wide head outline. Robbers wear black-and-red hoops, a tall
/// beanie and a red bandana over the face: a rounded, taller head. The shapes tell them apart at a distance
/// even where colour does not.
/// </summary>
public static class LawbreakCharacters
{
    static readonly Lazy<Looks> cop = new(() => new Looks
    {
        Uniform = new Material("Cop Uniform", new Color(0.16f, 0.22f, 0.42f)),
        Trim = new Material("Cop Trim", new Color(0.07f, 0.07f, 0.09f)),
        Hat = new Material("Cop Cap", new Color(0.1f, 0.13f, 0.26f)),
        Accent = new Material("Cop Badge", new Color(0.95f, 0.78f, 0.3f)) { EmissionColor = new Color(0.25f, 0.2f, 0.05f) },
    });

    static readonly Lazy<Looks> robber = new(() => new Looks
    {
        Uniform = new Material("Robber Uniform", new Color(0.95f, 0.95f, 0.95f)) { MainTexture = LawbreakSkins.RobberSleeve },
        Trim = new Material("Robber Trim", new Color(0.1f, 0.1f, 0.11f)),
        Hat = new Material("Robber Beanie", new Color(0.12f, 0.12f, 0.13f)),
        Accent = new Material("Robber Bandana", new Color(0.72f, 0.14f, 0.12f)),
    });

    sealed class Looks
    {
        public Material Uniform = null!, Trim = null!, Hat = null!, Accent = null!;
    }

    public static Template Cop(string name, Action<AI>? configure = null) => Restyled(name, configure, cop.Value, robberLook: false);

    public static Template Robber(string name, Action<AI>? configure = null) => Restyled(name, configure, robber.Value, robberLook: true);

    static Template Restyled(string name, Action<AI>? configure, Looks look, bool robberLook)
    {
        var body = EnemyTemplates.Rifleman(name, configure);
        return new Template(name, root =>
        {
            body.Build(root);
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                string? paint = r.SharedMaterial?.Name;
                if (paint == null) continue;
                if (paint.EndsWith(" Uniform", StringComparison.Ordinal)) r.SharedMaterial = look.Uniform;
                else if (paint.EndsWith(" Trim", StringComparison.Ordinal) && r.Object.Name != "Helmet") r.SharedMaterial = look.Trim;
            }
            if (root.Transform.FindDeep("Helmet") is not { } helmet) return;
            var head = helmet.Parent!.Object;
            helmet.Object.GetComponent<MeshRenderer>()!.SharedMaterial = look.Hat;
            if (robberLook)
            {
                // A tall knitted beanie and a bandana across the lower face.
                helmet.Object.GetComponent<MeshRenderer>()!.Mesh = Mesh.Sphere;
                helmet.LocalPosition = new Vector3(0f, 0.09f, 0.01f);
                helmet.LocalScale = new Vector3(0.23f, 0.2f, 0.24f);
                Part(head, "Bandana", new Vector3(0f, -0.045f, -0.105f), new Vector3(0.2f, 0.09f, 0.05f), look.Accent);
            }
            else
            {
                // A flat peaked cap, wider than the head, and a badge on the chest.
                helmet.LocalPosition = new Vector3(0f, 0.1f, 0f);
                helmet.LocalScale = new Vector3(0.26f, 0.05f, 0.27f);
                Part(head, "Cap Peak", new Vector3(0f, 0.08f, -0.16f), new Vector3(0.2f, 0.015f, 0.1f), look.Hat);
                Part(head, "Cap Band", new Vector3(0f, 0.085f, -0.125f), new Vector3(0.12f, 0.03f, 0.02f), look.Accent);
                if (root.Transform.FindDeep(Animation.HumanoidRig.Chest) is { } chest)
                    Part(chest.Object, "Badge", new Vector3(-0.08f, 0.06f, -0.13f), new Vector3(0.05f, 0.06f, 0.015f), look.Accent);
            }
        });
    }

    static void Part(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var mesh = parent.CreateChild(name, center);
        mesh.Layer = Layers.Characters;
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; });
    }
}
