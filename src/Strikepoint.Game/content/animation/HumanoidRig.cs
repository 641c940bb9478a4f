using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// The body every animated character is built on: a tree of limb objects under the character's root (which
/// stands on the ground, facing −Z). Each limb object is a joint: its origin is where it turns (hip, knee,
/// shoulder), and its box hangs off it, centred at <see cref="Limb.Center"/>. Put the limb's renderer and
/// collider on a child at that centre, or on the limb with that offset, so the clips swing them about the joint.
/// The clips in <see cref="NpcClips"/> key these paths and expect these rest offsets; build bodies with
/// <see cref="Build"/> or at least with the same names and parents.
/// </summary>
/// <remarks>
/// Angles follow the engine's conventions: a positive pitch (X) swings a hanging arm or leg forward and tips
/// the spine back; a positive yaw (Y) turns to the character's left; a positive roll (Z) swings a hanging limb
/// out toward +X (the character's right). Left limbs sit on −X, right limbs on +X.
/// </remarks>
public static class HumanoidRig
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArmL", LowerArmL = "LowerArmL", HandL = "HandL";
    public const string UpperArmR = "UpperArmR", LowerArmR = "LowerArmR", HandR = "HandR";
    public const string UpperLegL = "UpperLegL", LowerLegL = "LowerLegL", FootL = "FootL";
    public const string UpperLegR = "UpperLegR", LowerLegR = "LowerLegR", FootR = "FootR";

    /// <summary>One joint of the body.</summary>
    /// <param name="Name">Object name (the corpse push looks for "Chest" by name).</param>
    /// <param name="Parent">Parent limb name; null for the hips, which hang off the character's root.</param>
    /// <param name="Path">Path below the character's root, as clips name it.</param>
    /// <param name="Offset">Rest local position of the joint in its parent.</param>
    /// <param name="Center">Centre of the limb's box in the joint's space.</param>
    /// <param name="Size">Box size (width, height, depth) in metres.</param>
    /// <param name="BodyPart">What a hit on this limb counts as.</param>
    public sealed record Limb(string Name, string? Parent, string Path, Vector3 Offset, Vector3 Center, Vector3 Size, DamagedBodyPart BodyPart);

    /// <summary>Height of the hip joint above the ground at rest.</summary>
    public const float HipHeight = 0.95f;

    /// <summary>Every limb, parents before children.</summary>
    public static readonly IReadOnlyList<Limb> Limbs = MakeLimbs();

    static Limb[] MakeLimbs()
    {
        var list = new List<Limb>();
        var paths = new Dictionary<string, string>();
        void Add(string name, string? parent, Vector3 offset, Vector3 center, Vector3 size, DamagedBodyPart part)
        {
            string path = parent == null ? name : paths[parent] + "/" + name;
            paths[name] = path;
            list.Add(new Limb(name, parent, path, offset, center, size, part));
        }

        Add(Hips, null, new(0f, HipHeight, 0f), new(0f, 0.03f, 0f), new(0.34f, 0.2f, 0.2f), DamagedBodyPart.Glutes);
        Add(Spine, Hips, new(0f, 0.12f, 0f), new(0f, 0.12f, 0f), new(0.3f, 0.24f, 0.18f), DamagedBodyPart.Stomach);
        Add(Chest, Spine, new(0f, 0.24f, 0f), new(0f, 0.14f, 0f), new(0.4f, 0.3f, 0.22f), DamagedBodyPart.Chest);
        Add(Neck, Chest, new(0f, 0.28f, 0f), new(0f, 0.04f, 0f), new(0.1f, 0.08f, 0.1f), DamagedBodyPart.Neck);
        Add(Head, Neck, new(0f, 0.08f, 0f), new(0f, 0.11f, -0.01f), new(0.21f, 0.23f, 0.23f), DamagedBodyPart.Head);
        foreach (var (side, x, upper, lower, hand) in new[]
        {
            ("L", -1f, DamagedBodyPart.UpperArmL, DamagedBodyPart.LowerArmL, DamagedBodyPart.HandL),
            ("R", 1f, DamagedBodyPart.UpperArmR, DamagedBodyPart.LowerArmR, DamagedBodyPart.HandR),
        })
        {
            Add("UpperArm" + side, Chest, new(0.24f * x, 0.25f, 0f), new(0f, -0.14f, 0f), new(0.1f, 0.28f, 0.1f), upper);
            Add("LowerArm" + side, "UpperArm" + side, new(0f, -0.28f, 0f), new(0f, -0.13f, 0f), new(0.09f, 0.26f, 0.09f), lower);
            Add("Hand" + side, "LowerArm" + side, new(0f, -0.26f, 0f), new(0f, -0.05f, 0f), new(0.08f, 0.1f, 0.05f), hand);
        }
        foreach (var (side, x, upper, lower, foot) in new[]
        {
            ("L", -1f, DamagedBodyPart.UpperLegL, DamagedBodyPart.LowerLegL, DamagedBodyPart.FootL),
            ("R", 1f, DamagedBodyPart.UpperLegR, DamagedBodyPart.LowerLegR, DamagedBodyPart.FootR),
        })
        {
            Add("UpperLeg" + side, Hips, new(0.1f * x, -0.02f, 0f), new(0f, -0.22f, 0f), new(0.14f, 0.44f, 0.14f), upper);
            Add("LowerLeg" + side, "UpperLeg" + side, new(0f, -0.44f, 0f), new(0f, -0.22f, 0f), new(0.12f, 0.44f, 0.12f), lower);
            Add("Foot" + side, "LowerLeg" + side, new(0f, -0.44f, 0f), new(0f, -0.025f, -0.05f), new(0.1f, 0.05f, 0.24f), foot);
        }
        return list.ToArray();
    }

    /// <summary>The limb of that name, or null.</summary>
    public static Limb? Find(string name)
    {
        for (int i = 0; i < Limbs.Count; i++)
            if (Limbs[i].Name == name) return Limbs[i];
        return null;
    }

    /// <summary>Path of a limb below the character's root ("Hips/Spine/Chest").</summary>
    public static string PathOf(string name) => Find(name)?.Path ?? name;

    /// <summary>Rest local position of a limb's joint.</summary>
    public static Vector3 RestOffset(string name) => Find(name)?.Offset ?? Vector3.Zero;

    /// <summary>Builds the limb joints under <paramref name="root"/> at their rest offsets; <paramref name="dress"/>, if
    /// given, is called for each new limb (to add its mesh, collider, damage component).</summary>
    public static void Build(SceneObject root, Action<SceneObject, Limb>? dress = null)
    {
        var made = new Dictionary<string, SceneObject>();
        foreach (var limb in Limbs)
        {
            var parent = limb.Parent == null ? root : made[limb.Parent];
            var o = parent.CreateChild(limb.Name, limb.Offset);
            made[limb.Name] = o;
            dress?.Invoke(o, limb);
        }
    }
}
