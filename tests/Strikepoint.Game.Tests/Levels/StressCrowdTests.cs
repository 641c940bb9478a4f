/*
 * Checks how StressScene.RegisterCrowd turns a name such as stress240 into a scene beside those
 * GameScenes has registered, refusing names without a usable even count, and that the loaded scene
 * holds the count in its name.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;

namespace Strikepoint.Game.Tests.Levels;

public class StressCrowdTests
{
    [Theory]
    [InlineData("stress240", true)]
    [InlineData("stress2", true)]
    [InlineData("stress60", false)] // the game's own scene stays as it is
    [InlineData("stress31", false)] // two sides of equal size
    [InlineData("stress0", false)]
    [InlineData("stress1002", false)]
    [InlineData("stress99999", false)]
    [InlineData("stress-40", false)]
    [InlineData("stress", false)]
    [InlineData("Level01", false)]
    public void Only_an_even_crowd_of_a_sane_size_becomes_a_scene(string name, bool registered)
    {
        var world = new World(new Log(new MemoryLogSink()));
        GameScenes.Register(world);
        // Looked up before the call because a refused name may already be a scene: for stress60
        // the call must return false, yet the scene must still be there afterwards.
        var before = world.Scenes.Get(name);

        Assert.Equal(registered, StressScene.RegisterCrowd(world, name));
        Assert.Equal(registered || before != null, world.Scenes.Get(name) != null);
    }

    [Fact]
    public void A_crowd_scene_holds_that_many_soldiers()
    {
        var world = new World(new Log(new MemoryLogSink()));
        GameScenes.Register(world);
        StressScene.RegisterCrowd(world, "stress8");

        world.LoadScene("stress8");
        world.Step(1);

        var soldiers = new List<Strikepoint.Game.Enemies.AI>();
        world.FindComponents(soldiers);
        // The number is the whole crowd, not the size of one side.
        Assert.Equal(8, soldiers.Count);
    }
}
