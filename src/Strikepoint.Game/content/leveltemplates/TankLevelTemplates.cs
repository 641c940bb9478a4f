/*
 * Adds the tank level's scenery, its boss and the hook that starts the boss's fight. The scenery
 * methods work out boxes relative to a foot point and hand them to Block, for solid pieces, or
 * Paint, for trim without a collider. The tank template only spawns the boss and sets its numbers;
 * the hook then finds that boss in the world and passes it to TankEncounter.Wire with the circuit
 * and camera points. The tank therefore has to be placed before the hook runs.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Content.Tank;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>
/// What the tank's level is built of beyond plain boxes: blast walls and shipping containers tall enough to take a
/// lobbed shell, rows of cut rock for a quarry's faces, the tank itself, and the hook that sets up its fight (the
/// cameras of its cut scenes, its circuit, its screen).
/// </summary>
public sealed class TankLevelTemplates : ILevelCatalogSource
{
    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("blastWall", TemplateKind.Geometry, "a concrete blast wall standing on at: a slab on a wider foot with a cap",
            [CommonFields.At, CommonFields.Yaw, LevelField.Number("length", 0.5f, 50f, 5f), LevelField.Number("height", 0.5f, 10f, 3f),
                CommonFields.Material, LevelField.Material("trim", "the foot's and cap's material").Needed(), CommonFields.Layer("Default"), CommonFields.Surface],
            PlaceBlastWall));

        catalog.Add(new LevelTemplate("container", TemplateKind.Geometry, "a 6 m shipping container standing on at, ribbed along its sides, doors at its +z end",
            [CommonFields.At, CommonFields.Yaw, LevelField.Material("paint", "its paint").Needed(), LevelField.Material("trim", "ribs and doors").Needed(),
                CommonFields.Layer("Default"), CommonFields.Surface],
            PlaceContainer));

        catalog.Add(new LevelTemplate("rockFace", TemplateKind.Geometry, "a row of count rock slabs from 'from' to 'to' (their feet), of uneven height, each turned a little",
            [LevelField.Vector("from").Needed(), LevelField.Vector("to").Needed(), LevelField.Whole("count", 1, 100).Needed(),
                LevelField.Number("low", 0.5f, 50f, 7f, "the lowest slab"), LevelField.Number("high", 0.5f, 50f, 12f, "the highest slab"),
                LevelField.Number("depth", 0.5f, 20f, 3f, "across the row"), CommonFields.Material,
                LevelField.Material("alternate", "every other slab, at random").Needed(), LevelField.Whole("seed", 0, int.MaxValue, 1, "the row's variation"),
                CommonFields.Layer("Default"), CommonFields.Surface],
            PlaceRockFace,
            c =>
            {
                // PlaceRockFace draws heights from low to high, so the two must be in order; equal
                // values are allowed and give slabs of one height.
                if (c.Values.Number("high") < c.Values.Number("low")) c.Problem("high", "high is at least low");
            }));

        catalog.Add(new LevelTemplate("tank", TemplateKind.Enemy, "the boss tank with the Matron riding it, standing on at; the tankEncounter hook sets up its fight",
            [CommonFields.At, CommonFields.Yaw, LevelField.Number("hp", 1f, 100000f, TankTemplate.StartingHp, "its hit points"),
                LevelField.Number("shortPause", 0f, 60f, 1.8f, "seconds of the short pause before a shot"),
                LevelField.Number("longPause", 0f, 60f, 3.2f, "seconds of the long pause before a shot"),
                LevelField.Number("waypointTime", 0.1f, 600f, 9f, "seconds between picks of a new waypoint")],
            p =>
            {
                // The entry's numbers are written after the spawn, so they replace whatever the
                // template put on the component. The lookup relies on TankFatLady sitting on the
                // spawned object itself.
                var tank = p.World.Spawn(TankTemplate.Tank, p.At, p.Yaw);
                tank.Name = p.NameOr(TankTemplate.Name);
                var boss = tank.GetComponent<TankFatLady>()!;
                boss.hp = p.Number("hp");
                boss.atkSpeedmin = p.Number("shortPause");
                boss.atkSpeedmax = p.Number("longPause");
                boss.waypointChangingSpeed = p.Number("waypointTime");
            }));

        catalog.Add(new LevelHook(TankEncounter.HookName, "the tank's fight: its circuit, the intro camera (pushing in on the tank), the outro camera's start and where the wreck comes to rest",
            [LevelField.Waypoints("circuit", "the waypoints the tank drives between").Needed(),
                LevelField.Vector("introCamera", doc: "where the intro camera starts").Needed(),
                LevelField.Vector("outroCamera", doc: "where the outro camera starts circling").Needed(),
                LevelField.Vector("wreck", doc: "where the tank is put at its defeat; the outro camera circles it").Needed()],
            p =>
            {
                // Searches the whole world, not the entry, so the hook needs no reference to the
                // tank. Failing here names the missing entry instead of leaving Wire with a null
                // boss.
                var boss = p.World.FindComponent<TankFatLady>();
                if (boss == null) throw new InvalidOperationException("the level places no tank (an enemies entry 'tank') for the tank's fight");
                // The group's points are its children; its own list fills only once the scene is live.
                var group = p.Waypoints("circuit");
                // The circuit keeps the order of the group's children; a group with no children
                // gives an empty list.
                var circuit = new List<Transform>();
                for (int i = 0; i < group.Transform.ChildCount; i++) circuit.Add(group.Transform.GetChild(i));
                TankEncounter.Wire(p.World, p.Level.Shell, boss, circuit, p.Vector("introCamera"), p.Vector("outroCamera"), p.Vector("wreck"));
            }));
    }

    static void PlaceBlastWall(Placement p)
    {
        var rot = p.Yaw;
        var foot = p.At;
        float length = p.Number("length"), height = p.Number("height");
        // Offsets are in the wall's own axes, x along its length and y up from the foot, then
        // turned by its yaw. Adding plain world offsets instead would pull the parts of a turned
        // wall away from each other.
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        Block(p, p.Name, At(0f, height / 2f, 0f), new Vector3(length, height, 0.5f), p.Material("material"), rot);
        var trim = p.Material("trim");
        // The foot reaches 0.1 m past the wall at both ends and encloses its lowest 0.4 m.
        Block(p, p.Name + " Foot", At(0f, 0.2f, 0f), new Vector3(length + 0.2f, 0.4f, 1.1f), trim, rot);
        // The cap is sunk slightly into the wall so no seam shows: at height 3 it runs from 2.99
        // to 3.11, which makes the whole thing 0.11 m taller than the height field says.
        Block(p, p.Name + " Cap", At(0f, height + 0.05f, 0f), new Vector3(length + 0.1f, 0.12f, 0.62f), trim, rot);
    }

    static void PlaceContainer(Placement p)
    {
        var rot = p.Yaw;
        var foot = p.At;
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        // This one box is the container's whole collider, since the ribs and doors are painted on.
        // Its centre at half of 2.6 puts the underside level with at.
        Block(p, p.Name, At(0f, 1.3f, 0f), new Vector3(2.44f, 2.6f, 6.06f), p.Material("paint"), rot);
        var trim = p.Material("trim");
        for (int i = 0; i < 5; i++)
        {
            // Five ribs a side, at z -2.4, -1.2, 0, 1.2 and 2.4. Their centres at x 1.25 set the
            // inner faces at 1.22, flush with the body's side, so they stand out by their full
            // 0.06.
            float z = -2.4f + i * 1.2f;
            Paint(p.World, $"{p.Name} Rib L{i}", At(-1.25f, 1.3f, z), new Vector3(0.06f, 2.4f, 0.12f), trim, rot);
            Paint(p.World, $"{p.Name} Rib R{i}", At(1.25f, 1.3f, z), new Vector3(0.06f, 2.4f, 0.12f), trim, rot);
        }
        // The body ends at z 3.03 and the doors run from 3.025 to 3.075, so they overlap it a
        // little and still show in front.
        Paint(p.World, p.Name + " Doors", At(0f, 1.3f, 3.05f), new Vector3(2.3f, 2.45f, 0.05f), trim, rot);
    }

    static void PlaceRockFace(Placement p)
    {
        var from = p.Vector("from");
        var to = p.Vector("to");
        int count = p.Whole("count");
        var along = to - from;
        // Turns a slab's local Z along the row. When the ends practically coincide there is no
        // direction to take, so yaw falls back to 0.
        float yaw = along.LengthSquared() > 1e-6f ? MathF.Atan2(-along.X, -along.Z) * MathEx.Rad2Deg : 0f;
        // The first and last slabs are centred on the ends, hence count - 1 gaps: 4 slabs over 30
        // m are 10 m apart. A single slab has no gap to divide by and takes 8, standing at 'from'.
        float spacing = count > 1 ? along.Length() / (count - 1) : 8f;
        // The row depends on the seed and on the order of draws below: height, depth, three
        // angles, then material. Adding, removing or reordering a draw reshapes the rows of
        // existing levels.
        var random = new GameRandom((ulong)p.Whole("seed") * 0x9E37_79B9UL + 17UL);
        var stone = p.Material("material");
        var other = p.Material("alternate");
        for (int i = 0; i < count; i++)
        {
            var foot = count > 1 ? from + along * (i / (float)(count - 1)) : from;
            float h = random.Range(p.Number("low"), p.Number("high"));
            // Each slab a little longer than the spacing, so neighbours overlap and no gap shows.
            var size = new Vector3(p.Number("depth") + random.Value(), h, spacing + 0.6f);
            var rot = MathEx.FromEuler(random.Range(-3f, 3f), yaw + random.Range(-6f, 6f), random.Range(-3f, 3f));
            // Lowering the centre by 0.5 buries the slab's bottom, so a tilt doesn't lift its edge
            // clear of the ground: 3 degrees over a half length of 5.3 m raise an end by about
            // 0.28 m. A slab of height 7 thus shows roughly 6.5.
            Block(p, $"{p.NameOr("Rock Face")} {i}", foot + new Vector3(0f, h / 2f - 0.5f, 0f), size, random.Value() < 0.5f ? stone : other, rot);
        }
    }

    /// <summary>
    /// Takes the material as a parameter, unlike the block helper in GeometryTemplates, because
    /// pieces of one entry use different material fields. Layer and surface are still read from the
    /// entry.
    /// </summary>
    static void Block(Placement p, string name, Vector3 center, Vector3 size, Material material, Quaternion rotation)
        => Blocks.Block(p.World, name, center, size, material, LevelLayers.Layer(p.Text("layer")), rotation, GeometryTemplates.Tag(p, material));

    /// <summary>Trim with no collider of its own, turned with what it trims.</summary>
    static void Paint(World world, string name, Vector3 center, Vector3 size, Material material, Quaternion rotation)
        => Blocks.Slab(world, name, center, size, material).Transform.Rotation = rotation;
}
