using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The part of the boss level a level file cannot say: the cut scenes and screens around the tank. The level
/// places the tank and gives its circuit, where the intro camera starts (it pushes in on the tank), where the outro
/// camera starts circling and where the wreck comes to rest; <see cref="Wire"/> builds the cameras, the outro set,
/// the boss's screen and the counting of the tank among the level's enemies. A level file switches it on with the
/// hook "tankEncounter".
/// </summary>
public static class TankEncounter
{
    /// <summary>The name a level file's hook asks for.</summary>
    public const string HookName = "tankEncounter";

    /// <summary>What the encounter built, for tests and for the level to look at.</summary>
    public sealed class Handles
    {
        public TankFatLady boss = null!;
        public BossCanvas screen = null!;
        public SceneObject introCamera = null!, outroCamera = null!, outroSet = null!;
    }

    /// <summary>Wires <paramref name="b"/> to its circuit, the cut-scene cameras and the shell's screens.</summary>
    public static Handles Wire(World world, LevelShellHandles shell, TankFatLady b, IReadOnlyList<Transform> circuit,
        Vector3 introCameraAt, Vector3 outroCameraAt, Vector3 wreckAt)
    {
        var h = new Handles { boss = b };
        var tank = b.Object;
        b.waypoints = [.. circuit];

        var screen = BossCanvas.Build(world);
        h.screen = screen;
        b.bossHpSlider = screen.bar;
        b.whiteFade = screen.whiteFlash;
        // The pause, death and results screens hide the boss's bar with the rest of the display.
        var ui = shell.dataComps.uiImages;
        shell.dataComps.uiImages = [.. ui, screen.barGroup];

        var tankAt = tank.Transform.Position;
        h.introCamera = CutCamera(world, "Intro Camera", introCameraAt, tankAt + new Vector3(0f, 2f, 0f));
        // The intro pushes in on the tank, a third of the way from the camera's spot toward it.
        h.introCamera.AddComponent<CutSceneDolly>(d =>
        {
            d.end = introCameraAt + (tankAt + new Vector3(0f, introCameraAt.Y, 0f) - introCameraAt) * 0.35f;
            d.lookAt = tank.Transform;
        });
        h.introCamera.SetActive(false);
        b.introCamera = h.introCamera;

        var wreck = world.CreateObject("Wreck Spot");
        wreck.Transform.Position = wreckAt;
        b.bossDestroy_pos = wreck.Transform;
        var rig = world.CreateObject("Outro Rig");
        h.outroCamera = CutCamera(world, "Outro Camera", outroCameraAt, wreckAt + new Vector3(0f, 1.5f, 0f), rig.Transform);
        h.outroCamera.SetActive(false);
        rig.SetActive(false);
        b.OutroCamera = h.outroCamera;
        var start = world.CreateObject("Outro Camera Start");
        start.Transform.Position = outroCameraAt;
        start.SetActive(false);
        b.outroCamStartPoint = start.Transform;

        h.outroSet = OutroSet(world, wreckAt);
        b.OutroCutSceneParent = h.outroSet;
        var fire = TankEffects.WreckFire(wreck);
        fire.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        b.normalSpeedDestroy_p = fire;

        b.objsTotoggle = [shell.hud.hudCanvas.Object, screen.barGroup];
        tank.AddComponent<BossEnemyCount>(c => c.boss = b);
        return h;
    }

    static SceneObject CutCamera(World world, string name, Vector3 at, Vector3 lookAt, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        o.AddComponent<Camera>(c =>
        {
            c.Depth = 10f;
            c.FieldOfView = 50f;
            c.ShowFirstPersonLayer = false;
        });
        return o;
    }

    static readonly Material Char = new("Wreck Char", new Color(0.17f, 0.15f, 0.13f));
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
