using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Enemies;
using Strikepoint.TestSupport;
using Xunit;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>Level 2 as its enemies meet it: every post and route on the walkable grid and reachable from the start
/// (the signal box's upper room by its outside stair, the goods shed up on the platform), and the start out of
/// every enemy's sight down the long tracks.</summary>
[Collection("SaveSystem")]
public class Level02LayoutTests : IDisposable
{
    readonly SteppedWorld w = new SteppedWorld(seed: 99).Load("Level02");

    World world => w.World;

    public void Dispose() => w.Dispose();

    static readonly Vector3 PlayerStart = LevelReader.Read(LevelFiles.Game.Read("Level02.yaml"), LevelCatalog.Game, null, new LevelProblems("Level02.yaml"))!.PlayerAt;

    [Fact]
    public void Every_enemy_stands_on_the_grid_within_reach_of_the_start_and_none_sees_the_start()
    {
        world.RunFor(3f);
        var enemies = new List<AI>();
        world.FindComponents(enemies);
        Assert.Equal(13, enemies.Count);
        var corners = new List<Vector3>();
        foreach (var ai in enemies)
        {
            Assert.True(ai.agent!.IsOnMesh, $"{ai.Object.Name} is off the walkable grid");
            Assert.True(world.Navigation.FindPath(PlayerStart, ai.Transform.Position, corners) == Engine.Navigation.PathStatus.Complete,
                $"{ai.Object.Name} at {ai.Transform.Position} cannot be walked to from the start");
            Assert.False(ai.targetVisible && ai.target != null && ai.target.Object.CompareTag("Player"), $"{ai.Object.Name} sees the player at the start");
        }
        // The lookout stands in the upper room, not at the foot of the stair.
        Assert.True(enemies.Single(a => a.Object.Name == "Signal Lookout").Transform.Position.Y > 3f);
    }
}
