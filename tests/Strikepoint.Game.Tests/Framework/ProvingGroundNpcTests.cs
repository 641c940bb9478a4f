/*
 * Loads the proving ground and follows its two soldiers for 480 steps. It first checks that both
 * are in the registry, stand on the navigation grid and have their head on the Characters layer,
 * then that each has played the walk clip and ended away from its start. As the save system is
 * static, a temporary folder is set before the scene loads and deleted on Dispose.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

// The level hub reads the shared progress store.
[Collection("SaveSystem")]
public sealed class ProvingGroundNpcTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-proving-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_two_soldiers_register_stand_on_the_grid_and_walk_their_route()
    {
        SaveSystem.Use(new SettingsStore(folder));
        var lines = new MemoryLogSink();
        var world = new World(new Log(lines)) { CatchComponentErrors = false };
        GameScenes.Register(world);
        world.LoadScene(ProvingGroundScene.Name);
        // The registry is read only after these steps, which give the components time to start and
        // register.
        world.Step(2);

        var registry = world.Find(Tags.NpcManagerName)!.GetComponent<NPCRegistry>()!;
        Assert.Equal(2, registry.npcs.Count);
        var starts = registry.npcs.Select(a => a.Transform.Position).ToArray();
        Assert.All(registry.npcs, a =>
        {
            Assert.True(a.GetComponent<NavAgent>()!.IsOnMesh, $"{a.Object.Name} is off the walkable grid");
            Assert.Equal(Layers.Characters, a.Transform.FindDeep(HumanoidRig.Head)!.Object.Layer);
        });

        // Latched with |= in the loop, so a soldier that is standing still on the last step still
        // counts as having walked.
        var walked = new bool[2];
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            world.Step(1);
            for (int i = 0; i < 2; i++)
                walked[i] |= registry.npcs[i].GetComponent<ClipPlayer>()!.IsPlaying(ClipNames.Walk);
        }
        for (int i = 0; i < 2; i++)
        {
            Assert.True(walked[i]);
            // Measured in a straight line from start to end, so a soldier that walked a loop back
            // to its start would fail here.
            Assert.True(Vector3.Distance(starts[i], registry.npcs[i].Transform.Position) > 2f, $"{registry.npcs[i].Object.Name} did not get far");
        }
        // Only entries of Warning or above that mention a soldier or a patrol fail the test; other
        // warnings in the scene are ignored.
        Assert.DoesNotContain(lines.Entries, e => e.Level >= LogLevel.Warning && (e.Message.Contains("Soldier") || e.Message.Contains("patrol")));
    }
}
