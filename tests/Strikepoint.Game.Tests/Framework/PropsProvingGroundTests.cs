/*
 * Loads the proving ground into a fresh world, damages one barrel and checks that the blast
 * spreads to all five barrels while the crates, the mine and the player stay unharmed. The save
 * system is static, so it is pointed at a temporary folder before the scene loads, and Dispose
 * deletes that folder again.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

// The level hub reads the shared progress store.
[Collection("SaveSystem")]
public sealed class PropsProvingGroundTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps runs from reading each other's saved progress.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-props-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void One_shot_barrel_sets_off_the_whole_group_and_nothing_else_in_the_yard()
    {
        SaveSystem.Use(new SettingsStore(folder));
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        GameScenes.Register(world);
        world.LoadScene(ProvingGroundScene.Name);
        world.Step(2);
        var barrels = new List<ExplosiveObject>();
        var crates = new List<BreakableObject>();
        world.FindComponents(barrels);
        world.FindComponents(crates);
        var mine = world.FindComponent<MineObject>()!;
        var player = world.FindComponent<PlayerState>()!;
        Assert.Equal(5, barrels.Count);
        Assert.Equal(3, crates.Count);
        Assert.NotNull(world.FindComponent<DamageZone>());

        barrels[0].ApplyDamage(100f);
        // Ends as soon as the last barrel has gone off. The cap of 180 steps stops a broken chain
        // from looping forever, and the first assert below then fails.
        for (int i = 0; i < 180 && !barrels.TrueForAll(b => b.HasExploded); i++) world.Step(1);

        Assert.True(barrels.TrueForAll(b => b.HasExploded));
        Assert.True(crates.TrueForAll(c => !c.IsBroken));
        Assert.False(mine.IsTriggered);
        Assert.Equal(100f, player.hitPoints);
    }
}
