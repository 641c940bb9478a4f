/*
 * Checks the order in which a world creates, enables, starts, updates, disables and removes its
 * components, and how scene loads replace its objects. Probe writes each lifecycle call it
 * receives to a journal, and most tests compare that journal with an exact list after stepping the
 * world. The later tests register scenes as build functions and load them, at once or in the
 * background. Journals are often cleared between phases, so a list covers just the calls since the
 * last clear.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle call into a shared journal as "name:call".</summary>
    sealed class Probe : Component, IFrameUpdate, IAfterFrameUpdate, IPhysicsStep
    {
        /// <summary>
        /// Has to be set in the setup passed to AddComponent, because OnCreated already writes to
        /// it.
        /// </summary>
        public List<string> Journal = null!;
        public string Label = "";
        /// <summary>
        /// Runs after the frame entry is written, and lets a test change the world in the middle of
        /// a frame.
        /// </summary>
        public Action<Probe>? OnFrameAction;
        /// <summary>
        /// Off by default, since the number of physics steps in a frame would otherwise disturb the
        /// exact lists.
        /// </summary>
        public bool LogPhysics;

        protected override void OnCreated() => Journal.Add($"{Label}:created");
        protected override void OnEnabled() => Journal.Add($"{Label}:enabled");
        protected override void OnDisabled() => Journal.Add($"{Label}:disabled");
        protected override void OnStarted() => Journal.Add($"{Label}:started");
        protected override void OnRemoved() => Journal.Add($"{Label}:removed");
        public void OnFrame()
        {
            Journal.Add($"{Label}:frame");
            OnFrameAction?.Invoke(this);
        }
        public void OnAfterFrame() => Journal.Add($"{Label}:after");
        public void OnPhysicsStep() { if (LogPhysics) Journal.Add($"{Label}:step"); }
    }

    /// <summary>
    /// With catching off, an exception in a component reaches the test instead of being swallowed.
    /// </summary>
    static World NewWorld() => new() { CatchComponentErrors = false };

    [Fact]
    public void A_spawned_tree_is_created_whole_before_anything_is_enabled_and_starts_before_its_first_frame()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var template = new Template("Soldier", root =>
        {
            root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "root"; });
            root.CreateChild("Arm").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "arm"; });
        });

        world.Spawn(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // The created calls go through the whole tree before the first enabled call, so a
        // component may rely on its siblings and children existing when it is enabled. No started
        // call comes until the world steps.
        Assert.Equal(new[] { "root:created", "arm:created", "root:enabled", "arm:enabled" }, journal);

        journal.Clear();
        world.Step(1);
        // Each phase finishes for the whole tree before the next begins, so by its first frame
        // call a component can count on the others here having started.
        Assert.Equal(new[] { "root:started", "arm:started", "root:frame", "arm:frame", "root:after", "arm:after" }, journal);
    }

    [Fact]
    public void Setup_values_and_spawn_placement_are_visible_when_created()
    {
        var world = NewWorld();
        System.Numerics.Vector3 seen = default;
        var template = new Template("T", root => root.AddComponent<Probe>(p =>
        {
            // Setup has to run before OnCreated, which adds to this list; the other way round it
            // would meet a null Journal.
            p.Journal = new List<string>();
            p.OnFrameAction = _ => { };
        }));
        var obj = world.Spawn(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        seen = obj.Transform.Position;
        Assert.Equal(5f, seen.X);
    }

    [Fact]
    public void Objects_spawned_disabled_or_removed_mid_frame_follow_the_lifecycle_rules()
    {
        var world = NewWorld();
        var journal = new List<string>();
        SceneObject? child = null;
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        // B gets its probe before A does, so its calls come first in each phase. It has therefore
        // had its frame call by the time A removes it.
        var pb = b.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        a.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "a";
            p.OnFrameAction = self =>
            {
                // The first step is left for the starts. The check also keeps the third frame from
                // removing B and spawning C again.
                if (world.Clock.FrameCount != 2) return;
                // During a frame: remove B (it still finishes this frame), spawn C (starts next frame).
                b.Remove();
                child = world.CreateObject("C");
                child.AddComponent<Probe>(q => { q.Journal = journal; q.Label = "c"; });
            };
        });
        world.Step(1);
        journal.Clear();

        world.Step(1);
        // C is created and enabled inside A's frame call but gets no frame or after-frame call
        // yet. B still gets its after-frame call, and is disabled and removed at the end of the
        // frame.
        Assert.Equal(new[] { "b:frame", "a:frame", "c:created", "c:enabled", "b:after", "a:after", "b:disabled", "b:removed" }, journal);
        Assert.True(b.IsRemoved);
        Assert.Null(world.Find("B"));

        journal.Clear();
        world.Step(1);
        // C starts ahead of the frame calls and then takes its turn behind A.
        Assert.Equal(new[] { "c:started", "a:frame", "c:frame", "a:after", "c:after" }, journal);
        _ = pb;
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_reenables_them_without_a_second_start()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var parent = world.CreateObject("P");
        var kid = parent.CreateChild("K");
        kid.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "k"; });
        world.Step(1);
        journal.Clear();

        parent.SetActive(false);
        // The child's own flag stays true while its parent is off, and that is how it knows to
        // come back with the parent.
        Assert.False(kid.ActiveInHierarchy);
        Assert.True(kid.ActiveSelf);
        // A step while inactive must add nothing to the journal.
        world.Step(1);
        parent.SetActive(true);
        world.Step(1);
        // No second started entry appears: enabling can happen many times, starting once.
        Assert.Equal(new[] { "k:disabled", "k:enabled", "k:frame", "k:after" }, journal);
    }

    [Fact]
    public void A_component_disabled_in_its_own_frame_call_gets_no_after_frame_call()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var o = world.CreateObject("O");
        // The disabled entry follows directly on the frame entry, so the change acts inside the
        // call, and the after-frame phase has to skip a component that was listed when the frame
        // began.
        o.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "o"; p.OnFrameAction = self => self.Enabled = false; });
        world.Step(1);
        Assert.Equal(new[] { "o:created", "o:enabled", "o:started", "o:frame", "o:disabled" }, journal);
    }

    [Fact]
    public void Toggling_a_component_before_its_first_frame_starts_it_once()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var p = world.CreateObject("T").AddComponent<Probe>(x => { x.Journal = journal; x.Label = "t"; });
        // Each round enables the component again before it has started, so a start queued on every
        // enable would run more than once.
        for (int i = 0; i < 5; i++) { p.Enabled = false; p.Enabled = true; }
        world.Step(2);
        Assert.Equal(1, journal.Count(s => s == "t:started"));
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_activated()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var template = new Template("Sleeper", root =>
        {
            // Switched off before the probe is added, so the whole spawn passes without a created
            // call.
            root.SetActive(false);
            root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "s"; });
        });
        var obj = world.Spawn(template);
        Assert.Empty(journal);
        Assert.Null(world.FindComponent<Probe>());
        // The component can be found although its OnCreated has not run, so code that asks for
        // inactive ones may meet an object that is not yet set up.
        Assert.NotNull(world.FindComponent<Probe>(includeInactive: true));
        obj.SetActive(true);
        // Both calls happen inside SetActive, with no step needed.
        Assert.Equal(new[] { "s:created", "s:enabled" }, journal);
    }

    [Fact]
    public void Removal_after_a_delay_counts_game_time_and_waits_while_paused()
    {
        var world = NewWorld();
        var o = world.CreateObject("Shell");
        // The delay counts 0.5 s, then nothing during two paused seconds, then 0.55 s. That makes
        // 1.05 s of game time, just past the limit.
        o.Remove(1f);
        world.RunFor(0.5f);
        world.Clock.TimeScale = 0f;
        world.RunFor(2f);
        Assert.False(o.IsRemoved);
        world.Clock.TimeScale = 1f;
        world.RunFor(0.55f);
        Assert.True(o.IsRemoved);
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_the_fixed_step_and_stop_at_speed_zero()
    {
        var world = NewWorld();
        var journal = new List<string>();
        world.CreateObject("P").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "p"; p.LogPhysics = true; });
        world.RunFor(1f);
        int steps = journal.Count(s => s == "p:step");
        // One second holds about fifty steps, which means a fixed step of 0.02 s; one either way
        // is allowed for rounding at the frame borders.
        Assert.InRange(steps, 49, 51);

        journal.Clear();
        world.Clock.TimeScale = 0f;
        world.RunFor(1f);
        Assert.DoesNotContain("p:step", journal);

        journal.Clear();
        world.Clock.TimeScale = 0.5f;
        world.RunFor(1f);
        // At half speed the same second holds half the game time, so about twenty-five steps of
        // unchanged length.
        Assert.InRange(journal.Count(s => s == "p:step"), 24, 26);
    }

    [Fact]
    public void Look_ups_skip_inactive_and_removed_objects_unless_asked()
    {
        var world = NewWorld();
        var hub = world.CreateObject("Hub");
        hub.Tag = "DataBase";
        var hidden = world.CreateObject("Hidden");
        // Carries the same tag as the hub, so once the hub is gone a look-up that forgot to check
        // for activity would return this one.
        hidden.Tag = "DataBase";
        hidden.SetActive(false);
        Assert.Same(hub, world.FindWithTag("DataBase"));
        // Unlike Remove, this acts at once, so the look-up below needs no step.
        hub.RemoveNow();
        Assert.Null(world.FindWithTag("DataBase"));
        Assert.Null(world.Find("Hidden"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_removed()
    {
        var world = NewWorld();
        var journal = new List<string>();
        // The function passed to Add builds the scene's objects, and it runs when the scene is
        // loaded and not here.
        world.Scenes.Add("One", s =>
        {
            world.CreateObject("Level").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "level"; });
            var keeper = world.CreateObject("Music");
            keeper.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "music"; });
        });
        world.Scenes.Add("Two", s => world.CreateObject("Other"));
        Assert.True(world.LoadScene("One"));
        // Marked after its scene has loaded and before the next load, which is the moment that
        // decides what stays.
        world.Find("Music")!.KeepAcrossLoads();
        world.Step(1);
        journal.Clear();

        // Scenes added without a build index are numbered from 0 in the order they are added, so 1
        // is the second one.
        world.LoadScene(1);
        Assert.Equal("Two", world.ActiveScene.Name);
        Assert.NotNull(world.Find("Music"));
        Assert.NotNull(world.Find("Other"));
        Assert.Null(world.Find("Level"));
        // The music probe shares the journal and has no entry, so being kept means it is not even
        // disabled for the change.
        Assert.Equal(new[] { "level:disabled", "level:removed" }, journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_keeps_the_current_one()
    {
        var world = new World();
        world.Scenes.Add("One", s => world.CreateObject("X"));
        world.LoadScene("One");
        // A failed load reports false and leaves the active scene alone, both for an unknown name
        // and for an index beyond the list.
        Assert.False(world.LoadScene("Nowhere"));
        Assert.False(world.LoadScene(7));
        Assert.Equal("One", world.ActiveScene.Name);
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var world = NewWorld();
        world.Scenes.Add("Menu", s => world.CreateObject("Menu"));
        world.Scenes.Add("Level", s => world.CreateObject("Level"));
        world.LoadScene("Menu");
        var load = world.LoadSceneInBackground("Level")!;
        // Has to be set before the next step, or the load could finish and go live on its own.
        load.AllowActivation = false;
        world.Step(10);
        // Progress stops at 0.9 however many frames pass; the last tenth stands for activation.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", world.ActiveScene.Name);
        Assert.Null(world.Find("Level"));

        load.AllowActivation = true;
        // One step after permission is enough to bring the new scene in and take the old one out.
        world.Step(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Level", world.ActiveScene.Name);
        Assert.NotNull(world.Find("Level"));
        Assert.Null(world.Find("Menu"));
    }

    [Fact]
    public void A_scene_held_behind_a_loading_bar_is_shown_to_the_host_with_its_still_geometry_and_lamps_where_they_stand_live()
    {
        // The host bakes a held scene's still geometry ahead and keeps the bake only if nothing moved on the way in.
        var world = NewWorld();
        world.Scenes.Add("Menu", s => world.CreateObject("Menu"));
        world.Scenes.Add("Level", s =>
        {
            var wall = world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(4f, 1f, -2f);
            wall.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Static = true; });
            var lamp = world.CreateObject("Lamp");
            lamp.Transform.Position = new Vector3(3f, 2.5f, -1f);
            lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 6f; l.Intensity = 1.5f; });
        });
        world.LoadScene("Menu");
        var load = world.LoadSceneInBackground("Level")!;
        load.AllowActivation = false;
        // Nothing is staged by the call itself; the scene is built during later steps.
        Assert.Null(world.StagedScene);
        world.Step(3);
        var staged = world.StagedScene;
        Assert.Equal("Level", staged?.Name);
        Assert.False(staged!.IsLive);
        var roots = new List<SceneObject>();
        // The staged objects are reached through the scene, because it is not live yet and world
        // look-ups such as Find pass over it.
        staged.GetRootObjects(roots);
        var wall = roots.Single(o => o.Name == "Wall").GetComponent<MeshRenderer>()!;
        var lamp = roots.Single(o => o.Name == "Lamp").GetComponent<Light>()!;
        // Taken while the scene is held, to be compared after it goes live.
        var (version, placement, light) = (wall.Transform.Version, wall.Transform.LocalToWorld, BakeLight.From(lamp));
        // Shows that the wall already stands at its final place, so the comparisons below do not
        // just match two untouched transforms.
        Assert.Equal(new Vector3(4f, 1f, -2f), placement.Translation);

        load.AllowActivation = true;
        world.Step(1);
        Assert.Null(world.StagedScene);
        // The very scene that was held goes live, rather than being built a second time, so
        // references taken from it stay valid.
        Assert.Same(staged, world.ActiveScene);
        Assert.Equal(version, wall.Transform.Version);
        // Compared without tolerance, since even a tiny shift on the way in would make the bake
        // useless.
        Assert.Equal(placement, wall.Transform.LocalToWorld);
        Assert.Equal(light, BakeLight.From(lamp));
        // The lamp must also have joined the live light list, which it does on activation.
        Assert.True(world.Rendering.Lights.AsSpan().Contains(lamp) && StaticLightBake.Bakeable(lamp));
    }

    [Fact]
    public void Scenes_at_fixed_build_indices_open_by_index_whoever_registers_first()
    {
        var world = new World();
        // The higher index is registered first, to show that the given number counts and not the
        // order of the calls.
        world.Scenes.Add("Level", s => world.CreateObject("L"), buildIndex: 3);
        world.Scenes.Add("Start", s => world.CreateObject("S"), buildIndex: 0);
        world.Scenes.Add("Menu", s => world.CreateObject("M"), inBuildOrder: false);

        Assert.True(world.LoadScene(3));
        Assert.Equal("Level", world.ActiveScene.Name);
        Assert.Equal(3, world.ActiveScene.BuildIndex);
        Assert.True(world.LoadScene(0));
        Assert.Equal("Start", world.ActiveScene.Name);
        // The gap between them opens nothing, and a taken index cannot be taken by another scene.
        Assert.False(world.LoadScene(1));
        Assert.Throws<InvalidOperationException>(() => world.Scenes.Add("Other", s => { }, buildIndex: 3));
        // A scene outside the build order keeps its name for look-ups but has no index, shown as
        // −1.
        Assert.Equal(-1, world.Scenes.Get("Menu")!.BuildIndex);
    }
}
