/*
 * Registers building pieces with the level catalog and turns their entries into boxes in the
 * world. AddTo gives each template a field list and a placing function that reads those fields
 * back by name; wall and room also get a check that runs CheckOpenings over their doors and
 * windows. Walls go through Walls.Build, while steps, floors, roofs, rails and vehicle parts go
 * through Blocks.Block, which positions a box by its centre. Much of the arithmetic therefore
 * turns a corner, a foot or a top face into a centre. No state is kept from one placement to the
 * next.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.LevelFormat;
using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>
/// Building pieces measured from a corner: walls with doors and windows, rooms of four such walls with a floor and
/// a roof, stairs, balconies with rails, and box-built vehicles.
/// </summary>
public sealed class BuildingTemplates : ILevelCatalogSource
{
    /// <summary>
    /// The default is an empty array, not null, so CheckOpenings can loop over a wall that lists no
    /// openings without testing for it first.
    /// </summary>
    static readonly LevelField Openings = LevelField.Custom("openings", WallOpening.Expected, (n, p) => WallOpening.ReadList(n, p), Array.Empty<WallOpening>(),
        "doors and windows, each at its centre's distance from the wall's start");

    /// <summary>
    /// The end named in the help text must agree with PlaceRoom, which starts the north and south
    /// walls at their west corner and the west and east walls at their north corner. Changing a
    /// start point there moves the openings and makes this text wrong.
    /// </summary>
    static LevelField Side(string side) => LevelField.Custom(side, WallOpening.Expected, (n, p) => WallOpening.ReadList(n, p), Array.Empty<WallOpening>(),
        $"the {side} wall's doors and windows, measured from its {(side is "north" or "south" ? "west" : "north")} end");

    /// <summary>
    /// Field names are plain strings shared by the field list, the placing function and the check,
    /// so a renamed field has to change in all of them; the compiler will not catch a mismatch.
    /// </summary>
    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("wall", TemplateKind.Geometry, "a straight wall from 'from' along +x or +z, with doors and windows; pieces named 'name 0', 'name 1'...",
            [LevelField.Vector("from", doc: "the foot of the wall's start, on its centre line").Needed(), LevelField.Number("length", 0.1f, 1000f).Needed(),
                LevelField.Choice("along", ["x", "z"]).Needed(), LevelField.Number("height", 0.1f, 100f).Needed(),
                LevelField.Number("thickness", 0.01f, 10f, 0.3f), CommonFields.Material, CommonFields.Layer("Walls"), CommonFields.Surface, Openings],
            p =>
            {
                // The material is read once because it is used twice: to paint the wall, and to
                // let GeometryTemplates.Tag work out the surface tag together with the entry's own
                // fields.
                var material = p.Material("material");
                Walls.Build(p.World, p.Name, p.Vector("from"), p.Number("length"), p.Text("along") == "x", p.Number("height"), p.Number("thickness"), material,
                    LevelLayers.Layer(p.Text("layer")), GeometryTemplates.Tag(p, material), p.Values.Value<WallOpening[]>("openings"));
            },
            c => CheckOpenings(c, "openings", c.Values.Number("length"), c.Values.Number("height"))));

        catalog.Add(new LevelTemplate("room", TemplateKind.Geometry,
            "four walls from the north-west corner 'from' (x east, z south), with a floor and a roof when given; parts named 'name N', 'name Floor'...",
            [LevelField.Vector("from", doc: "the north-west corner at floor level").Needed(), LevelField.Vector("size", 0.1f, 1000f, doc: "[width along x, wall height, depth along z]").Needed(),
                LevelField.Number("thickness", 0.01f, 10f, 0.3f), LevelField.Material("wall").Needed(), LevelField.Material("floor", "a 0.1 m floor on from's level"),
                LevelField.Material("roof", "a 0.3 m roof on the walls"), LevelField.Number("overhang", 0f, 10f, 0.3f, "how far the roof reaches past the walls"),
                Side("north"), Side("south"), Side("west"), Side("east")],
            PlaceRoom,
            c =>
            {
                // X is the length of the north and south walls, Z that of the west and east walls,
                // and Y the height of all four. The pairing must match the lengths PlaceRoom
                // passes to Walls.Build, or openings are checked against the wrong wall.
                var size = c.Values.Vector("size");
                CheckOpenings(c, "north", size.X, size.Y);
                CheckOpenings(c, "south", size.X, size.Y);
                CheckOpenings(c, "west", size.Z, size.Y);
                CheckOpenings(c, "east", size.Z, size.Y);
            }));

        catalog.Add(new LevelTemplate("stair", TemplateKind.Geometry, "solid steps climbing from at (the foot of the first step's front edge); named 'name 1', 'name 2'...",
            [CommonFields.At, LevelField.Choice("direction", ["+x", "-x", "+z", "-z"], doc: "the way it climbs").Needed(), LevelField.Whole("steps", 1, 200).Needed(),
                LevelField.Number("height", 0.05f, 100f, doc: "the top step's height above at").Needed(), LevelField.Number("tread", 0.1f, 5f, 0.34f),
                LevelField.Number("width", 0.1f, 50f, 1.2f), CommonFields.Material, CommonFields.Layer("Ground"), CommonFields.Surface],
            p =>
            {
                // A unit vector along one horizontal axis; it both moves the steps forward and
                // decides which side of each box is the tread.
                var dir = Direction(p.Text("direction"));
                int steps = p.Whole("steps");
                // The climb is shared equally, so the last step's top lands on the requested
                // height: 3 m in 10 steps gives a rise of 0.3 m. Steps start at 1 in the field's
                // range, which keeps the division valid.
                float rise = p.Number("height") / steps, tread = p.Number("tread"), width = p.Number("width");
                var material = p.Material("material");
                int layer = LevelLayers.Layer(p.Text("layer"));
                string? tag = GeometryTemplates.Tag(p, material);
                for (int i = 0; i < steps; i++)
                {
                    // Each box reaches from the foot of the stair up to its own top face, so there
                    // is no gap under the higher steps. With a rise of 0.3 m, the third step (i =
                    // 2) is 0.9 m tall.
                    float top = rise * (i + 1);
                    // Half a tread is added so that the first step's front edge, not its middle,
                    // lies on at. With a 0.34 m tread the centres are 0.17 m, 0.51 m and so on
                    // along the climb, each lifted by half its box's height.
                    var center = p.At + dir * (tread * (i + 0.5f)) + new Vector3(0f, top / 2, 0f);
                    // Boxes are not rotated, so tread and width swap axes instead. Comparing with
                    // zero is exact here because Direction returns pure axis vectors; the negative
                    // zero in X of the -z direction still equals zero.
                    var size = dir.X != 0f ? new Vector3(tread, top, width) : new Vector3(width, top, tread);
                    Blocks.Block(p.World, $"{p.Name} {i + 1}", center, size, material, layer, tag: tag);
                }
            }));

        catalog.Add(new LevelTemplate("balcony", TemplateKind.Geometry, "a floor whose top face is centred on at, with rails along the sides listed",
            [CommonFields.At, LevelField.Number("width", 0.1f, 100f, doc: "along x").Needed(), LevelField.Number("depth", 0.1f, 100f, doc: "along z").Needed(),
                LevelField.Number("thickness", 0.01f, 5f, 0.2f), CommonFields.Material, LevelField.Material("rail", "the rails' material; the floor's when left out"),
                LevelField.Custom("rails", "a list of sides: [north, south, west, east]", ReadSides, Array.Empty<string>()),
                LevelField.Number("railHeight", 0.1f, 5f, 1f), LevelField.Number("railThickness", 0.01f, 1f, 0.1f)],
            PlaceBalcony));

        catalog.Add(new LevelTemplate("vehicle", TemplateKind.Geometry, "a truck or jeep of boxes standing at at: chassis, cab at the front, and a wheel skirt",
            [CommonFields.At, CommonFields.Yaw, LevelField.Vector("body", 0.1f, 50f).Needed(), LevelField.Vector("cab", 0.1f, 50f).Needed(),
                LevelField.Material("paint").Needed(), LevelField.Material("top", "the cab's material").Needed(), LevelField.Material("tyre").Needed(),
                LevelField.Number("wheel", 0.05f, 3f, 0.45f, "the wheels' height")],
            p =>
            {
                var rot = p.Yaw;
                // Yaw 0 faces -Z, so turning that axis by the yaw gives the vehicle's front, which
                // is where the cab goes.
                var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
                var at = p.At;
                var body = p.Vector("body");
                var cab = p.Vector("cab");
                float wheel = p.Number("wheel");
                // The chassis rests its underside at wheel height, hence wheel plus half the
                // body's height. Vertical offsets need no turning because yaw only spins about the
                // vertical.
                Blocks.Block(p.World, p.Name + " Chassis", at + new Vector3(0f, wheel + body.Y / 2, 0f), body, p.Material("paint"), Layers.Obstacles, rot, p.Level.Surface(p.Material("paint")));
                // The cab sits on top of the chassis with its front face flush with the body's: a
                // 6 m body and a 2 m cab put the cab's centre 2 m forward, so both fronts end at 3
                // m.
                Blocks.Block(p.World, p.Name + " Cab", at + fwd * (body.Z / 2 - cab.Z / 2) + new Vector3(0f, wheel + body.Y + cab.Y / 2, 0f), cab, p.Material("top"), Layers.Obstacles, rot, p.Level.Surface(p.Material("top")));
                // A skirt under the chassis so nobody walks or shoots under it.
                Blocks.Block(p.World, p.Name + " Wheels", at + new Vector3(0f, wheel / 2, 0f), new Vector3(body.X * 0.96f, wheel, body.Z * 0.9f), p.Material("tyre"), Layers.Obstacles, rot, p.Level.Surface(p.Material("tyre")));
            }));
    }

    /// <summary>
    /// The last arm stands for "-z", the only choice left in the stair's direction field. A new
    /// direction added to that field would fall into it unless it gets its own arm.
    /// </summary>
    static Vector3 Direction(string d) => d switch
    {
        "+x" => Vector3.UnitX,
        "-x" => -Vector3.UnitX,
        "+z" => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>
    /// Used by the wall once and by the room once per side. It reports through c.Problem and
    /// carries on, so one pass can list several bad openings, and the same opening can be reported
    /// for both width and height.
    /// </summary>
    static void CheckOpenings(EntryCheck c, string field, float length, float height)
    {
        foreach (var o in c.Values.Value<WallOpening[]>(field))
        {
            // At is the opening's centre, so half the width is taken to each side. In a 4 m wall,
            // a 2 m opening at 1 m spans 0 to 2 and passes; at 3.5 m it would end at 4.5 and is
            // reported.
            if (o.At - o.Width / 2 < 0f || o.At + o.Width / 2 > length)
                c.Problem(field, $"{c.Name}: an opening at {o.At} m, {o.Width} m wide, does not fit in a wall {length} m long");
            // An opening needs some height, so equal bottom and top are refused. The extra
            // millimetre keeps float rounding from rejecting an opening that reaches exactly to
            // the top of the wall.
            if (o.Bottom >= o.Top || o.Top > height + 0.001f)
                c.Problem(field, $"{c.Name}: an opening from {o.Bottom} m to {o.Top} m does not fit in a wall {height} m high");
        }
    }

    /// <summary>
    /// The corner from is the smallest x and z of the room, and the other parts are measured from
    /// it. Floor and roof are optional; the four walls are not.
    /// </summary>
    static void PlaceRoom(Placement p)
    {
        var world = p.World;
        var from = p.Vector("from");
        var size = p.Vector("size");
        float w = size.X, h = size.Y, d = size.Z, t = p.Number("thickness");
        var wall = p.Material("wall");
        // One tag, taken from the wall material, serves all four walls; floor and roof look up
        // their own from their materials.
        string? tag = p.Level.Surface(wall);
        if (p.Values.Given("floor"))
        {
            var floor = p.Material("floor");
            // Half of the 0.1 m thickness lifts the centre, so the underside is at from's level
            // and the walking surface 0.1 m above it.
            Blocks.Block(world, p.Name + " Floor", from + new Vector3(w / 2, 0.05f, d / 2), new Vector3(w, 0.1f, d), floor, Layers.Ground, tag: p.Level.Surface(floor));
        }
        // The south wall starts at the south-west corner, a full depth along z, and runs along +x
        // (the true argument). The west and east walls below pass false to run along +z, so
        // openings are measured from the north.
        Walls.Build(world, p.Name + " S", from + new Vector3(0f, 0f, d), w, true, h, t, wall, Layers.Walls, tag, p.Values.Value<WallOpening[]>("south"));
        Walls.Build(world, p.Name + " N", from, w, true, h, t, wall, Layers.Walls, tag, p.Values.Value<WallOpening[]>("north"));
        Walls.Build(world, p.Name + " W", from, d, false, h, t, wall, Layers.Walls, tag, p.Values.Value<WallOpening[]>("west"));
        Walls.Build(world, p.Name + " E", from + new Vector3(w, 0f, 0f), d, false, h, t, wall, Layers.Walls, tag, p.Values.Value<WallOpening[]>("east"));
        if (p.Values.Given("roof"))
        {
            var roof = p.Material("roof");
            float over = p.Number("overhang");
            // The underside meets the wall tops at h. The overhang counts on both sides, so an 8 m
            // wide room with 0.3 m of overhang gets an 8.6 m wide roof, still centred on the room.
            Blocks.Block(world, p.Name + " Roof", from + new Vector3(w / 2, h + 0.15f, d / 2), new Vector3(w + 2 * over, 0.3f, d + 2 * over), roof, Layers.Walls, tag: p.Level.Surface(roof));
        }
    }

    static void PlaceBalcony(Placement p)
    {
        var world = p.World;
        var at = p.At;
        float w = p.Number("width"), d = p.Number("depth"), t = p.Number("thickness"), rh = p.Number("railHeight"), rt = p.Number("railThickness");
        var floor = p.Material("material");
        // Leaving the rail material out reuses the floor's, and with it the floor's surface tag.
        var rail = p.Values.Given("rail") ? p.Material("rail") : floor;
        // Here at marks the top face, so the box is lowered by half its thickness and the rails
        // can stand directly on at's level.
        Blocks.Block(world, p.Name, at - new Vector3(0f, t / 2, 0f), new Vector3(w, t, d), floor, Layers.Ground, tag: p.Level.Surface(floor));
        foreach (var side in p.Values.Value<string[]>("rails"))
        {
            // Moving each rail inward by half its thickness keeps its outer face on the floor's
            // edge: with a depth of 2 m and 0.1 m rails, the north rail is centred at -0.95 and
            // ends at -1. Rails span the full side, so neighbouring ones share the corner. The
            // last arm is east, since ReadSides lets no other word through.
            var (offset, size, label) = side switch
            {
                "north" => (new Vector3(0f, 0f, -d / 2 + rt / 2), new Vector3(w, rh, rt), "N"),
                "south" => (new Vector3(0f, 0f, d / 2 - rt / 2), new Vector3(w, rh, rt), "S"),
                "west" => (new Vector3(-w / 2 + rt / 2, 0f, 0f), new Vector3(rt, rh, d), "W"),
                _ => (new Vector3(w / 2 - rt / 2, 0f, 0f), new Vector3(rt, rh, d), "E"),
            };
            Blocks.Block(world, $"{p.Name} Rail {label}", at + offset + new Vector3(0f, rh / 2, 0f), size, rail, Layers.Walls, tag: p.Level.Surface(rail));
        }
    }

    /// <summary>
    /// Returns null when the node is not a list. A word that is not a side is reported against its
    /// own node and left out, while the valid ones are kept.
    /// </summary>
    static object? ReadSides(YamlNode node, LevelProblems problems)
    {
        if (YamlValues.Sequence(node, problems, "rails") is not { } list) return null;
        var sides = new List<string>();
        foreach (var item in list.Children)
        {
            // A null here means no text could be read from the item; it is passed over without a
            // second message from this method.
            string? s = YamlValues.Scalar(item, problems, "rail side");
            if (s is "north" or "south" or "west" or "east") sides.Add(s);
            else if (s != null) problems.Add(item, $"rail side '{s}' is not one of north, south, west, east");
        }
        // PlaceBalcony asks for the value as string[], so the list must be turned into an array.
        return sides.ToArray();
    }
}
