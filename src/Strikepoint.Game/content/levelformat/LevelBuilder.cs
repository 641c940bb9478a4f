using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Builds a checked level plan into the scene being loaded: the shell every level stands on, then the materials,
/// the environment, waypoint groups and triggers, every entry in file order section by section, the hooks, and
/// the walkable grid. A template that fails is reported with its entry's place in the file and the rest goes on;
/// the level's start check then turns the player back.
/// </summary>
public static class LevelBuilder
{
    public static LevelContext Build(Scene scene, LevelPlan plan, LevelCatalog catalog, NavBakeCache? navCache = null)
    {
        var world = scene.World;
        var row = plan.Row;
        var options = row != null ? LevelShellOptions.For(row) : new LevelShellOptions
        {
            levelNum = plan.Number ?? 0,
            levelTitle = plan.Title ?? "",
            nextSceneName = plan.Next ?? "",
        };
        options.playerStart = plan.PlayerAt;
        options.playerYaw = plan.PlayerYaw;
        var shell = LevelShell.Build(scene, options);
        var level = new LevelContext(scene, plan, catalog, shell);

        // Materials in file order, straight after the shell: noise textures draw from the level's seeded random
        // numbers, so the same file paints the same walls on every run.
        foreach (var m in plan.Materials) level.materials[m.Name] = MakeMaterial(world, m, level);
        Environment(level, plan.Environment);

        foreach (var w in plan.WaypointGroups)
        {
            var root = world.CreateObject(w.Name);
            for (int i = 0; i < w.Points.Count; i++)
                world.CreateObject($"{w.Name} {i + 1}", root.Transform).Transform.Position = w.Points[i];
            level.waypoints[w.Name] = root.AddComponent<WaypointGroup>();
        }
        foreach (var t in plan.Triggers)
        {
            var o = world.CreateObject(t.Name);
            o.Transform.Position = t.At;
            o.AddComponent<BoxCollider>(c => { c.Size = t.Size; c.IsTrigger = true; });
            level.triggers[t.Name] = o;
        }

        var check = shell.hub.AddComponent<LevelStartCheck>(c =>
        {
            c.File = plan.File;
            c.Title = row?.Title ?? plan.Title ?? scene.Name;
        });
        foreach (var e in plan.Entries)
        {
            var placement = new Placement(level, e.Name, e.Values);
            if (!Run(world, check, e.Template.Name, e.Line, e.Column, () => e.Template.Place(placement))) continue;
            if (e.Template.Kind == TemplateKind.Enemy)
                check.enemies.Add(new LevelStartCheck.Placed(e.Name.Length > 0 ? e.Name : e.Template.Name, placement.Start, e.Line, e.Column));
        }
        foreach (var h in plan.Hooks)
        {
            var placement = new Placement(level, h.Name, h.Values);
            Run(world, check, h.Hook.Name, h.Line, h.Column, () => h.Hook.Run(placement));
        }
        NavBakeSettings? bake = null;
        if (plan.AgentRadius != null || plan.NavCellSize != null)
        {
            bake = new NavBakeSettings();
            if (plan.AgentRadius is { } r) bake.AgentRadius = r;
            if (plan.NavCellSize is { } c) bake.CellSize = c;
        }
        world.Navigation.BakeFromPhysicsOnLoad(plan.WalkableMask, bake, navCache);
        return level;
    }

    static bool Run(World world, LevelStartCheck check, string what, long line, long column, Action build)
    {
        try
        {
            build();
            return true;
        }
        catch (Exception e) when (world.CatchComponentErrors)
        {
            var problem = new LevelProblem(check.File, line, column, $"{what} could not be built: {e.Message}");
            world.Log.Error(problem + "\n" + e);
            check.problems.Add(problem);
            return false;
        }
    }

    static Material MakeMaterial(World world, MaterialPlan m, LevelContext level)
    {
        var material = new Material(m.Name, m.Color) { WorldUvScale = m.UvScale };
        if (m.Texture is { } t)
            material.MainTexture = t.Pattern == "noise" ? Texture.Noise(t.Size, t.Cells, t.A, t.B, world.Random) : Texture.Checker(t.Size, t.Cells, t.A, t.B);
        if (m.Emission is { } e) material.EmissionColor = e;
        if (m.Surface != null) level.surfaces[material] = m.Surface;
        return material;
    }

    static void Environment(LevelContext level, EnvironmentPlan env)
    {
        var world = level.World;
        var rs = world.Rendering.Settings;
        if (env.Sky is { } sky) rs.SkyMaterial = Material.CreateSky(level.Scene.Name + " Sky", sky.Top, sky.Horizon, sky.Bottom);
        if (env.Ambient is { } ambient) rs.AmbientColor = ambient;
        if (env.FogOff) rs.FogEnabled = false;
        if (env.Fog is { } fog)
        {
            rs.FogEnabled = true;
            rs.FogColor = fog.Color;
            rs.FogDensity = fog.Density;
        }
        if (env.Sun is { } s)
        {
            var sun = world.CreateObject("Sun");
            sun.Transform.EulerAngles = s.Angles;
            rs.Sun = sun.AddComponent<Light>(l =>
            {
                l.Type = LightType.Directional;
                l.Intensity = s.Intensity;
                l.Color = s.Color;
            });
        }
        // After the sun, so a preset can take it over.
        if (env.Preset != null) level.Catalog.Environment(env.Preset)?.Invoke(level);
    }
}
