/*
 * Runs the garage scene's menu street through 600 rounds of 60 frames and checks it each round.
 * Active floor segments are sorted by Z to show that they cover the view without a hole, while the
 * scene's object count is sampled for the comparison after the loop.
 */
using Strikepoint.Game.Content.Front;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Front;

[Collection("SaveSystem")]
public class StreetTests
{
    [Fact]
    public void The_menu_street_runs_ten_minutes_with_a_bounded_number_of_objects_and_never_a_gap()
    {
        using var w = new FrontWorld().Load(GarageScene.Name);
        var scene = w.World.ActiveScene;
        var spawner = w.World.FindComponent<floorSpawner>()!;
        var counts = new List<int>();
        int spawnedObstacles = 0;
        for (int second = 0; second < 600; second++)
        {
            w.World.Step(60);
            counts.Add(scene.ObjectCount);
            // The street reaches from behind the camera to the fog without a hole.
            var live = spawner.floorPool.Where(s => s.ActiveSelf).Select(s => s.Transform.Position.Z).OrderBy(z => z).ToList();
            Assert.True(live[0] < -12f, $"at {second} s the street starts at {live[0]}");
            // A segment's position is taken as its near end, so the far end of the street is the
            // last position plus one segment length.
            Assert.True(live[^1] + MenuStreet.SegmentLength > 120f, $"at {second} s the street ends at {live[^1] + MenuStreet.SegmentLength}");
            // Spacing is checked both ways: a hole exceeds the upper bound, and two overlapping
            // segments fall below the lower one.
            for (int i = 1; i < live.Count; i++)
                Assert.InRange(live[i] - live[i - 1], MenuStreet.SegmentLength - 0.5f, MenuStreet.SegmentLength + 0.5f);
        }
        var spawners = new List<objectSpawner>();
        w.World.FindComponents(spawners);
        foreach (var o in spawners) spawnedObstacles += o.Spawned;
        Assert.True(spawnedObstacles > 300, $"only {spawnedObstacles} obstacles and walkers were dropped");
        // Obstacles and walkers come and go; after the first one has crossed the whole street, the count stops growing.
        int settled = counts.Skip(60).Take(240).Max(), late = counts.Skip(300).Max();
        Assert.True(late <= settled + 40, $"the street kept growing: at most {settled} objects in minutes 1 to 5, {late} after");
    }
}
