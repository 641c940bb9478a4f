/*
 * Adds the plain level shapes to the catalog, pairing a template name and its fields with a
 * delegate that builds the shape from a Placement. The box, ramp and stack go through the local
 * Block, which looks up material, layer and surface tag before calling Blocks.Block; the slab goes
 * straight to Blocks.Slab, and the cylinder is put together component by component. Tag is public
 * because TankLevelTemplates applies the same rule to its own blocks. Nothing is remembered
 * between placements.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>The plain shapes of level geometry: boxes, slabs, ramps, crate stacks and cylinders.</summary>
public sealed class GeometryTemplates : ILevelCatalogSource
{
    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("box", TemplateKind.Geometry, "a solid box centred on at",
            [CommonFields.At, CommonFields.Size, CommonFields.Material, CommonFields.Layer("Default"), CommonFields.Yaw,
                LevelField.Vector("angles", -360f, 360f, doc: "[pitch, yaw, roll] in degrees, instead of yaw"), CommonFields.Surface],
            p =>
            {
                // If both are given, angles wins over yaw. With neither, null is passed on rather
                // than a quaternion.
                var rotation = p.Values.Given("angles") ? MathEx.FromEuler(p.Vector("angles")) : p.Values.Given("yaw") ? p.Yaw : (Quaternion?)null;
                Block(p, p.Name, p.At, p.Vector("size"), rotation);
            }));

        catalog.Add(new LevelTemplate("slab", TemplateKind.Geometry, "a painted surface with no collider (road markings, a rug)",
            [CommonFields.At, CommonFields.Size, CommonFields.Material],
            p => Blocks.Slab(p.World, p.Name, p.At, p.Vector("size"), p.Material("material"))));

        catalog.Add(new LevelTemplate("ramp", TemplateKind.Geometry, "a slope whose top face runs from 'from' to 'to'",
            [LevelField.Vector("from", doc: "the middle of the low edge of the top face").Needed(), LevelField.Vector("to", doc: "the middle of the high edge").Needed(),
                LevelField.Number("width", 0.1f, 100f, doc: "across the slope").Needed(), LevelField.Number("thickness", 0.01f, 10f, 0.2f),
                CommonFields.Material, CommonFields.Layer("Ground"), CommonFields.Surface],
            PlaceRamp,
            c =>
            {
                // The limit is 0.1 m squared. PlaceRamp divides by this distance, so ends that
                // coincide would leave it no slope to compute.
                if (Vector3.DistanceSquared(c.Values.Vector("from"), c.Values.Vector("to")) < 0.01f) c.Problem("to", "a ramp's ends are at least 0.1 m apart");
            }));

        catalog.Add(new LevelTemplate("stack", TemplateKind.Geometry, "cubes stacked on the ground at at (crates); named 'name.0', 'name.1'...",
            [CommonFields.At, LevelField.Number("edge", 0.1f, 10f, 1.1f, "each cube's edge"), LevelField.Whole("high", 1, 20, 1, "how many cubes"),
                CommonFields.Material, CommonFields.Layer("Props"), CommonFields.Surface],
            p =>
            {
                // Half an edge lifts the first cube so that at is the ground under the stack: with
                // edge 1.1 the centres sit 0.55, 1.65 and 2.75 above it, and the cubes touch
                // without overlapping.
                float edge = p.Number("edge");
                for (int k = 0; k < p.Whole("high"); k++)
                    Block(p, $"{p.Name}.{k}", p.At + new Vector3(0f, edge / 2 + k * edge, 0f), new Vector3(edge, edge, edge), null);
            }));

        catalog.Add(new LevelTemplate("cylinder", TemplateKind.Geometry, "an upright cylinder centred on at (drums, posts); size is its scale",
            [CommonFields.At, CommonFields.Size, CommonFields.Material, CommonFields.Layer("Props"), CommonFields.Surface],
            p =>
            {
                var o = p.World.CreateObject(p.Name);
                o.Layer = LevelLayers.Layer(p.Text("layer"));
                var material = p.Material("material");
                if (Tag(p, material) is { } tag) o.Tag = tag;
                o.Transform.Position = p.At;
                // A scale, not metres: because the mesh is 2 high, a size of (0.6, 0.5, 0.6) gives
                // a drum 0.6 across and 1 high.
                o.Transform.LocalScale = p.Vector("size");
                o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = material; r.Static = true; });
                // The unit cylinder is 1 across and 2 high.
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
            }));
    }

    /// <summary>The surface tag an entry gives its object: its own, else its material's.</summary>
    public static string? Tag(Placement p, Material material) => p.Values.Given("surface") ? p.Text("surface") : p.Level.Surface(material);

    /// <summary>
    /// Reads material, layer and surface by name, so a template that builds through here has to
    /// declare those three fields.
    /// </summary>
    static void Block(Placement p, string name, Vector3 center, Vector3 size, Quaternion? rotation)
    {
        var material = p.Material("material");
        Blocks.Block(p.World, name, center, size, material, LevelLayers.Layer(p.Text("layer")), rotation, Tag(p, material));
    }

    static void PlaceRamp(Placement p)
    {
        var from = p.Vector("from");
        var to = p.Vector("to");
        var d = to - from;
        float length = d.Length();
        // Yaw turns the box's -Z towards 'to', so a run along -Z has yaw 0. From (0, 0, 0) to (0,
        // 3, -4) the length is 5 and the pitch asin(3 / 5), about 36.9 degrees.
        float yaw = MathF.Atan2(-d.X, -d.Z) * MathEx.Rad2Deg;
        // The clamp stops rounding from pushing the ratio past 1, where Asin gives NaN.
        float pitch = MathF.Asin(Math.Clamp(d.Y / length, -1f, 1f)) * MathEx.Rad2Deg;
        var rotation = MathEx.FromEuler(pitch, yaw, 0f);
        float thickness = p.Number("thickness");
        // The box hangs below the line from 'from' to 'to', so its top face is the slope walked on.
        var center = (from + to) / 2 - Vector3.Transform(Vector3.UnitY, rotation) * (thickness / 2);
        // The length is measured along the slope, not along the ground, so the top face ends at
        // the two given points.
        Block(p, p.Name, center, new Vector3(p.Number("width"), thickness, length), rotation);
    }
}
