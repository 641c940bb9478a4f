/*
 * Runs tweens in a small world and checks where objects, materials and completion calls stand
 * after a given stretch of game time. Make supplies the world, its log and one object; a test then
 * starts tweens through Tween, advances the world with RunFor or Step, and compares. Tweens move
 * only as the world advances, so the times passed to RunFor add up against delay plus duration.
 * Final checks usually run a little past the end, so they don't hang on the exact last step.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tweening;

namespace Strikepoint.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Counts completions that arrive by method name. OnQuietDone is private, so a count in Private
    /// shows that the lookup is not limited to public methods.
    /// </summary>
    sealed class Receiver : Component
    {
        public int Done;
        public int Private;

        public void OnMoveDone() => Done++;

        void OnQuietDone() => Private++;
    }

    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static (World world, MemoryLogSink lines, SceneObject obj) Make()
    {
        var lines = new MemoryLogSink();
        // Component errors are not caught here, so an exception in one fails the test instead of
        // ending up as a log line.
        var world = new World(new Log(lines)) { CatchComponentErrors = false };
        return (world, lines, world.CreateObject("Thing"));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.CubicIn)]
    [InlineData(Ease.QuartInOut)]
    [InlineData(Ease.QuintOut)]
    [InlineData(Ease.SineInOut)]
    [InlineData(Ease.ExpoOut)]
    [InlineData(Ease.CircIn)]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.ElasticOut)]
    [InlineData(Ease.BounceOut)]
    public void A_move_by_follows_its_easing_and_lands_exactly(Ease ease)
    {
        var (world, _, obj) = Make();
        obj.Transform.Position = new Vector3(1, 2, 3);
        Tween.MoveBy(obj, new Vector3(0, 10, 0), 1f, ease: ease);

        world.RunFor(0.5f);
        // The offset is the full move times the eased fraction: with QuadOut at half time that is
        // 2 + 10 * 0.75 = 9.5.
        Assert.Equal(2f + 10f * Easing.Evaluate(ease, 0.5f), obj.Transform.Position.Y, 1e-3f);
        world.RunFor(0.6f);
        // After 1.1 s of a 1 s tween the object rests on start plus offset, even for curves that
        // overshoot, and the finished tween is no longer counted.
        Near(new Vector3(1, 12, 3), obj.Transform.Position);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void A_delay_holds_the_tween_and_a_move_to_starts_from_where_the_object_is_when_it_ends()
    {
        var (world, _, obj) = Make();
        Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, delay: 0.5f);
        world.RunFor(0.25f);
        obj.Transform.Position = new Vector3(0, 4, 0); // moved before the tween begins
        world.RunFor(0.25f);
        Near(new Vector3(0, 4, 0), obj.Transform.Position);
        world.RunFor(0.5f);
        Assert.Equal(5f, obj.Transform.Position.X, 1e-2f);
        // Halfway from (0, 4, 0) to (10, 0, 0) is (5, 2, 0). A start taken when MoveTo was called
        // would leave Y at 0.
        Assert.Equal(2f, obj.Transform.Position.Y, 1e-2f);
        world.RunFor(0.6f);
        Near(new Vector3(10, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_lobbed_flight_rises_falls_and_lands_on_target()
    {
        // A root sliding to its target while a child arcs up and down, all asked for at once.
        var (world, _, root) = Make();
        var core = root.CreateChild("core");
        var target = new Vector3(9, 0, -9);
        Tween.MoveBy(core, new Vector3(0, 6, 0), 0.45f, ease: Ease.QuadOut);
        // The delay equals the first move's duration, so the fall begins as the rise ends and
        // takes back exactly its 6 units.
        Tween.MoveBy(core, new Vector3(0, -6, 0), 0.45f, delay: 0.45f, ease: Ease.CubicIn);
        Tween.MoveTo(root, target, 0.9f);

        world.RunFor(0.45f);
        // The child is read in local space, apart from the root's slide, which is halfway at this
        // point: 4.5 of 9.
        Assert.Equal(6f, core.Transform.LocalPosition.Y, 1e-2f);
        Assert.Equal(4.5f, root.Transform.Position.X, 1e-2f);
        world.RunFor(0.5f);
        Assert.Equal(0f, core.Transform.LocalPosition.Y, 1e-3f);
        Near(target, root.Transform.Position);
    }

    [Fact]
    public void Moves_on_one_object_combine_and_a_move_to_overrides_other_motion()
    {
        var (world, _, obj) = Make();
        Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f);
        Tween.MoveBy(obj, new Vector3(0, 3, 0), 1f);
        world.RunFor(0.5f);
        obj.Transform.Position += new Vector3(0, 0, 50); // something else pushes it mid-flight
        world.RunFor(0.6f);
        var p = obj.Transform.Position;
        Assert.Equal(10f, p.X, 1e-3f);
        // The MoveTo target has Y 0, yet the MoveBy offset is added on top of it and survives. The
        // outside push of 50 along Z is written over.
        Assert.Equal(3f, p.Y, 1e-3f);
        Assert.Equal(0f, p.Z, 1e-3f);
    }

    [Fact]
    public void A_local_move_by_goes_along_the_objects_own_axes()
    {
        var (world, _, obj) = Make();
        obj.Transform.EulerAngles = new Vector3(0, 90, 0); // forward (−Z) now points to −X
        // Taken along the world axes this would end at (0, 0, -2). Turned with the object it ends
        // at (-2, 0, 0).
        Tween.MoveBy(obj, new Vector3(0, 0, -2), 0.5f, local: true);
        world.RunFor(0.6f);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 0), obj.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_completion_calls_the_named_method_on_the_target_and_passes_silently_without_one()
    {
        var (world, lines, obj) = Make();
        var receiver = obj.AddComponent<Receiver>();
        var other = world.CreateObject("Other").AddComponent<Receiver>();
        int typed = 0;

        // A completion can be given by name and as a delegate at once, and each must run exactly
        // once.
        Tween.MoveBy(obj, Vector3.UnitX, 0.2f, onComplete: "OnMoveDone", onDone: () => typed++);
        // completeTarget sends the call to another object, so the receiver on the moving object
        // must stay at 0 for this name.
        Tween.MoveBy(obj, Vector3.UnitX, 0.2f, onComplete: "OnQuietDone", completeTarget: other.Object);
        // No component here has a CleanUp method. That must pass without a log line, as the empty
        // log below confirms.
        Tween.FadeTo(obj, 0f, 0.2f, onComplete: "CleanUp");
        world.RunFor(0.1f);
        Assert.Equal(0, receiver.Done);
        world.RunFor(0.5f);

        Assert.Equal(1, receiver.Done);
        Assert.Equal(1, typed);
        Assert.Equal(1, other.Private);
        Assert.Equal(0, receiver.Private);
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void Tweens_stand_still_at_game_speed_zero_and_go_on_after()
    {
        var (world, _, obj) = Make();
        Tween.MoveBy(obj, new Vector3(8, 0, 0), 1f, delay: 0.25f);
        world.RunFor(0.5f);
        world.Clock.TimeScale = 0f;
        world.RunFor(3f);
        // Of the first 0.5 s the delay takes 0.25, leaving a quarter of the move: 8 * 0.25 = 2.
        // The 3 s at time scale 0 add nothing.
        Assert.Equal(2f, obj.Transform.Position.X, 1e-2f);
        world.Clock.TimeScale = 1f;
        world.RunFor(0.25f);
        // Another 0.25 s brings the tween to half its time, 8 * 0.5 = 4, so it resumes where it
        // stood and does not jump ahead.
        Assert.Equal(4f, obj.Transform.Position.X, 1e-2f);
    }

    [Fact]
    public void Stopping_or_removing_ends_tweens_without_their_completion()
    {
        var (world, _, obj) = Make();
        var receiver = obj.AddComponent<Receiver>();
        int typed = 0;
        var handle = Tween.MoveBy(obj, Vector3.UnitX, 0.5f, onComplete: "OnMoveDone", onDone: () => typed++);
        Tween.MoveBy(obj, Vector3.UnitY, 0.5f, onComplete: "OnMoveDone");
        world.RunFor(0.1f);
        handle.Stop();
        Assert.False(handle.IsActive);
        Assert.Equal(1, Tween.Count(obj));
        // Stop on an object returns how many tweens it ended. The handle already ended one of the
        // two, so one is left.
        Assert.Equal(1, Tween.Stop(obj));
        world.RunFor(1f);
        Assert.Equal(0, receiver.Done);

        var doomed = world.CreateObject("Doomed");
        Tween.MoveBy(doomed, Vector3.UnitX, 0.5f, onDone: () => typed++);
        world.RunFor(0.1f);
        doomed.Remove();
        world.RunFor(1f);
        // Covers both the tween stopped by its handle and the one whose object was removed, as
        // they share this counter.
        Assert.Equal(0, typed);
        // Starting a tween on a removed object does not throw; it gives back a handle that is
        // already inactive.
        Assert.False(Tween.MoveBy(doomed, Vector3.UnitX, 1f).IsActive);
    }

    [Fact]
    public void A_fade_changes_the_objects_own_material_copies_and_not_others_sharing_them()
    {
        var (world, _, obj) = Make();
        var shared = new Material("skin", Color.Red);
        var child = obj.CreateChild("Arm");
        var mine = child.AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var bystander = world.CreateObject("Bystander").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        // The fade is asked of the parent, while the renderer sits on its child, so it has to
        // reach down the hierarchy.
        Tween.FadeTo(obj, 0f, 0.5f, delay: 3f);
        world.RunFor(3.25f);
        // 0.25 s into a 0.5 s fade, alpha is halfway from 1 to 0. The renderer now holds its own
        // copy, so the shared material keeps alpha 1.
        Assert.Equal(0.5f, mine.GetSharedMaterial(0)!.Color.A, 1e-2f);
        Assert.Equal(1f, shared.Color.A);
        Assert.Same(shared, bystander.GetSharedMaterial(0));
        world.RunFor(0.5f);
        Assert.Equal(0f, mine.GetSharedMaterial(0)!.Color.A);
        Assert.Equal(Color.Red.R, mine.GetSharedMaterial(0)!.Color.R);
    }

    [Fact]
    public void Bad_times_are_reported_and_treated_as_zero()
    {
        var (world, lines, obj) = Make();
        Tween.MoveBy(obj, new Vector3(2, 0, 0), float.NaN, delay: -1f);
        world.Step(2);
        Assert.Equal(2f, obj.Transform.Position.X);
        // One line for the NaN duration and one for the negative delay. With both taken as zero
        // the whole move is done within two steps.
        Assert.Equal(2, lines.Lines.Count);
    }
}
