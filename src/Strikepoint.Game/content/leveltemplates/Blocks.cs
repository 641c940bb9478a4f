using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>The boxes levels are built of: a solid block with its collider, a painted slab with none.</summary>
public static class Blocks
{
    /// <summary>A static box <paramref name="size"/> metres across centred on <paramref name="center"/>.</summary>
    public static SceneObject Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer, Quaternion? rotation = null, string? tag = null)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        if (tag != null) o.Tag = tag;
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; });
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A painted surface with no collider of its own (it lies on the ground) and no shadow.</summary>
    public static SceneObject Slab(World world, string name, Vector3 center, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; mr.CastShadows = false; });
        return o;
    }
}
