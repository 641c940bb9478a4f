using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Devices;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content;

/// <summary>
/// The tutorial, "the training yard": one walled lane run north from the start, a lesson every few metres. Each
/// task is a ring of light the player walks into; it goes out and the next one lights up beyond the next obstacle:
/// walk and look, jump a barrier, crouch under a pipe, lean through a chicane, a jump pad onto a ledge and the
/// ramp down, an SMG and ammunition, a strip of fire and a heart, crates in a doorway, three targets that open a
/// gate, grenades and the crates at the last door. Behind it three guards appear in the last yard; clearing them
/// wins the level like any other. Walls are higher than any jump, nothing can be fallen into, and every obstacle
/// has one way past that the hint names.
/// </summary>
public static class LevelTutScene
{
    public const string Name = "LevelTut";

    public static readonly Vector3 PlayerStart = new(0f, 0f, 0f);

    const float LaneHalf = 3f, WallHeight = 5.5f, LedgeTop = 2.5f;

    public static void Build(Scene scene) => Create(scene);

    public static LevelShellHandles Create(Scene scene)
    {
        var world = scene.World;
        var options = LevelShellOptions.For(LevelTable.Game.Find(Name)!);
        options.playerStart = PlayerStart;
        options.playerYaw = 0f;
        var shell = LevelShell.Build(scene, options);
        var m = new Materials(world);
        Lighting(world);
        Lane(world, m);
        var tasks = Tasks(world);
        var arena = Arena(world, m);
        Sequence(world, tasks, arena);
        TutorialHintPanel.Build(world);
        world.Navigation.BakeFromPhysicsOnLoad(LevelFormat.LevelLayers.DefaultWalkableMask);
        return shell;
    }

    // ================= the task chain =================

    /// <summary>Where each task's ring stands, its volume, and what its card says. The card of task k tells how to
    /// get past the obstacle in front of it.</summary>
    static readonly (Vector3 at, Vector3 size, string title, string text)[] TaskRows =
    [
        (new(0f, 0f, -8f), new(6f, 2.5f, 3f), "Move and look", "Walk with {MoveY+} {MoveX-} {MoveY-} {MoveX+} and look around with the mouse. Walk into the light."),
        (new(0f, 0f, -17f), new(6f, 2.5f, 3f), "Jump", "Press {Jump} to jump over the barrier."),
        (new(0f, 0f, -26f), new(6f, 2.5f, 2.5f), "Crouch", "Press {Crouch} to crouch under the pipe, and {Jump} to stand up again."),
        (new(0f, 0f, -38f), new(6f, 2.5f, 2.5f), "Lean", "Hold {LeanLeft} or {LeanRight} to lean out round a corner, then weave through."),
        (new(0f, LedgeTop, -51f), new(6f, 2.5f, 3f), "Jump pad", "Step onto the jump pad to fly up onto the ledge."),
        (new(0f, 0f, -72f), new(6f, 2.5f, 2.5f), "Weapons", "Walk over the SMG and the ammunition to take them. Switch with the number keys or {NextWeapon}."),
        (new(0f, 0f, -86f), new(6f, 2.5f, 2.5f), "Heal", "The fire burnt you. Walk over the heart to heal."),
        (new(0f, 0f, -96f), new(6f, 2.5f, 2.5f), "Break a crate", "Shoot the crates in the doorway with {Fire} to break them."),
        (new(0f, 0f, -111f), new(6f, 2.5f, 2.5f), "Shoot", "Aim with {Zoom} and shoot the three targets to open the gate."),
        (new(0f, 0f, -127f), new(6f, 2.5f, 2.5f), "Grenade", "Take the grenades, then press {Grenade} to throw one at the crates blocking the door."),
    ];

    static SceneObject[] Tasks(World world)
    {
        var tasks = new SceneObject[TaskRows.Length];
        for (int i = 0; i < TaskRows.Length; i++)
        {
            var (at, size, title, text) = TaskRows[i];
            tasks[i] = world.Spawn(DeviceTemplates.Task(i, title, text, size), at, Quaternion.Identity);
        }
        return tasks;
    }

    static void Sequence(World world, SceneObject[] tasks, SceneObject arena)
    {
        // The sequence sits on its own object tagged "Database", where the task triggers look for it.
        var o = world.CreateObject("Tutorial Missions");
        o.Tag = Tags.Database;
        o.AddComponent<TutorialMissions>(t =>
        {
            t.missionTriggerInOrder = true;
            foreach (var task in tasks) t.mission.Add(new TutorialMissions.Missions { gObj = task, activate = true });
            // Reaching the last task brings the guards of the last yard.
            t.mission.Add(new TutorialMissions.Missions { gObj = arena, activate = true });
        });
    }

    // ================= light =================

    static void Lighting(World world)
    {
        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("TrainingSky", new Color(0.32f, 0.48f, 0.72f), new Color(0.84f, 0.84f, 0.80f), new Color(0.30f, 0.30f, 0.28f));
        rs.AmbientColor = new Color(0.38f, 0.39f, 0.43f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.80f, 0.81f, 0.80f);
        rs.FogDensity = 0.008f;
        var sun = world.CreateObject("Sun");
        // High from behind the start and a little west: the lane ahead is lit, the walls throw a stripe of shade.
        sun.Transform.EulerAngles = new Vector3(-52f, 160f, 0f);
        rs.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.95f; l.Color = new Color(1f, 0.93f, 0.82f); });
    }

    // ================= the lane =================

    static void Lane(World world, Materials m)
    {
        Block(world, "Ground", new Vector3(0f, -0.25f, -75f), new Vector3(40f, 0.5f, 170f), m.Ground, Layers.Ground);
        Slab(world, "Lane Floor", new Vector3(0f, 0.01f, -60f), new Vector3(LaneHalf * 2f, 0.02f, 128f), m.Floor);
        // Side walls the whole way, with a plinth and a coping, and the start's back wall.
        const float zTop = 4f, zEnd = -124f, len = zTop - zEnd, zMid = (zTop + zEnd) * 0.5f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * (LaneHalf + 0.3f);
            Block(world, side < 0 ? "Wall W" : "Wall E", new Vector3(x, WallHeight * 0.5f, zMid), new Vector3(0.6f, WallHeight, len), m.Wall, Layers.Walls);
            Block(world, side < 0 ? "Plinth W" : "Plinth E", new Vector3(x - side * 0.32f, 0.2f, zMid), new Vector3(0.08f, 0.4f, len), m.Trim, Layers.Walls);
            Slab(world, side < 0 ? "Coping W" : "Coping E", new Vector3(x, WallHeight + 0.06f, zMid), new Vector3(0.8f, 0.12f, len), m.Trim);
            // Piers every 8 m break the long walls and carry the lane's lamps.
            for (float z = zTop - 6f; z > zEnd + 2f; z -= 8f)
                Block(world, "Pier", new Vector3(x - side * 0.2f, WallHeight * 0.5f, z), new Vector3(0.5f, WallHeight, 0.7f), m.Trim, Layers.Walls);
        }
        Block(world, "Back Wall", new Vector3(0f, WallHeight * 0.5f, zTop + 0.3f), new Vector3(LaneHalf * 2f + 1.2f, WallHeight, 0.6f), m.Wall, Layers.Walls);

        // Jump: a striped barrier knee high.
        Block(world, "Hurdle", new Vector3(0f, 0.35f, -13f), new Vector3(LaneHalf * 2f, 0.7f, 0.4f), m.Hazard, Layers.Obstacles);

        // Crouch: a wall down to 1.3 m with a pipe along its lower edge.
        Block(world, "Pipe Wall", new Vector3(0f, 1.3f + (WallHeight - 1.3f) * 0.5f, -22f), new Vector3(LaneHalf * 2f, WallHeight - 1.3f, 0.6f), m.Wall, Layers.Walls);
        var pipe = Block(world, "Pipe", new Vector3(0f, 1.42f, -21.6f), new Vector3(0.24f, LaneHalf * 2f, 0.24f), m.Pipe, Layers.Walls, MathEx.FromEuler(0f, 0f, 90f));
        pipe.GetComponent<MeshRenderer>()!.Mesh = Mesh.Cylinder;
        Block(world, "Pipe Stripe", new Vector3(0f, 1.66f, -21.68f), new Vector3(LaneHalf * 2f, 0.12f, 0.04f), m.Hazard, Layers.Walls);

        // Lean: a chicane of two half walls.
        Block(world, "Chicane A", new Vector3(-1f, WallHeight * 0.5f, -31f), new Vector3(4f, WallHeight, 0.6f), m.Wall, Layers.Walls);
        Block(world, "Chicane B", new Vector3(1f, WallHeight * 0.5f, -34.5f), new Vector3(4f, WallHeight, 0.6f), m.Wall, Layers.Walls);

        // The ledge: reached by the pad, left by the ramp at its far end.
        world.Spawn(DeviceTemplates.JumpPad(new Vector3(0f, LedgeTop + PlayerTemplate.StandHeight * 0.5f, -48f) - new Vector3(0f, 0f, -42f)),
            new Vector3(0f, 0f, -42f), Quaternion.Identity);
        Block(world, "Ledge", new Vector3(0f, LedgeTop * 0.5f, -50f), new Vector3(LaneHalf * 2f, LedgeTop, 12f), m.Concrete, Layers.Walls);
        Block(world, "Ledge Edge", new Vector3(0f, LedgeTop - 0.1f, -43.97f), new Vector3(LaneHalf * 2f, 0.2f, 0.08f), m.Hazard, Layers.Walls);
        float run = 10f, angle = -MathF.Atan2(LedgeTop, run);
        var rampRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var normal = Vector3.Transform(Vector3.UnitY, rampRot);
        Block(world, "Ramp", new Vector3(0f, LedgeTop * 0.5f, -56f - run * 0.5f) - normal * 0.2f,
            new Vector3(LaneHalf * 2f, 0.4f, MathF.Sqrt(run * run + LedgeTop * LedgeTop)), m.Concrete, Layers.Walls, rampRot);

        // Weapons: an SMG and a pack on the task's ring.
        world.Spawn(DeviceTemplates.GunPickup(Weapons.WeaponSet.Smg), new Vector3(-1.1f, 0f, -72f), Quaternion.Identity);
        world.Spawn(DeviceTemplates.AmmoPack(), new Vector3(1.1f, 0f, -72f), Quaternion.Identity);

        // Heal: a strip of fire the width of the lane, and a heart beyond it.
        world.Spawn(PropTemplates.DamageZone(new Vector2(LaneHalf * 2f, 3f), 20f), new Vector3(0f, 0f, -80f), Quaternion.Identity);
        world.Spawn(DeviceTemplates.Heart(), new Vector3(0f, 0f, -86f), Quaternion.Identity);

        // Crates: a low doorway filled by two crates side by side.
        CrossWall(world, m, "Crate Door", -91f, 2.2f, 1.9f);
        world.Spawn(DeviceTemplates.Crate(30f, 100f, DeviceTemplates.AmmoPack()), new Vector3(-0.55f, 0f, -91f), Quaternion.Identity);
        world.Spawn(DeviceTemplates.Crate(30f, -1f), new Vector3(0.55f, 0f, -91f), Quaternion.Identity);

        // Targets: two on the side walls and one over the gate; the bars open when all three are down.
        var targets = new List<SceneObject>
        {
            world.Spawn(DeviceTemplates.Target(), new Vector3(-LaneHalf + 0.15f, 1.7f, -103f), MathEx.FromEuler(0f, -90f, 0f)),
            world.Spawn(DeviceTemplates.Target(), new Vector3(LaneHalf - 0.15f, 1.7f, -103.5f), MathEx.FromEuler(0f, 90f, 0f)),
            world.Spawn(DeviceTemplates.Target(), new Vector3(0.8f, 3.1f, -106.6f), Quaternion.Identity),
        };
        var gate = world.CreateObject("Range Gate");
        // The bars stay off the walking grid: the lane beyond is one walk once they are gone.
        for (int i = 0; i < 15; i++)
            Block(world, "Bar " + i, new Vector3(-LaneHalf + 0.2f + i * 0.4f, WallHeight * 0.5f, -107f), new Vector3(0.12f, WallHeight, 0.12f), m.Pipe, Layers.NoBulletMarks).Transform.SetParent(gate.Transform, keepWorldPlacement: true);
        Block(world, "Gate Beam", new Vector3(0f, 2.4f, -107f), new Vector3(LaneHalf * 2f, 0.16f, 0.16f), m.Hazard, Layers.NoBulletMarks).Transform.SetParent(gate.Transform, keepWorldPlacement: true);
        gate.AddComponent<TargetGate>(g => g.targets.AddRange(targets));

        // Grenades on the last stretch; the yard's door is stacked with crates.
        world.Spawn(DeviceTemplates.GunPickup(Game.Weapons.GunPickup.AmmoOnlyIndex), new Vector3(0f, 0f, -114f), Quaternion.Identity);
        CrossWall(world, m, "Yard Door", -124f, 2.2f, 1.9f);
        world.Spawn(DeviceTemplates.Crate(30f, -1f), new Vector3(-0.55f, 0f, -124f), Quaternion.Identity);
        world.Spawn(DeviceTemplates.Crate(30f, -1f), new Vector3(0.55f, 0f, -124f), Quaternion.Identity);
        Lamp(world, "Door Lamp", new Vector3(0f, 3.2f, -122.5f), new Color(1f, 0.8f, 0.5f), 1.2f, 7f);
    }

    /// <summary>A wall across the lane at <paramref name="z"/> with a centred doorway.</summary>
    static void CrossWall(World world, Materials m, string name, float z, float doorWidth, float doorHeight)
    {
        float side = LaneHalf - doorWidth * 0.5f;
        Block(world, name + " W", new Vector3(-LaneHalf + side * 0.5f, WallHeight * 0.5f, z), new Vector3(side, WallHeight, 0.6f), m.Wall, Layers.Walls);
        Block(world, name + " E", new Vector3(LaneHalf - side * 0.5f, WallHeight * 0.5f, z), new Vector3(side, WallHeight, 0.6f), m.Wall, Layers.Walls);
        Block(world, name + " Lintel", new Vector3(0f, doorHeight + (WallHeight - doorHeight) * 0.5f, z), new Vector3(doorWidth, WallHeight - doorHeight, 0.6f), m.Wall, Layers.Walls);
        Block(world, name + " Frame", new Vector3(0f, doorHeight + 0.08f, z + 0.32f), new Vector3(doorWidth + 0.3f, 0.16f, 0.06f), m.Hazard, Layers.Walls);
    }

    // ================= the last yard =================

    static SceneObject Arena(World world, Materials m)
    {
        const float zNear = -124.3f, zFar = -150f, half = 10f, zMid = (zNear + zFar) * 0.5f;
        Slab(world, "Yard Floor", new Vector3(0f, 0.01f, zMid), new Vector3(half * 2f, 0.02f, zNear - zFar), m.Floor);
        Block(world, "Yard Wall W", new Vector3(-half - 0.3f, WallHeight * 0.5f, zMid), new Vector3(0.6f, WallHeight, zNear - zFar), m.Wall, Layers.Walls);
        Block(world, "Yard Wall E", new Vector3(half + 0.3f, WallHeight * 0.5f, zMid), new Vector3(0.6f, WallHeight, zNear - zFar), m.Wall, Layers.Walls);
        Block(world, "Yard Wall N", new Vector3(0f, WallHeight * 0.5f, zFar - 0.3f), new Vector3(half * 2f + 1.2f, WallHeight, 0.6f), m.Wall, Layers.Walls);
        Block(world, "Yard Wall S W", new Vector3(-(half + LaneHalf) * 0.5f - 0.3f, WallHeight * 0.5f, zNear - 0.3f), new Vector3(half - LaneHalf + 0.6f, WallHeight, 0.6f), m.Wall, Layers.Walls);
        Block(world, "Yard Wall S E", new Vector3((half + LaneHalf) * 0.5f + 0.3f, WallHeight * 0.5f, zNear - 0.3f), new Vector3(half - LaneHalf + 0.6f, WallHeight, 0.6f), m.Wall, Layers.Walls);
        // Cover: low blocks to duck behind, a stack to fight round.
        Block(world, "Cover 1", new Vector3(-4.5f, 0.55f, -133f), new Vector3(2.4f, 1.1f, 0.8f), m.Concrete, Layers.Obstacles);
        Block(world, "Cover 2", new Vector3(4f, 0.55f, -135f), new Vector3(2.4f, 1.1f, 0.8f), m.Concrete, Layers.Obstacles);
        Block(world, "Cover 3", new Vector3(0f, 1f, -140f), new Vector3(1.6f, 2f, 1.6f), m.Trim, Layers.Obstacles);
        Lamp(world, "Yard Lamp", new Vector3(0f, 4.5f, -138f), new Color(1f, 0.85f, 0.6f), 1f, 14f);

        // The guards wait, switched off, until the last task is reached.
        var guards = world.CreateObject("Yard Guards");
        // Off from the start, so they count only once they appear.
        guards.SetActive(false);
        guards.AddComponent<TutorialHint>(h => { h.title = "Clear the yard"; h.text = "Three guards. Take cover, aim with {Zoom} and bring them all down."; });
        foreach (var (name, at, yaw) in new[] { ("Yard Guard W", new Vector3(-6f, 0f, -145f), 10f), ("Yard Guard C", new Vector3(1.5f, 0f, -146f), 0f), ("Yard Guard E", new Vector3(6.5f, 0f, -144f), -10f) })
            world.Spawn(EnemyTemplates.PistolGuard(name, ai => { ai.standWatch = true; ai.attackRange = 24f; ai.listenRange = 20f; }), at, MathEx.FromEuler(0f, yaw, 0f), guards.Transform);
        return guards;
    }

    // ================= building blocks =================

    static void Lamp(World world, string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
    }

    static SceneObject Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Tag = material.Name is "Training Pipe" or "Training Hazard" or "Training Trim" ? Game.Weapons.SurfaceTags.Metal : Game.Weapons.SurfaceTags.Stone;
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; });
        o.AddComponent<BoxCollider>();
        return o;
    }

    static void Slab(World world, string name, Vector3 center, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; mr.CastShadows = false; });
    }

    sealed class Materials
    {
        public readonly Material Ground, Floor, Wall, Trim, Concrete, Pipe, Hazard;

        public Materials(World world)
        {
            var rnd = world.Random;
            Ground = new Material("Training Ground", new Color(0.50f, 0.49f, 0.42f)) { MainTexture = Texture.Noise(64, 8, new Color(0.8f, 0.8f, 0.8f), Color.White, rnd), WorldUvScale = 0.25f };
            Floor = new Material("Training Floor", new Color(0.48f, 0.49f, 0.50f)) { MainTexture = Texture.Checker(64, 16, Color.White, new Color(0.9f, 0.9f, 0.9f)), WorldUvScale = 0.5f };
            Wall = new Material("Training Wall", new Color(0.55f, 0.60f, 0.66f)) { MainTexture = Texture.Noise(64, 8, new Color(0.86f, 0.86f, 0.86f), Color.White, rnd), WorldUvScale = 0.5f };
            Trim = new Material("Training Trim", new Color(0.30f, 0.33f, 0.38f));
            Concrete = new Material("Training Concrete", new Color(0.66f, 0.65f, 0.62f)) { MainTexture = Texture.Noise(64, 8, new Color(0.86f, 0.86f, 0.86f), Color.White, rnd), WorldUvScale = 0.5f };
            Pipe = new Material("Training Pipe", new Color(0.45f, 0.47f, 0.5f));
            Hazard = new Material("Training Hazard") { MainTexture = Texture.Checker(32, 4, new Color(0.9f, 0.72f, 0.12f), new Color(0.1f, 0.1f, 0.1f)) };
        }
    }
}
