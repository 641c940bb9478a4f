using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Enemies;
using Strikepoint.TestSupport;
using Xunit;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>Level 3 as its enemies meet it: every post and route on the walkable grid, the upper floors' guards
/// reached from the street by the stairs alone, and the start out of every enemy's sight.</summary>
[Collection("SaveSystem")]
public class Level03LayoutTests : IDisposable
{
    readonly SteppedWorld w = new SteppedWorld(seed: 99).Load("Level03");

    World world => w.World;

    public void Dispose() => w.Dispose();

    static readonly Vector3 PlayerStart = LevelReader.Read(LevelFiles.Game.Read("Level03.yaml"), LevelCatalog.Game, null, new LevelProblems("Level03.yaml"))!.PlayerAt;

    [Fact]
    public void Every_enemy_stands_on_the_grid_within_walking_reach_of_the_start_and_none_sees_the_start()
    {
        world.RunFor(3f);
        var enemies = new List<AI>();
        world.FindComponents(enemies);
        Assert.Equal(14, enemies.Count);
        var corners = new List<Vector3>();
        var floors = new HashSet<int>();
        foreach (var ai in enemies)
        {
            var at = ai.Transform.Position;
            Assert.True(ai.agent!.IsOnMesh, $"{ai.Object.Name} is off the walkable grid");
            Assert.Equal(Engine.Navigation.PathStatus.Complete, world.Navigation.FindPath(PlayerStart, at, corners));
            // A complete path ends where the enemy stands, on its own floor, not under it.
            Assert.True(MathF.Abs(corners[^1].Y - at.Y) < 0.6f, $"the path to {ai.Object.Name} ends at height {corners[^1].Y}, not {at.Y}");
            Assert.False(ai.targetVisible && ai.target != null && ai.target.Object.CompareTag("Player"), $"{ai.Object.Name} sees the player at the start");
            floors.Add((int)MathF.Round(at.Y / 3.6f));
        }
        // The fight is taken floor by floor: someone waits on each of the three.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, floors);
    }
}
