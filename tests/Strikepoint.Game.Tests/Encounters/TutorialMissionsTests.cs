/*
 * Exercises a tutorial sequence in which reaching a task's trigger box hides that task and
 * advances a shared counter, ActNext, whose new value picks the mission entry to apply. Course
 * builds the hub, the task boxes and the walker, then steps the world once so the sequence can set
 * up its tasks. Tests then either write ActNext directly or move the walker with Reach, and
 * compare the counter and the tasks' active flags.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>The tutorial's step counter and its task triggers, in a bare world: tasks are trigger boxes along X, the
/// "player" a small solid box tagged "Player".</summary>
public sealed class TutorialMissionsTests
{
    sealed class Course
    {
        public readonly World World = new() { CatchComponentErrors = false };
        public readonly TutorialMissions Missions;
        public readonly SceneObject[] Tasks;
        public readonly SceneObject Walker;

        /// <param name="hubTag">Tag of the object carrying the sequence.</param>
        public Course(int tasks, bool ordered, string hubTag = Tags.Database, bool firstActive = true, string walkerTag = Tags.Player)
        {
            var hub = World.CreateObject("Tutorial");
            hub.Tag = hubTag;
            Missions = hub.AddComponent<TutorialMissions>(m => m.missionTriggerInOrder = ordered);
            Tasks = new SceneObject[tasks];
            for (int i = 0; i < tasks; i++)
            {
                var t = World.CreateObject("Task " + i);
                t.Transform.Position = new Vector3(i * 10f, 0f, 0f);
                // A lambda captures the for variable itself, not its value, so each trigger gets
                // its own copy of the number.
                int n = i;
                t.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f); c.IsTrigger = true; });
                t.AddComponent<MissionTrigger>(m => m.triggerNumber = n);
                Tasks[i] = t;
                // The list is filled after the hub's component was added, so ordered mode can hide
                // these tasks only later, in the Step that ends the constructor.
                Missions.mission.Add(new TutorialMissions.Missions { gObj = t, activate = true });
            }
            if (!firstActive) Tasks[0].SetActive(false);
            Walker = World.CreateObject("Walker");
            Walker.Tag = walkerTag;
            // Starts 50 units above the row of boxes, so no task is touched until Reach is called.
            Walker.Transform.Position = new Vector3(0f, 50f, 0f);
            Walker.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
            World.Step(1);
        }

        public void Reach(float x)
        {
            // Jumps straight there without crossing the boxes between. Task boxes are 2 wide and
            // 10 apart and the walker is 0.5 wide, so at a task's own x it overlaps that one only.
            Walker.Transform.Position = new Vector3(x, 0f, 0f);
            World.RunFor(0.06f);
        }

        public bool[] Visible => Tasks.Select(t => t.ActiveSelf).ToArray();
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    public void Writing_ActNext_applies_exactly_the_next_step_whatever_is_written(int written)
    {
        var c = new Course(4, ordered: true);
        // Entry 2 is set to switch its object off. Ordered mode has already hidden that object, so
        // it is switched on by hand to make the second write's effect visible.
        c.Missions.mission[2].activate = false;
        c.Tasks[2].SetActive(true);

        // The written number is ignored: the counter goes from 0 to 1 and entry 1 is applied,
        // which shows task 1. The same write again gives 2, not the same step twice.
        c.Missions.ActNext = written;
        Assert.Equal(1, c.Missions.ActNext);
        Assert.Equal([true, true, true, false], c.Visible);
        c.Missions.ActNext = written;
        // Entry 2 hides its object.
        Assert.Equal(2, c.Missions.ActNext);
        Assert.Equal([true, true, false, false], c.Visible);
    }

    [Theory]
    [InlineData(true, true, new[] { true, false, false })]
    [InlineData(true, false, new[] { false, false, false })]
    [InlineData(false, true, new[] { true, true, true })]
    public void Ordered_mode_hides_every_task_but_the_first_and_leaves_the_first_as_the_level_has_it(bool ordered, bool firstActive, bool[] visible)
    {
        // In the second row the first task starts switched off and must stay so, since ordered
        // mode only hides the later ones.
        var c = new Course(3, ordered, firstActive: firstActive);
        Assert.Equal(visible, c.Visible);
    }

    [Fact]
    public void Tasks_reached_in_order_appear_one_at_a_time_and_each_one_reached_hides_itself()
    {
        var c = new Course(3, ordered: true);
        c.Reach(20f);                                 // the hidden third task: nothing there yet
        Assert.Equal([true, false, false], c.Visible);
        c.Reach(0f);
        Assert.Equal([false, true, false], c.Visible);
        c.Reach(10f);
        Assert.Equal([false, false, true], c.Visible);
        c.Reach(20f);
        Assert.Equal([false, false, false], c.Visible);
        // Past the last entry: counted, nothing else to switch.
        Assert.Equal(3, c.Missions.ActNext);
    }

    [Fact]
    public void The_step_follows_the_counter_and_two_tasks_reached_in_one_step_apply_two_steps()
    {
        var c = new Course(4, ordered: false);
        // Unordered mode leaves the tasks visible, so the later ones are hidden by hand and task 1
        // is brought back beside task 0.
        foreach (var t in c.Tasks.Skip(1)) t.SetActive(false);
        // Tasks 0 and 1 overlap where the walker lands: both fire in the same physics step.
        c.Tasks[1].SetActive(true);
        c.Tasks[1].Transform.Position = new Vector3(0.5f, 0f, 0f);
        // The walker spans 0 to 0.5 on X, inside both task 0 (-1 to 1) and task 1 (-0.5 to 1.5).
        // Two advances take the counter to 2, so task 2 ends up shown.
        c.Reach(0.25f);
        Assert.Equal(2, c.Missions.ActNext);
        Assert.Equal([false, false, true, false], c.Visible);
    }

    [Theory]
    [InlineData(Tags.DataBase, Tags.Player)]
    [InlineData(Tags.Database, "NPC")]
    public void A_trigger_finds_its_sequence_only_on_the_Database_tag_and_hears_only_the_player(string hubTag, string walkerTag)
    {
        // DataBase and Database are separate tags. The first row puts the hub under the one
        // triggers do not look for, the second keeps the hub right but changes the walker's tag.
        // Either way the task must neither count nor hide itself.
        var c = new Course(2, ordered: true, hubTag: hubTag, walkerTag: walkerTag);
        c.Reach(0f);
        Assert.Equal(0, c.Missions.ActNext);
        Assert.True(c.Tasks[0].ActiveSelf);
    }
}
