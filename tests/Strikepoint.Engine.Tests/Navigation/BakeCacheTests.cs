/*
 * Loads the same small scene several times against one cache folder and checks whether the grid
 * was read back or baked afresh. Run stands for one run of the game: it builds a new world and
 * log, so the folder is the only thing carried from one call to the next. The tests then compare
 * the GridFromCache flag, the log lines and the paths found on the resulting grids.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tests.Storage;

namespace Strikepoint.Engine.Tests.Navigation;

/// <summary>A scene's baked grid kept in a folder between runs: read back for the same geometry and settings,
/// baked again (and stored over) when they differ or the file is damaged.</summary>
public class BakeCacheTests
{
    /// <summary>A new world, as a new run of the game would have, loading a yard with a wall across it.</summary>
    static (World world, MemoryLogSink log) Run(string folder, string source, float cellSize = 0.3f)
    {
        var log = new MemoryLogSink();
        var world = new World(new Log(log)) { CatchComponentErrors = false };
        world.Scenes.Add("Yard", _ =>
        {
            // The boxes are the same in every run. Geometry counts as changed only through the
            // source string handed to the cache, which is how the "other geometry" case forces a
            // new bake without moving a box.
            Box(world, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            Box(world, new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f));
            world.Navigation.BakeFromPhysicsOnLoad(PhysicsLayers.All, new NavBakeSettings { CellSize = cellSize }, new NavBakeCache(folder, source));
        });
        world.LoadScene("Yard");
        return (world, log);
    }

    static void Box(World world, Vector3 center, Vector3 size)
    {
        var o = world.CreateObject("Box");
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    static List<Vector3> Path(World world)
    {
        var corners = new List<Vector3>();
        // The wall covers z -6..6 between these two points, so the path has to bend round it, and
        // its corners depend on the grid more than a straight line would.
        Assert.Equal(PathStatus.Complete, world.Navigation.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners));
        return corners;
    }

    static int Lines(MemoryLogSink log, string text) => log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_second_run_reads_the_grid_back_and_finds_the_same_paths()
    {
        using var folder = new TempFolder();
        var (first, _) = Run(folder.Path, "yard v1");
        var (second, log) = Run(folder.Path, "yard v1");

        Assert.False(first.Navigation.GridFromCache);
        Assert.True(second.Navigation.GridFromCache);
        Assert.Equal(1, Lines(log, "read from the bake cache"));
        Assert.Equal(Path(first), Path(second));
        // Two different grids could still give the same single path, so the grids' own data is
        // compared too.
        Assert.Equal(first.Navigation.Grid!.Next, second.Navigation.Grid!.Next);
    }

    [Theory]
    [InlineData("other geometry", 0.3f, "is for other geometry or settings")]
    [InlineData("yard v1", 0.25f, "is for other geometry or settings")]
    public void Other_geometry_or_settings_bake_again_and_store_the_new_grid(string source, float cellSize, string logged)
    {
        using var folder = new TempFolder();
        Run(folder.Path, "yard v1");

        var (changed, log) = Run(folder.Path, source, cellSize);
        var (after, _) = Run(folder.Path, source, cellSize);

        Assert.False(changed.Navigation.GridFromCache);
        Assert.Equal(1, Lines(log, logged));
        Assert.Equal(cellSize, changed.Navigation.Grid!.CellSize);
        // The run after the change must hit the cache, which shows that the new grid was stored
        // and not just baked.
        Assert.True(after.Navigation.GridFromCache);
    }

    public enum Damage { Truncated, Flipped, Garbage, Empty }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Flipped)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Empty)]
    public void A_damaged_file_is_logged_and_baked_over(Damage damage)
    {
        using var folder = new TempFolder();
        var (first, _) = Run(folder.Path, "yard v1");
        // Single also asserts that the first run left exactly one file in the folder.
        var file = Directory.GetFiles(folder.Path).Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            Damage.Truncated => bytes[..(bytes.Length / 2)],
            Damage.Flipped => Flip(bytes, bytes.Length - 40),
            Damage.Garbage => Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray(),
            _ => [],
        });

        var (second, log) = Run(folder.Path, "yard v1");
        var (third, _) = Run(folder.Path, "yard v1");

        Assert.False(second.Navigation.GridFromCache);
        Assert.Equal(1, Lines(log, "could not be used"));
        Assert.Equal(Path(first), Path(second));
        Assert.True(third.Navigation.GridFromCache);
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value changes the byte whatever it held.
        copy[at] ^= 0x5A;
        return copy;
    }
}
