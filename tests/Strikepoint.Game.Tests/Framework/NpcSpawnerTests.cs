/*
 * Tests NPCSpawner by spawning copies of a small soldier template, either through SpawnOne or by
 * letting the spawner run on its own. Rig builds the fixture, a route, two spawn points and the
 * spawner, and a test can change the spawner through the setup callback, which runs last.
 * EnableProbe sits in the template ahead of the AI and notes the AI's fields as the copy is
 * enabled, which shows that orders are written before that moment. The other tests watch the
 * counts of live and spawned NPCs over time.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class NpcSpawnerTests
{
    /// <summary>Enabled before the copy's AI: records what the AI would see when it is enabled.</summary>
    sealed class EnableProbe : Component
    {
        public bool enabled, spawned, huntPlayer, walkOnPatrol, standWatch;
        public NPCSpawner? spawner;
        public WaypointGroup? group;
        public int firstWaypoint;

        protected override void OnEnabled()
        {
            // Requires the AI to be on the copy already, so the copy must be fully built before it
            // is enabled.
            var ai = GetComponent<AI>()!;
            enabled = true;
            spawned = ai.spawned;
            huntPlayer = ai.huntPlayer;
            walkOnPatrol = ai.walkOnPatrol;
            standWatch = ai.standWatch;
            spawner = ai.SpawnerComponent;
            group = ai.waypointGroup;
            firstWaypoint = ai.firstWaypoint;
        }
    }

    static readonly Template Soldier = new("Soldier", root =>
    {
        root.AddComponent<EnableProbe>();
        // Starts as true so that the probe reading false proves the spawner replaced the
        // template's value.
        root.AddComponent<AI>(a => a.standWatch = true);
        root.AddComponent<CharacterDamage>();
    });

    static (NpcFixture f, NPCSpawner spawner, WaypointGroup group, Transform[] points) Rig(Action<NPCSpawner>? setup = null)
    {
        var f = new NpcFixture();
        var route = f.World.CreateObject("Route");
        route.CreateChild("P1", new Vector3(1f, 0f, 0f));
        var group = route.AddComponent<WaypointGroup>();
        var points = new[] { f.World.CreateObject("A").Transform, f.World.CreateObject("B").Transform };
        points[0].Position = new Vector3(10f, 0f, 0f);
        points[1].Position = new Vector3(-10f, 0f, 5f);
        var spawner = f.World.CreateObject("Spawner").AddComponent<NPCSpawner>(s =>
        {
            s.npcTemplates.Add(Soldier);
            s.spawnPoints.AddRange(points);
            s.waypointGroup = group;
            // The route has a single child, so this is just a recognisable number to find again on
            // the copy.
            s.firstWaypoint = 3;
            s.huntPlayer = false;
            s.spawnDelay = 1f;
            setup?.Invoke(s);
        });
        return (f, spawner, group, points);
    }

    [Fact]
    public void A_copy_has_its_orders_before_it_is_enabled_and_stands_at_the_scene_root()
    {
        // Automatic spawning is off, so the two copies come from the calls below and take the
        // spawn points in order.
        var (f, spawner, group, points) = Rig(s => s.spawnAutomatically = false);
        f.World.Step(1);
        var first = spawner.SpawnOne()!;
        var second = spawner.SpawnOne()!;

        var probe = first.GetComponent<EnableProbe>()!;
        Assert.True(probe.enabled);
        Assert.True(probe.spawned);
        Assert.False(probe.huntPlayer || probe.walkOnPatrol || probe.standWatch);
        Assert.Same(spawner, probe.spawner);
        Assert.Same(group, probe.group);
        Assert.Equal(3, probe.firstWaypoint);
        Assert.Null(first.Transform.Parent);
        Assert.True(first.IsActiveAndEnabled);
        Assert.Equal(points[0].Position, first.Transform.Position);
        Assert.Equal(points[1].Position, second.Transform.Position);
        f.World.Step(1);
        Assert.Contains(first, f.Registry.npcs);
    }

    [Fact]
    public void The_spawner_keeps_to_its_live_cap_and_total_and_counts_deaths_and_removals_once()
    {
        var (f, spawner, _, _) = Rig(s => { s.maxAlive = 2; s.totalToSpawn = 3; });
        // Four seconds at a delay of one second leave time for more than two spawns, so it is the
        // live cap that stops at 2.
        f.World.RunFor(4f);
        Assert.Equal(2, spawner.npcsAlive);
        Assert.Equal(2, spawner.npcsSpawned);

        var copies = new List<AI>();
        f.World.FindComponents(copies);
        var dying = copies[0].GetComponent<CharacterDamage>()!;
        dying.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);
        // The count falls as part of the damage call, with no step between. Unregistering the same
        // copy afterwards must not lower it again.
        Assert.Equal(1, spawner.npcsAlive);
        spawner.UnregisterSpawnedNPC(copies[0]);
        Assert.Equal(1, spawner.npcsAlive);

        // Long enough for one delay to pass, so a replacement appears and brings the total to its
        // limit of 3.
        f.World.RunFor(1.5f);
        Assert.Equal(2, spawner.npcsAlive);
        Assert.Equal(3, spawner.npcsSpawned);

        // Removing the object without killing it must also free its place. With the total used up
        // nothing replaces it, so one stays alive.
        copies[1].Object.Remove();
        f.World.RunFor(4f);
        Assert.Equal(1, spawner.npcsAlive);
        Assert.Equal(3, spawner.npcsSpawned);
    }

    [Fact]
    public void A_spawner_without_templates_logs_once_and_spawns_nothing()
    {
        var (f, spawner, _, _) = Rig(s => s.npcTemplates.Clear());
        // Several spawn delays fit into this time, so a warning on every attempt would show up as
        // more than one line.
        f.World.RunFor(3.5f);
        Assert.Equal(0, spawner.npcsSpawned);
        Assert.Single(f.LogLines.Lines, l => l.Contains("no NPC templates"));
    }
}
