using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Xunit;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>Level 1 as its enemies meet it: every post and route on the walkable grid and reachable from the start,
/// the start out of every enemy's sight, and the warehouse crew brought out by a shot in the next room.</summary>
[Collection("SaveSystem")]
public class Level01LayoutTests : IDisposable
{
    readonly SteppedWorld w = new SteppedWorld(seed: 99).Load("Level01");

    World world => w.World;

    public void Dispose() => w.Dispose();

    /// <summary>The player's feet at the start, as the level file gives them.</summary>
    static readonly Vector3 PlayerStart = LevelReader.Read(LevelFiles.Game.Read("Level01.yaml"), LevelCatalog.Game, null, new LevelProblems("Level01.yaml"))!.PlayerAt;

    List<AI> Enemies()
    {
        var all = new List<AI>();
        world.FindComponents(all);
        return all;
    }

    [Fact]
    public void Every_enemy_stands_on_the_grid_within_reach_of_the_start_and_none_sees_the_start()
    {
        world.RunFor(3f);
        var enemies = Enemies();
        Assert.Equal(10, enemies.Count);
        var corners = new List<Vector3>();
        foreach (var ai in enemies)
        {
            Assert.True(ai.agent!.IsOnMesh, $"{ai.Object.Name} is off the walkable grid");
            Assert.Equal(Engine.Navigation.PathStatus.Complete, world.Navigation.FindPath(PlayerStart, ai.Transform.Position, corners));
            Assert.False(ai.targetVisible && ai.target != null && ai.target.Object.CompareTag("Player"), $"{ai.Object.Name} sees the player at the start");
        }
    }

    [Fact]
    public void A_shot_in_the_warehouse_front_room_is_heard_by_the_crew_behind_the_wall()
    {
        var player = world.FindWithTag("Player")!;
        world.RunFor(2.5f);
        // In the front room, facing the west wall, away from the doorway in the dividing wall.
        player.GetComponent<CapsuleMover>()!.Teleport(new Vector3(20.5f, 1f, -5.2f));
        player.GetComponentInChildren<MouseLook>()!.horizontalAngle = 90f;
        world.RunFor(1.5f);
        var crew = Enemies().FindAll(a => a.Object.Name.StartsWith("Warehouse Crew", StringComparison.Ordinal));
        Assert.Equal(3, crew.Count);
        var sawBefore = crew.ConvertAll(a => a.targetVisible);

        world.Input.SetHeld(InputActions.Fire, true);
        world.Step(2);
        world.Input.SetHeld(InputActions.Fire, false);
        world.RunFor(1f);

        for (int i = 0; i < crew.Count; i++)
        {
            if (sawBefore[i]) continue;
            Assert.True(crew[i].heardPlayer, $"{crew[i].Object.Name} did not hear the shot");
        }
        Assert.Contains(false, sawBefore);
    }
}
