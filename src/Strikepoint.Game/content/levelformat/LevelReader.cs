/*
 * Parses YAML text, fills one LevelPlan section by section and gathers what is wrong with it in
 * one LevelProblems. Read drives the work: it sorts the top-level keys into known sections, reads
 * the ones that define names (materials, waypoint groups, triggers), then the single settings
 * sections, then entries and hooks, whose fields may refer to those names. Helpers share the plan
 * and the problem list as arguments; after a bad value they add a problem and mostly carry on. The
 * plan can therefore hold gaps while it is being filled, and Read hands it out only when the
 * problem list is empty.
 */
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Reads a level file into a <see cref="LevelPlan"/> and checks everything that can be checked before building:
/// sections, template and field names, value ranges, and every name one entry uses of another. It goes on after a
/// problem, so one pass reports them all.
/// </summary>
public static class LevelReader
{
    /// <summary>
    /// A top-level key outside this list is reported and its content is not read. A new section
    /// needs its name here as well as a call in Read, or a row in EntrySections.
    /// </summary>
    static readonly string[] Sections =
        ["level", "environment", "player", "navigation", "materials", "waypoints", "triggers", "geometry", "lights", "props", "devices", "pickups", "enemies", "hooks"];

    /// <summary>
    /// The order here sets the order of plan.Entries: geometry comes first and enemies last, even
    /// when the file lists its enemies section at the top. SectionOf searches the same table the
    /// other way, from kind to section name.
    /// </summary>
    static readonly (string Section, TemplateKind Kind)[] EntrySections =
    [
        ("geometry", TemplateKind.Geometry), ("lights", TemplateKind.Light), ("props", TemplateKind.Prop),
        ("devices", TemplateKind.Device), ("pickups", TemplateKind.Pickup), ("enemies", TemplateKind.Enemy),
    ];

    /// <summary>The plan, or null when the file has problems (all of them in <paramref name="problems"/>).</summary>
    public static LevelPlan? Read(string text, LevelCatalog catalog, LevelRow? row, LevelProblems problems)
    {
        // The caller passes a LevelProblems made for this file: its File names the plan, and a
        // problem already in it would make the result null.
        var plan = new LevelPlan { File = problems.File, Row = row };
        YamlMappingNode? root;
        // The scanner is made outside the try so that the second catch can still ask it how far it
        // got.
        var scanner = new Scanner(new StringReader(text), skipComments: true);
        try
        {
            var stream = new YamlStream();
            stream.Load(new Parser(scanner));
            // Text that is blank or holds only comments parses without an error but yields no
            // document, so indexing Documents[0] below would throw.
            if (stream.Documents.Count == 0)
            {
                problems.Add(1, 1, "the file is empty; a level needs at least a player start and some ground");
                return null;
            }
            root = YamlValues.Mapping(stream.Documents[0].RootNode, problems, "the level");
        }
        catch (YamlException e)
        {
            // A file that is not YAML at all: the parser stops at its first fault.
            problems.Add(e.Start, "not readable as YAML: " + Plain(e));
            return null;
        }
        catch (InvalidOperationException e)
        {
            // The parser gives up on some faults (an unclosed bracket) without a position: say where it stopped.
            problems.Add(scanner.CurrentPosition, "not readable as YAML (an unclosed bracket or quote before this point?): " + e.Message);
            return null;
        }
        // Nothing is added here: this return relies on YamlValues.Mapping having reported why the
        // root is not a mapping. The helpers below treat a null from YamlValues in the same way.
        if (root == null) return null;

        // Sections are collected before any is read, so the reading order is fixed by the code and
        // a designer may write them in any order.
        var sections = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (k, v) in root.Children)
        {
            // A key that is itself a list or mapping has no scalar text; it becomes null and is
            // reported as an unknown section.
            string? key = (k as YamlScalarNode)?.Value;
            if (key == null || Array.IndexOf(Sections, key) < 0)
                problems.Add(k, $"'{key}' is not a section of a level file; expected {string.Join(", ", Sections)}");
            else sections[key] = v;
        }

        // Named things first, so entries can be checked against them.
        if (sections.TryGetValue("materials", out var mats)) ReadMaterials(mats, plan, problems);
        if (sections.TryGetValue("waypoints", out var wps)) ReadWaypoints(wps, plan, problems);
        if (sections.TryGetValue("triggers", out var trs)) ReadTriggers(trs, plan, problems);

        // A section left out keeps the defaults set in LevelPlan, such as DefaultWalkableMask. The
        // player section is the exception: its absence is a problem.
        if (sections.TryGetValue("level", out var level)) ReadLevel(level, plan, row, problems);
        if (sections.TryGetValue("environment", out var env)) ReadEnvironment(env, plan, catalog, problems);
        if (sections.TryGetValue("player", out var player)) ReadPlayer(player, plan, problems);
        else problems.Add(root, "the level has no 'player' section; give the player's start as player: { at: [x, y, z], yaw: 0 }");
        if (sections.TryGetValue("navigation", out var nav)) ReadNavigation(nav, plan, problems);

        // Waypoint groups, triggers and named entries share this one set of names, so an enemy
        // cannot be called the same as a trigger. Materials and hooks are not entered in it. The
        // comparison is ordinal, so "Gate" and "gate" are two names.
        var names = new Dictionary<string, Mark>(StringComparer.Ordinal);
        // Groups only seed the set; triggers are the first names that can clash with them. The
        // plan keeps line and column but no character index, so the mark gets 0, which the reports
        // do not use.
        foreach (var w in plan.WaypointGroups) names[w.Name] = new Mark(0, w.Line, w.Column);
        foreach (var t in plan.Triggers) UniqueName(t.Name, new Mark(0, t.Line, t.Column), names, problems);
        // ReadEntries and ReadHooks only queue their checks here, because a check may look at the
        // plan, which is complete only after the last section.
        var checks = new List<EntryCheck>();
        foreach (var (section, kind) in EntrySections)
            if (sections.TryGetValue(section, out var list)) ReadEntries(section, kind, list, plan, catalog, problems, names, checks);
        if (sections.TryGetValue("hooks", out var hooks)) ReadHooks(hooks, plan, catalog, problems, checks);

        // Checks that look across fields run last, once every field has a value.
        if (!problems.Any)
        {
            foreach (var c in checks) c.Run();
        }
        // The list is tested a second time because each check was given the same problems object
        // and can add to it.
        return problems.Any ? null : plan;
    }

    /// <summary>
    /// Takes the position off the front of a parser message. For "(Line: 3): bad" the first "): "
    /// is at index 8, so the text from index 11, "bad", is returned; a message of another shape
    /// comes back whole.
    /// </summary>
    static string Plain(YamlException e)
    {
        // YamlDotNet puts the position in front of its message: drop it, the report gives it already.
        string m = e.Message;
        int close = m.IndexOf("): ", StringComparison.Ordinal);
        return m.StartsWith("(Line", StringComparison.Ordinal) && close > 0 ? m[(close + 3)..] : m;
    }

    static void UniqueName(string name, Mark at, Dictionary<string, Mark> names, LevelProblems problems)
    {
        if (names.TryGetValue(name, out var first))
            problems.Add(at, $"the name '{name}' is already used at line {first.Line}; names in a level are unique");
        else names[name] = at;
    }

    /// <summary>
    /// These values repeat what the level table says, so each is compared with the row when there
    /// is one. Without a row, as for a file the table does not list, they are only stored.
    /// </summary>
    static void ReadLevel(YamlNode node, LevelPlan plan, LevelRow? row, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "level") is not { } map) return;
        YamlValues.Fields(map, problems, "level", ["number", "title", "next"], (key, v) =>
        {
            switch (key)
            {
                case "number":
                    plan.Number = YamlValues.Whole(v, problems, "level number", 0, 99);
                    // A rejected number is null and skips the comparison, so one bad value does
                    // not give two messages.
                    if (row != null && plan.Number is { } n && n != row.LevelNumber)
                        problems.Add(v, $"level number {n} differs from the level table's {row.LevelNumber} for '{row.Name}'");
                    break;
                case "title":
                    plan.Title = YamlValues.Scalar(v, problems, "level title");
                    if (row != null && plan.Title != null && plan.Title != row.Title)
                        problems.Add(v, $"title '{plan.Title}' differs from the level table's '{row.Title}' for '{row.Name}'");
                    break;
                case "next":
                    // An explicit null is turned into "" so that it is still compared with the
                    // row; a null plan.Next would skip the comparison.
                    plan.Next = YamlValues.IsNull(v) ? "" : YamlValues.Scalar(v, problems, "next level");
                    if (row != null && plan.Next != null && plan.Next != row.NextLevel)
                        problems.Add(v, $"next level '{plan.Next}' differs from the level table's '{row.NextLevel}' for '{row.Name}'");
                    break;
            }
        });
    }

    static void ReadEnvironment(YamlNode node, LevelPlan plan, LevelCatalog catalog, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "environment") is not { } map) return;
        var env = plan.Environment;
        // Holds the first of sky, ambient and fog in the file. It gives the conflict with a preset
        // a place to point to, and it is set before the value is checked, so a faulty sky still
        // counts as given.
        YamlNode? look = null;
        YamlValues.Fields(map, problems, "environment", ["preset", "sky", "ambient", "fog", "sun"], (key, v) =>
        {
            switch (key)
            {
                case "preset":
                    env.Preset = YamlValues.Scalar(v, problems, "environment preset");
                    // The catalog is asked now so that a misspelt preset is reported at its own
                    // line and not found out during the build.
                    if (env.Preset != null && catalog.Environment(env.Preset) == null)
                        problems.Add(v, $"unknown environment preset '{env.Preset}'; known presets: {catalog.KnownEnvironments()}");
                    break;
                case "sky":
                    look ??= v;
                    if (YamlValues.Mapping(v, problems, "sky") is not { } sky) break;
                    Engine.Rendering.Color? top = null, horizon = null, bottom = null;
                    YamlValues.Fields(sky, problems, "sky", ["top", "horizon", "bottom"], (k2, v2) =>
                    {
                        var c = YamlValues.Colour(v2, problems, "sky " + k2);
                        // The last branch stands for "bottom" without testing for it. It depends
                        // on the name list given to Fields, so a new name there needs its own
                        // branch here; the fog, sun, player, trigger and texture callbacks are
                        // written the same way.
                        if (k2 == "top") top = c; else if (k2 == "horizon") horizon = c; else bottom = c;
                    });
                    // The sky is stored only when all three colours were read. A colour can be
                    // null because it is missing or because it was rejected, so the message for a
                    // missing one is added only while the list is empty; otherwise the file is
                    // refused already. Fog and sun follow the same pattern.
                    if (top is { } t && horizon is { } h && bottom is { } b) env.Sky = (t, h, b);
                    else if (!problems.Any) problems.Add(v, "sky: give top, horizon and bottom colours");
                    break;
                case "ambient":
                    look ??= v;
                    env.Ambient = YamlValues.Colour(v, problems, "ambient");
                    break;
                case "fog":
                    look ??= v;
                    // The node model keeps scalars as text, so an unquoted off arrives here as the
                    // string "off" and not as a boolean.
                    if (v is YamlScalarNode s && s.Value == "off") { env.FogOff = true; break; }
                    if (YamlValues.Mapping(v, problems, "fog (or 'off')") is not { } fog) break;
                    Engine.Rendering.Color? colour = null;
                    float? density = null;
                    YamlValues.Fields(fog, problems, "fog", ["color", "density"], (k2, v2) =>
                    {
                        if (k2 == "color") colour = YamlValues.Colour(v2, problems, "fog color");
                        else density = YamlValues.Number(v2, problems, "fog density", 0f, 1f);
                    });
                    if (colour is { } fc && density is { } fd) env.Fog = (fc, fd);
                    else if (!problems.Any) problems.Add(v, "fog: give a color and a density");
                    break;
                case "sun":
                    if (YamlValues.Mapping(v, problems, "sun") is not { } sun) break;
                    Vector3? angles = null;
                    // Only the angles are needed. A sun with just angles: [50, 30, 0] is stored
                    // with those angles, white and intensity 1; a rejected colour or intensity
                    // also leaves these starting values in place.
                    Engine.Rendering.Color sunColour = Engine.Rendering.Color.White;
                    float intensity = 1f;
                    YamlValues.Fields(sun, problems, "sun", ["angles", "color", "intensity"], (k2, v2) =>
                    {
                        switch (k2)
                        {
                            case "angles": angles = YamlValues.Vector(v2, problems, "sun angles", -360f, 360f); break;
                            case "color": sunColour = YamlValues.Colour(v2, problems, "sun color") ?? sunColour; break;
                            default: intensity = YamlValues.Number(v2, problems, "sun intensity", 0f, 8f) ?? intensity; break;
                        }
                    });
                    if (angles is { } a) env.Sun = (a, sunColour, intensity);
                    else if (!problems.Any) problems.Add(v, "sun: give its angles as [pitch, yaw, roll] in degrees");
                    break;
            }
        });
        // A preset sets sky, light and fog when the level starts: a second set here would be overwritten or fight it.
        if (env.Preset != null && look != null)
            problems.Add(look, "give an environment preset or sky, ambient and fog, not both (a sun goes with either)");
    }

    static void ReadPlayer(YamlNode node, LevelPlan plan, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "player") is not { } map) return;
        // Records that the key is there, not that its value is good. A malformed at has been dealt
        // with by YamlValues.Vector and must not also be called missing. A yaw left out stays 0.
        bool at = false;
        YamlValues.Fields(map, problems, "player", ["at", "yaw"], (key, v) =>
        {
            if (key == "at")
            {
                at = true;
                if (YamlValues.Vector(v, problems, "player at") is { } p) plan.PlayerAt = p;
            }
            else if (YamlValues.Number(v, problems, "player yaw", -360f, 360f) is { } y) plan.PlayerYaw = y;
        });
        if (!at) problems.Add(map, "player: give the start as at: [x, y, z] (the player's feet)");
    }

    static void ReadNavigation(YamlNode node, LevelPlan plan, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "navigation") is not { } map) return;
        YamlValues.Fields(map, problems, "navigation", ["walkable", "agentRadius", "cellSize"], (key, v) =>
        {
            if (key == "agentRadius")
            {
                if (YamlValues.Number(v, problems, "navigation agentRadius", 0.1f, 10f) is { } r) plan.AgentRadius = r;
                return;
            }
            if (key == "cellSize")
            {
                if (YamlValues.Number(v, problems, "navigation cellSize", 0.1f, 2f) is { } c) plan.NavCellSize = c;
                return;
            }
            // Reached only for "walkable", since the other two keys have returned above.
            if (YamlValues.Sequence(v, problems, "walkable layers") is not { } list) return;
            // Starting from 0 makes the list replace DefaultWalkableMask instead of adding to it:
            // a level that lists only Ground bakes from that layer alone.
            int mask = 0;
            foreach (var item in list.Children)
            {
                string? layer = YamlValues.Scalar(item, problems, "walkable layer");
                if (layer == null) continue;
                // This test has to come before LevelLayers.Layer, which maps a name it does not
                // know to Default; a misspelt layer would otherwise quietly make Default walkable.
                if (Array.IndexOf(LevelLayers.Names, layer) < 0)
                    problems.Add(item, $"unknown layer '{layer}'; known layers: {string.Join(", ", LevelLayers.Names)}");
                else mask |= 1 << LevelLayers.Layer(layer);
            }
            plan.WalkableMask = mask;
        });
    }

    static void ReadMaterials(YamlNode node, LevelPlan plan, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "materials") is not { } map) return;
        foreach (var (k, v) in map.Children)
        {
            string? name = YamlValues.Scalar(k, problems, "material name");
            if (name == null || YamlValues.Mapping(v, problems, $"material '{name}'") is not { } m) continue;
            Engine.Rendering.Color? colour = null;
            Engine.Rendering.Color? emission = null;
            TexturePlan? texture = null;
            float scale = 0f;
            string? surface = null;
            YamlValues.Fields(m, problems, $"material '{name}'", ["color", "texture", "uvScale", "emission", "surface"], (key, fv) =>
            {
                switch (key)
                {
                    case "color": colour = YamlValues.Colour(fv, problems, "color"); break;
                    case "emission": emission = YamlValues.Colour(fv, problems, "emission"); break;
                    case "uvScale": scale = YamlValues.Number(fv, problems, "uvScale", 0f, 100f) ?? 0f; break;
                    case "texture": texture = ReadTexture(fv, problems); break;
                    case "surface":
                        surface = YamlValues.Scalar(fv, problems, "surface");
                        if (surface != null && Array.IndexOf(LevelLayers.Surfaces, surface) < 0)
                            problems.Add(fv, $"unknown surface '{surface}'; known surfaces: {string.Join(", ", LevelLayers.Surfaces)}");
                        break;
                }
            });
            // The material is added even when one of its fields was rejected. Entries that use it
            // then still find the name, and one bad colour does not set off an "unknown material"
            // message for each box.
            plan.Materials.Add(new MaterialPlan(name, colour ?? Engine.Rendering.Color.White, texture, scale, emission, surface));
        }
    }

    static TexturePlan? ReadTexture(YamlNode node, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "texture") is not { } map) return null;
        string? pattern = null;
        // Used when size or cells is left out or rejected: a texture with only pattern: noise
        // becomes 64 in size with 8 cells, and both colours white.
        int size = 64, cells = 8;
        var a = Engine.Rendering.Color.White;
        var b = Engine.Rendering.Color.White;
        YamlValues.Fields(map, problems, "texture", ["pattern", "size", "cells", "a", "b"], (key, v) =>
        {
            switch (key)
            {
                case "pattern":
                    pattern = YamlValues.Scalar(v, problems, "texture pattern");
                    // A null pattern passes here because the test after the fields handles it,
                    // together with a pattern that was left out.
                    if (pattern is not (null or "noise" or "checker"))
                        problems.Add(v, $"unknown texture pattern '{pattern}'; known patterns: checker, noise");
                    break;
                case "size": size = YamlValues.Whole(v, problems, "texture size", 2, 512) ?? size; break;
                case "cells": cells = YamlValues.Whole(v, problems, "texture cells", 1, 256) ?? cells; break;
                case "a": a = YamlValues.Colour(v, problems, "texture a") ?? a; break;
                default: b = YamlValues.Colour(v, problems, "texture b") ?? b; break;
            }
        });
        if (pattern == null)
        {
            problems.Add(map, "texture: give a pattern (checker or noise)");
            return null;
        }
        return new TexturePlan(pattern, size, cells, a, b);
    }

    static void ReadWaypoints(YamlNode node, LevelPlan plan, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "waypoints") is not { } map) return;
        foreach (var (k, v) in map.Children)
        {
            string? name = YamlValues.Scalar(k, problems, "waypoint group name");
            if (name == null || YamlValues.Sequence(v, problems, $"waypoint group '{name}'") is not { } list) continue;
            var points = new List<Vector3>();
            foreach (var p in list.Children)
                if (YamlValues.Vector(p, problems, $"waypoint of '{name}'") is { } at) points.Add(at);
            // Counts the nodes in the file, not the points that were read, so a group whose points
            // are all malformed is not also reported as empty.
            if (list.Children.Count == 0) problems.Add(v, $"waypoint group '{name}' has no points");
            // The position is that of the group's name, which is where a clash with another name
            // is reported. The group is added even with problems, so that fields naming it still
            // resolve.
            plan.WaypointGroups.Add(new WaypointPlan(name, points, k.Start.Line, k.Start.Column));
        }
    }

    static void ReadTriggers(YamlNode node, LevelPlan plan, LevelProblems problems)
    {
        if (YamlValues.Mapping(node, problems, "triggers") is not { } map) return;
        foreach (var (k, v) in map.Children)
        {
            string? name = YamlValues.Scalar(k, problems, "trigger name");
            if (name == null || YamlValues.Mapping(v, problems, $"trigger '{name}'") is not { } t) continue;
            Vector3? at = null, size = null;
            YamlValues.Fields(t, problems, $"trigger '{name}'", ["at", "size"], (key, fv) =>
            {
                if (key == "at") at = YamlValues.Vector(fv, problems, "trigger at");
                else size = YamlValues.Vector(fv, problems, "trigger size", 0.01f, 1000f);
            });
            // TriggerPlan needs both vectors, so a trigger lacking either is not added. The
            // minimum of 0.01 on each axis of the size rules out flat and inside-out boxes.
            if (at == null || size == null)
            {
                if (!problems.Any) problems.Add(t, $"trigger '{name}': give at: [x, y, z] (its centre) and size: [x, y, z]");
                continue;
            }
            plan.Triggers.Add(new TriggerPlan(name, at.Value, size.Value, k.Start.Line, k.Start.Column));
        }
    }

    /// <summary>
    /// Reads one list section. The first key of an entry is its template and that key's value is
    /// the entry's name; the remaining keys are fields. "- crate: Box1" asks for template crate and
    /// names the entry Box1.
    /// </summary>
    static void ReadEntries(string section, TemplateKind kind, YamlNode node, LevelPlan plan, LevelCatalog catalog, LevelProblems problems,
        Dictionary<string, Mark> names, List<EntryCheck> checks)
    {
        if (YamlValues.Sequence(node, problems, section) is not { } list) return;
        foreach (var item in list.Children)
        {
            if (YamlValues.Mapping(item, problems, $"an entry of {section}") is not { } map) continue;
            // An empty mapping has no first key, and First() below would throw on it.
            if (map.Children.Count == 0)
            {
                problems.Add(map, $"an entry of {section} needs a template name first (known: {catalog.Known(kind)})");
                continue;
            }
            // Mapping nodes keep the order of the file, which is what lets the first key carry the
            // template name.
            var (key, nameNode) = map.Children.First();
            string? templateName = (key as YamlScalarNode)?.Value;
            var template = templateName == null ? null : catalog.Template(templateName);
            if (template == null || template.Kind != kind)
            {
                // A template of another kind gets a hint. If crate is a prop and stands under
                // lights, the message adds that it belongs under props.
                string elsewhere = template != null ? $" ('{templateName}' belongs under {SectionOf(template.Kind)})" : "";
                problems.Add(key, $"unknown {section} template '{templateName}'{elsewhere}; known {section} templates: {catalog.Known(kind)}");
                continue;
            }
            // A null value, as in "- crate:", leaves the entry unnamed. Unnamed entries skip
            // UniqueName, so there can be many of them.
            string name = YamlValues.IsNull(nameNode) ? "" : YamlValues.Scalar(nameNode, problems, $"{templateName} name") ?? "";
            if (name.Length > 0) UniqueName(name, nameNode.Start, names, problems);
            var values = ReadValues(template.Name, template.Fields, map, plan, problems, out var fieldNodes);
            plan.Entries.Add(new EntryPlan(template, name, values, item.Start.Line, item.Start.Column));
            // The check is queued with the entry's field nodes so that it can report at the right
            // place in the file. An unnamed entry goes by its template's name.
            if (template.Check is { } check)
                checks.Add(new EntryCheck(name.Length > 0 ? name : template.Name, values, plan, fieldNodes, map, problems, check));
        }
    }

    /// <summary>
    /// A hook is written either as a bare name or as a mapping whose first key is the name. In the
    /// bare form map stays null, and the code below branches on that.
    /// </summary>
    static void ReadHooks(YamlNode node, LevelPlan plan, LevelCatalog catalog, LevelProblems problems, List<EntryCheck> checks)
    {
        if (YamlValues.Sequence(node, problems, "hooks") is not { } list) return;
        foreach (var item in list.Children)
        {
            YamlMappingNode? map = item as YamlMappingNode;
            YamlNode key = item;
            string? hookName;
            if (item is YamlScalarNode s) hookName = s.Value;   // "- bossIntro" with no fields
            else if (map is { Children.Count: > 0 }) { key = map.Children.First().Key; hookName = (key as YamlScalarNode)?.Value; }
            else { problems.Add(item, "a hook needs its name"); continue; }
            var hook = hookName == null ? null : catalog.Hook(hookName);
            if (hook == null)
            {
                problems.Add(key, $"unknown hook '{hookName}'; known hooks: {catalog.KnownHooks()}");
                continue;
            }
            // A bare name has no fields to read, so Defaults stands in for ReadValues and still
            // reports the fields that are required.
            var values = map == null ? Defaults(hook.Name, hook.Fields, item, problems) : ReadValues(hook.Name, hook.Fields, map, plan, problems, out _);
            plan.Hooks.Add(new HookPlan(hook, hook.Name, values, item.Start.Line, item.Start.Column));
            if (hook.Check is { } check && map != null)
                checks.Add(new EntryCheck(hook.Name, values, plan, new(), map, problems, check));
        }
    }

    static string SectionOf(TemplateKind kind)
    {
        foreach (var (s, k) in EntrySections) if (k == kind) return s;
        // A kind without a row in EntrySections is shown by its enum name, so the message still
        // says something.
        return kind.ToString();
    }

    static FieldValues Defaults(string owner, IReadOnlyList<LevelField> fields, YamlNode at, LevelProblems problems)
    {
        foreach (var f in fields)
            if (f.Required) problems.Add(at, $"{owner}: the field '{f.Name}' is needed ({f.Expected})");
        return new FieldValues(fields);
    }

    /// <summary>Reads an entry's fields after its first key (the template name), checking each against its declaration.</summary>
    static FieldValues ReadValues(string owner, IReadOnlyList<LevelField> fields, YamlMappingNode map, LevelPlan plan, LevelProblems problems,
        out Dictionary<string, YamlNode> nodes)
    {
        // Starts from the declared fields alone; only values that pass their check are set on top
        // of it.
        var values = new FieldValues(fields);
        nodes = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        bool first = true;
        foreach (var (k, v) in map.Children)
        {
            // The first key is the template or hook name, which the caller has read already.
            // Treated as a field, it would be reported as unknown.
            if (first) { first = false; continue; }
            string? key = (k as YamlScalarNode)?.Value;
            LevelField? field = null;
            foreach (var f in fields) if (f.Name == key) field = f;
            if (field == null)
            {
                problems.Add(k, $"{owner} has no field '{key}'; its fields: {FieldList(fields)}");
                continue;
            }
            // The node is recorded before its value is read. A required field with a bad value
            // thus counts as given, and the loop below does not also report it as needed.
            nodes[field.Name] = v;
            if (ReadField(owner, field, v, plan, problems) is { } value) values.Set(field.Name, value);
        }
        foreach (var f in fields)
            if (f.Required && !nodes.ContainsKey(f.Name))
                problems.Add(map, $"{owner}: the field '{f.Name}' is needed ({f.Expected})");
        return values;
    }

    static string FieldList(IReadOnlyList<LevelField> fields)
    {
        if (fields.Count == 0) return "none";
        var names = new string[fields.Count];
        for (int i = 0; i < names.Length; i++) names[i] = fields[i].Name;
        return string.Join(", ", names);
    }

    /// <summary>
    /// Returns the value in the form its kind calls for, or null when it was rejected, in which
    /// case ReadValues leaves the field unset. For materials, waypoint groups and triggers the
    /// result is the name, not the object.
    /// </summary>
    static object? ReadField(string owner, LevelField f, YamlNode v, LevelPlan plan, LevelProblems problems)
    {
        string what = $"{owner} {f.Name}";
        switch (f.Kind)
        {
            case FieldKind.Number: return YamlValues.Number(v, problems, what, f.Min, f.Max);
            case FieldKind.Whole: return YamlValues.Whole(v, problems, what, (int)Math.Max(f.Min, int.MinValue), (int)Math.Min(f.Max, int.MaxValue));
            case FieldKind.Flag: return YamlValues.Flag(v, problems, what);
            case FieldKind.Text: return YamlValues.Scalar(v, problems, what);
            case FieldKind.Vector: return YamlValues.Vector(v, problems, what, f.Min, f.Max);
            case FieldKind.Color: return YamlValues.Colour(v, problems, what);
            // Reader is set for each Custom field, because the constructor is private and
            // LevelField.Custom takes a reader. The reader reports its own problems.
            case FieldKind.Custom: return f.Reader!(v, problems);
            case FieldKind.Choice:
            {
                string? s = YamlValues.Scalar(v, problems, what);
                if (s == null) return null;
                foreach (var c in f.Choices) if (c == s) return s;
                problems.Add(v, $"{what}: '{s}' is not one of {string.Join(", ", f.Choices)}");
                return null;
            }
            case FieldKind.Material:
            {
                string? s = YamlValues.Scalar(v, problems, what);
                if (s == null) return null;
                // This lookup, like those for waypoint groups and triggers, works only because
                // Read fills these lists before any entry or hook.
                if (plan.HasMaterial(s)) return s;
                problems.Add(v, $"{what}: unknown material '{s}'; the level's materials: {Names(plan.Materials.ConvertAll(m => m.Name))}");
                return null;
            }
            case FieldKind.Waypoints:
            {
                string? s = YamlValues.Scalar(v, problems, what);
                if (s == null) return null;
                if (plan.FindWaypoints(s) != null) return s;
                problems.Add(v, $"{what}: there is no waypoint group '{s}'; the level's waypoint groups: {Names(plan.WaypointGroups.ConvertAll(w => w.Name))}");
                return null;
            }
            case FieldKind.Trigger:
            {
                string? s = YamlValues.Scalar(v, problems, what);
                if (s == null) return null;
                if (plan.HasTrigger(s)) return s;
                problems.Add(v, $"{what}: there is no trigger '{s}'; the level's triggers: {Names(plan.Triggers.ConvertAll(t => t.Name))}");
                return null;
            }
        }
        // A kind without a case above ends here with no problem added, so a new FieldKind needs
        // its own case or its values are dropped without a message.
        return null;
    }

    static string Names(List<string> names) => names.Count == 0 ? "none" : string.Join(", ", names);
}
