using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>Straight walls with doors and windows cut in them, laid as boxes around the openings.</summary>
public static class Walls
{
    /// <summary>A wall from <paramref name="from"/> along +X (<paramref name="alongX"/>) or +Z, standing on from.Y.
    /// Its pieces are named "name 0", "name 1"...</summary>
    public static void Build(World world, string name, Vector3 from, float length, bool alongX, float height, float thickness, Material material,
        int layer, string? tag, IReadOnlyList<WallOpening> openings)
    {
        var dir = alongX ? Vector3.UnitX : Vector3.UnitZ;
        Vector3 Size(float len, float h) => alongX ? new Vector3(len, h, thickness) : new Vector3(thickness, h, len);
        // Openings may be listed in any order; the wall is laid from its start.
        var sorted = openings.ToArray();
        Array.Sort(sorted, (a, b) => a.At.CompareTo(b.At));
        float cursor = 0f;
        int piece = 0;
        foreach (var o in sorted)
        {
            float start = o.At - o.Width / 2, end = o.At + o.Width / 2;
            if (start > cursor)
                Blocks.Block(world, $"{name} {piece++}", from + dir * ((cursor + start) / 2) + new Vector3(0f, height / 2, 0f), Size(start - cursor, height), material, layer, tag: tag);
            if (o.Bottom > 0f)
                Blocks.Block(world, $"{name} {piece++}", from + dir * o.At + new Vector3(0f, o.Bottom / 2, 0f), Size(o.Width, o.Bottom), material, layer, tag: tag);
            if (o.Top < height)
                Blocks.Block(world, $"{name} {piece++}", from + dir * o.At + new Vector3(0f, (o.Top + height) / 2, 0f), Size(o.Width, height - o.Top), material, layer, tag: tag);
            cursor = end;
        }
        if (cursor < length)
            Blocks.Block(world, $"{name} {piece}", from + dir * ((cursor + length) / 2) + new Vector3(0f, height / 2, 0f), Size(length - cursor, height), material, layer, tag: tag);
    }
}
