using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The part of the boss level a level file cannot say: the cut scenes and screens around the tank. The level
/// places the tank and named markers (its waypoints, where the intro camera stands, where the outro camera starts
/// and where the wreck comes to rest); <see cref="Wire"/> finds them by name and builds the cameras, the outro set,
/// the boss's screen and the counting of the tank among the level's enemies.
/// </summary>
public static class TankEncounter
{
    /// <summary>The name a level's hook asks for.</summary>
    public const string HookName = "tank-encounter";

    /// <summary>Markers "Tank Waypoint 1", "Tank Waypoint 2", ... in order.</summary>
    public const string WaypointPrefix = "Tank Waypoint ";
    public const string IntroCameraSpot = "Intro Camera Spot";
    public const string OutroCameraSpot = "Outro Camera Spot";
    public const string WreckSpot = "Wreck Spot";

    /// <summary>What the encounter built, for tests and for the level to look at.</summary>
    public sealed class Handles
    {
        public TankFatLady boss = null!;
        public BossCanvas screen = null!;
        public SceneObject introCamera = null!, outroCamera = null!, outroSet = null!;
    }

    /// <summary>Wires the first tank of the scene to the level's markers and the shell's screens; null (with a log
    /// line naming what is missing) when the level lacks a piece.</summary>
    public static Handles? Wire(World world, LevelShellHandles shell)
    {
        var tank = world.Find(TankTemplate.Name);
        var boss = tank?.GetComponent<TankFatLady>();
        var introSpot = world.Find(IntroCameraSpot);
        var outroSpot = world.Find(OutroCameraSpot);
        var wreck = world.Find(WreckSpot);
        var waypoints = new List<Transform>();
        for (int i = 1; world.Find(WaypointPrefix + i) is { } w; i++) waypoints.Add(w.Transform);
        string missing = boss == null ? "the tank" : introSpot == null ? $"'{IntroCameraSpot}'" : outroSpot == null ? $"'{OutroCameraSpot}'"
            : wreck == null ? $"'{WreckSpot}'" : waypoints.Count == 0 ? $"'{WaypointPrefix}1'" : "";
        if (missing.Length > 0)
        {
            world.Log.Error($"TankEncounter: the level has no {missing}; the tank fight is not set up");
            return null;
        }
        var h = new Handles { boss = boss! };
        var b = h.boss;
        b.waypoints = waypoints;

        var screen = BossCanvas.Build(world);
        h.screen = screen;
        b.bossHpSlider = screen.bar;
        b.whiteFade = screen.whiteFlash;
        // The pause, death and results screens hide the boss's bar with the rest of the display.
        var ui = shell.dataComps.uiImages;
        shell.dataComps.uiImages = [.. ui, screen.barGroup];

        h.introCamera = CutCamera(world, "Intro Camera", introSpot!.Transform.Position, introSpot.Transform.Rotation);
        // The intro pushes in on the tank, from the spot toward a point a third of the way to it.
        var tankAt = tank!.Transform.Position;
        var from = introSpot.Transform.Position;
        h.introCamera.AddComponent<CutSceneDolly>(d =>
        {
            d.end = from + (tankAt + new Vector3(0f, from.Y, 0f) - from) * 0.35f;
            d.lookAt = tank.Transform;
        });
        h.introCamera.SetActive(false);
        b.introCamera = h.introCamera;

        var rig = world.CreateObject("Outro Rig");
        h.outroCamera = CutCamera(world, "Outro Camera", outroSpot!.Transform.Position, outroSpot.Transform.Rotation, rig.Transform);
        h.outroCamera.SetActive(false);
        rig.SetActive(false);
        b.OutroCamera = h.outroCamera;
        outroSpot.SetActive(false);
        b.outroCamStartPoint = outroSpot.Transform;
        b.bossDestroy_pos = wreck!.Transform;

        h.outroSet = OutroSet(world, wreck.Transform.Position);
        b.OutroCutSceneParent = h.outroSet;
        var fire = TankEffects.WreckFire(wreck);
        fire.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        b.normalSpeedDestroy_p = fire;

        b.objsTotoggle = [shell.hud.hudCanvas.Object, screen.barGroup];
        tank.AddComponent<BossEnemyCount>(c => c.boss = b);
        return h;
    }

    static SceneObject CutCamera(World world, string name, Vector3 at, Quaternion rotation, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(at, rotation);
        o.AddComponent<Camera>(c =>
        {
            c.Depth = 10f;
            c.FieldOfView = 50f;
            c.ShowFirstPersonLayer = false;
        });
        return o;
    }

    static readonly Material Char = new("Wreck Char", new Color(0.07f, 0.065f, 0.06f));
    static readonly Material Ember = new("Wreck Ember", new Color(0.9f, 0.35f, 0.1f)) { EmissionColor = new Color(0.9f, 0.3f, 0.05f) };

    /// <summary>What lies round the wreck once it has blown: a scorch across the ground and glowing scraps.</summary>
    static SceneObject OutroSet(World world, Vector3 at)
    {
        var set = world.CreateObject("Outro Set");
        set.Transform.Position = at;
        var scorch = set.CreateChild("Scorch", new Vector3(0f, 0.015f, 0f));
        scorch.Transform.LocalScale = new Vector3(11f, 0.02f, 13f);
        scorch.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = Char; r.CastShadows = false; });
        var random = world.Random;
        for (int i = 0; i < 9; i++)
        {
            float angle = i * 0.7f + random.Value() * 0.4f;
            float dist = 4.5f + random.Value() * 3f;
            var scrap = set.CreateChild("Scrap " + i, new Vector3(MathF.Cos(angle) * dist, 0.15f, MathF.Sin(angle) * dist));
            scrap.Transform.LocalScale = new Vector3(0.5f + random.Value() * 0.6f, 0.2f, 0.3f + random.Value() * 0.5f);
            scrap.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(angle, 0.2f, 0.1f);
            scrap.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = i % 3 == 0 ? Ember : Char; });
        }
        set.SetActive(false);
        return set;
    }
}
