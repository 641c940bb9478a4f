/*
 * Fills an empty scene in a single pass: Build writes the world's render settings, creates the
 * materials, then places geometry, lights, effects and a camera that share them. Box and Shape
 * make world geometry flagged Static, while FirstPerson makes the gun's parts on their own render
 * layer. Order matters where one step feeds the next: materials come before the objects that use
 * them, and the camera before the gun parented to it. Objects here get renderers but no colliders,
 * so the room is only for looking at. After Build returns, DemoSpinner is the one piece of this
 * code that still runs, once a frame.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content;

/// <summary>
/// A small lit room for checking the renderer by eye: open to a gradient sky, light fog, a sun, a warm lamp,
/// a blue spot light, boxes of several materials (checker, noise, emissive, glass), round primitives, a spinning crate, a laser
/// line, a spark fountain and a first-person gun over it all. Not part of the game's build order.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "render-demo";

    public static void Build(Scene scene)
    {
        var world = scene.World;
        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("DemoSky", new Color(0.22f, 0.42f, 0.78f), new Color(0.78f, 0.84f, 0.90f), new Color(0.30f, 0.28f, 0.26f));
        rs.AmbientColor = new Color(0.30f, 0.32f, 0.38f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.74f, 0.80f, 0.88f);
        rs.FogDensity = 0.02f;

        var sun = world.CreateObject("Sun");
        // Forward is −Z, so the negative pitch tips the light downwards; a positive one would
        // shine it up from under the floor.
        sun.Transform.EulerAngles = new Vector3(-55f, 35f, 0f);
        rs.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.85f; l.Color = new Color(1f, 0.96f, 0.88f); });

        // WorldUvScale ties the pattern to world size, not to the slab's: 0.25 repeats per metre
        // makes a 4 m tile, and 8 squares across it come out at 0.5 m each.
        var floorMat = new Material("Floor") { MainTexture = Texture.Checker(64, 8, new Color(0.62f, 0.62f, 0.60f), new Color(0.42f, 0.43f, 0.45f)), WorldUvScale = 0.25f };
        // This texture and the stone one below both draw on world.Random, so adding, removing or
        // reordering noise textures can change the patterns of those after it.
        var wallMat = new Material("Wall", new Color(0.80f, 0.76f, 0.70f)) { MainTexture = Texture.Noise(64, 8, new Color(0.85f, 0.85f, 0.85f), Color.White, world.Random), WorldUvScale = 0.5f };
        var crateMat = new Material("Crate", new Color(0.72f, 0.52f, 0.30f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.8f, 0.8f, 0.8f)) };
        var stoneMat = new Material("Stone") { MainTexture = Texture.Noise(64, 4, new Color(0.35f, 0.36f, 0.40f), new Color(0.62f, 0.62f, 0.66f), world.Random) };
        // The base colour is nearly black, so the red seen comes mostly from emission and holds up
        // where little light falls.
        var glowMat = new Material("Glow", new Color(0.2f, 0.05f, 0.05f)) { EmissionColor = new Color(0.9f, 0.15f, 0.1f) };
        var glassMat = new Material("Glass", new Color(0.45f, 0.75f, 1f, 0.35f), BlendMode.Transparent);
        var metalMat = new Material("Metal", new Color(0.55f, 0.60f, 0.66f));
        var paintMat = new Material("Paint", new Color(0.25f, 0.55f, 0.30f));

        // The room: floor, three walls and a low wall at the front, no roof so the sky shows.
        Box(world, "Floor", new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20), floorMat);
        Box(world, "WallBack", new Vector3(0, 2.5f, -10), new Vector3(20, 5, 0.5f), wallMat);
        Box(world, "WallLeft", new Vector3(-10, 2.5f, 0), new Vector3(0.5f, 5, 20), wallMat);
        Box(world, "WallRight", new Vector3(10, 2.5f, 0), new Vector3(0.5f, 5, 20), wallMat);
        Box(world, "WallFront", new Vector3(0, 0.5f, 10), new Vector3(20, 1, 0.5f), wallMat);
        Box(world, "Pillar", new Vector3(-6, 2.5f, -6), new Vector3(1.2f, 5, 1.2f), stoneMat);

        Box(world, "CrateA", new Vector3(-3, 0.5f, -3), Vector3.One, crateMat);
        Box(world, "CrateB", new Vector3(-1.8f, 0.5f, -3.4f), Vector3.One, crateMat);
        // Sits at the midpoint of the two crates below (x −2.4 between −3 and −1.8) with its base
        // on their tops at y = 1. Move either one and this must follow.
        Box(world, "CrateC", new Vector3(-2.4f, 1.5f, -3.2f), Vector3.One, crateMat);
        Box(world, "Block", new Vector3(3, 0.75f, -4), new Vector3(2, 1.5f, 1.5f), stoneMat);
        Box(world, "GlowBox", new Vector3(0.5f, 0.4f, -6), new Vector3(0.8f, 0.8f, 0.8f), glowMat);
        Box(world, "Glass", new Vector3(1.2f, 1f, -1.5f), new Vector3(1.6f, 2f, 0.2f), glassMat);
        // Built by hand instead of through Box, so this pane is not flagged Static; its base still
        // meets the floor, being 2 high and centred at y = 1.
        var tinted = world.CreateObject("TintedGlass");
        tinted.Transform.Position = new Vector3(-1f, 1f, 0.5f);
        tinted.Transform.LocalScale = new Vector3(1.4f, 2f, 0.15f);
        tinted.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("Tinted", new Color(1f, 0.6f, 0.3f, 0.3f), BlendMode.Transparent); });

        Shape(world, "Ball", Mesh.Sphere, new Vector3(4.5f, 0.6f, -1.5f), new Vector3(1.2f), metalMat);
        Shape(world, "Drum", Mesh.Cylinder, new Vector3(-4.5f, 0.6f, -1f), new Vector3(0.9f, 0.6f, 0.9f), paintMat);
        Shape(world, "Capsule", Mesh.Capsule, new Vector3(6, 1f, -6), new Vector3(0.8f, 1f, 0.8f), paintMat);

        // Box would flag the renderer Static, which doesn't suit an object that turns every frame,
        // so the crate is assembled here.
        var spinner = world.CreateObject("Spinner");
        spinner.Transform.Position = new Vector3(0, 1.4f, -3.5f);
        spinner.Transform.LocalScale = new Vector3(0.7f);
        spinner.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = crateMat; });
        spinner.AddComponent<DemoSpinner>();

        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0.5f, 2.2f, -4.5f);
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.62f, 0.3f); l.Intensity = 2.2f; l.Range = 7f; });

        var spot = world.CreateObject("Spot");
        spot.Transform.Position = new Vector3(-4.5f, 4.5f, -1f);
        // The spot hangs straight above the drum and looks straight down. The usual Y up vector
        // would be parallel to that view and leave the roll undefined, hence Z.
        spot.Transform.LookAt(new Vector3(-4.5f, 0f, -1f), Vector3.UnitZ);
        spot.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(0.5f, 0.8f, 1f); l.Intensity = 2.5f; l.Range = 9f; l.SpotAngle = 40f; });

        var laser = world.CreateObject("Laser");
        laser.AddComponent<LineRenderer>(l =>
        {
            // Starts inside the stone block, so the beam seems to come out of it, and ends at x =
            // 9.7, just short of the right wall's inner face at 10 − 0.25 = 9.75.
            l.SetPosition(0, new Vector3(3, 1.2f, -4));
            l.SetPosition(1, new Vector3(9.7f, 2.2f, 2));
            l.SetWidth(0.06f, 0.03f);
            l.SetColors(new Color(1f, 0.2f, 0.2f, 0.95f), new Color(1f, 0.5f, 0.2f, 0.6f));
            l.Additive = true;
        });

        var sparks = world.CreateObject("Sparks");
        // Just above the glow box, whose top is at 0.4 + 0.4 = 0.8; keep the two together if
        // either moves.
        sparks.Transform.Position = new Vector3(0.5f, 0.85f, -6);
        sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.EmitAxis = Vector3.UnitY;
            p.SpreadAngle = 30f;
            p.Rate = 60f;
            // Leaves headroom: 60 a second living at most 1.2 s is about 72 alive at once. Raising
            // Rate or LifetimeMax far enough would reach this cap.
            p.MaxParticles = 200;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
            p.SpeedMin = 2f;
            p.SpeedMax = 4f;
            p.Gravity = 0.8f;
            p.SizeMin = 0.06f;
            p.SizeMax = 0.12f;
            p.StartColor = new Color(1f, 0.8f, 0.3f);
            // Zero alpha at the end lets each spark fade out instead of vanishing abruptly.
            p.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
            p.Additive = true;
        });

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(5.5f, 2.6f, 6.5f);
        camera.Transform.LookAt(new Vector3(-0.5f, 0.8f, -3.5f));
        // The gun's layer has its own field of view, so the world's can be changed without
        // altering the gun's perspective.
        camera.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.FirstPersonFieldOfView = 55f; });

        // A stand-in gun in the first-person layer: drawn last, over a cleared depth buffer.
        var gun = camera.CreateChild("Gun", new Vector3(0.2f, -0.19f, -0.5f));
        FirstPerson(gun, "Body", Mesh.Box, Vector3.Zero, new Vector3(0.05f, 0.07f, 0.3f), metalMat);
        FirstPerson(gun, "Grip", Mesh.Box, new Vector3(0, -0.07f, 0.08f), new Vector3(0.04f, 0.1f, 0.05f), new Material("Grip", new Color(0.15f, 0.12f, 0.1f)));
        // The cylinder's long axis is Y; a quarter turn about X lays it along Z, the way the
        // camera looks.
        FirstPerson(gun, "Barrel", Mesh.Cylinder, new Vector3(0, 0.015f, -0.2f), new Vector3(0.02f, 0.06f, 0.02f), metalMat).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
    }

    /// <summary>
    /// Position is the box's centre and size goes straight into the scale, which relies on Mesh.Box
    /// being one unit wide. To stand on the floor at y = 0, give y as half the height: a 1.5 tall
    /// block goes at 0.75.
    /// </summary>
    static void Box(World world, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; r.Static = true; });
    }

    static void Shape(World world, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.Static = true; });
    }

    /// <summary>
    /// Position is relative to the parent, so parts follow the camera. Returns the object so that
    /// the caller can still turn it.
    /// </summary>
    static SceneObject FirstPerson(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name, position);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.Layer = RenderLayer.FirstPersonView; });
        return o;
    }

    /// <summary>Turns the demo's crate so moving geometry is on screen too.</summary>
    sealed class DemoSpinner : Component, IFrameUpdate
    {
        /// <summary>
        /// Scaling by DeltaTime makes the speed independent of frame rate: at 45 a second about Y,
        /// a 0.02 s frame turns it by 0.9.
        /// </summary>
        void IFrameUpdate.OnFrame() => Transform.Rotate(new Vector3(20f, 45f, 0f) * World.Clock.DeltaTime);
    }
}
