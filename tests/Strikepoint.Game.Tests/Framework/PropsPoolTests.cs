/*
 * Checks how ObjectPool hands out, takes back, grows and replaces its copies. Rig builds two
 * entries, a Mark at index 0 and the Shell under test at index 1, so that a mixed-up index would
 * show. Each Shell carries a PlacementProbe, which records the position at the moment of enabling
 * and counts the switches on and off. The tests spawn and recycle through the pool and read the
 * probe, the copy count and the log.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>
/// Shares its collection with the other allocation test, so xUnit does not run the two at the same
/// time.
/// </summary>
[Collection(AllocationChecks.Name)]
public sealed class PropsPoolTests
{
    static readonly Template Shell = new("Shell", root => root.AddComponent<PlacementProbe>());

    static (PropsFixture f, ObjectPool pool) Rig(int size, bool grow)
    {
        var f = new PropsFixture();
        var pool = f.Pool(new PoolEntry(new Template("Mark", r => r.CreateChild("Decal")), 1), new PoolEntry(Shell, size, grow));
        f.Start();
        return (f, pool);
    }

    [Fact]
    public void A_spawn_places_the_copy_before_enabling_it_and_a_recycled_copy_is_reused()
    {
        var (f, pool) = Rig(2, grow: false);
        var at = new Vector3(3f, 1f, -2f);

        var first = pool.Spawn(1, at, Quaternion.Identity)!;
        var probe = first.GetComponent<PlacementProbe>()!;
        // The probe reads its position while being enabled, so a copy enabled first and moved
        // afterwards would report the wrong place.
        Assert.Equal(at, probe.enabledAt);
        Assert.Null(first.Transform.Parent);
        Assert.True(first.ActiveInHierarchy);

        pool.Recycle(1, first);
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);

        // Spawning at the opposite point shows up a copy that still has its old position when it
        // is enabled.
        var again = pool.Spawn(1, -at, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(-at, probe.enabledAt);
        Assert.Equal(2, pool.CopyCount(1));
    }

    /// <summary>
    /// Both copies of the entry are in use when the third spawn comes. A growing entry makes a
    /// third copy; a fixed one gives up a, the first handed out, and leaves b alone.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_full_entry_grows_or_takes_back_its_oldest_copy(bool grow, int copiesAfter)
    {
        var (_, pool) = Rig(2, grow);
        var a = pool.Spawn(1, new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        var b = pool.Spawn(1, new Vector3(2f, 0f, 0f), Quaternion.Identity)!;

        var c = pool.Spawn(1, new Vector3(9f, 0f, 0f), Quaternion.Identity)!;

        Assert.Equal(copiesAfter, pool.CopyCount(1));
        Assert.NotSame(b, c);
        if (grow)
        {
            Assert.NotSame(a, c);
            Assert.True(a.ActiveSelf);
            return;
        }
        // The oldest copy is switched off and on again, so it starts its new life where it was sent.
        Assert.Same(a, c);
        var probe = a.GetComponent<PlacementProbe>()!;
        // Two enables are the two spawns, and the one disable is the taking back. Building the
        // pool therefore never enabled the copy.
        Assert.Equal((2, 1), (probe.enables, probe.disables));
        Assert.Equal(new Vector3(9f, 0f, 0f), probe.enabledAt);
        Assert.True(b.ActiveSelf);
    }

    /// <summary>
    /// Rig has entries 0 and 1, so 2 is the first index past the end. Two attempts leave one line,
    /// so a weapon firing with a bad index cannot flood the log.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void An_unknown_index_spawns_nothing_and_is_logged_once(int index)
    {
        var (f, pool) = Rig(2, grow: false);

        Assert.Null(pool.Spawn(index, Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.Spawn(index, Vector3.Zero, Quaternion.Identity));

        Assert.Equal(1, f.Lines($"entry {index} does not exist"));
    }

    [Fact]
    public void An_entry_without_a_template_is_reported_at_creation_and_spawns_nothing()
    {
        var f = new PropsFixture();
        var pool = f.Pool(new PoolEntry { template = null, size = 3 });
        f.Start();

        Assert.Null(pool.Spawn(0, Vector3.Zero, Quaternion.Identity));

        // Still one line after the failed spawn: the entry is reported when the pool is created,
        // not again on use.
        Assert.Equal(1, f.Lines("entry 0 has no template"));
    }

    [Fact]
    public void A_copy_removed_behind_the_pools_back_is_replaced()
    {
        var (f, pool) = Rig(1, grow: false);
        var prop = f.World.CreateObject("Prop");
        var stuck = pool.Spawn(1, Vector3.Zero, Quaternion.Identity)!;
        // Parented to the prop, the copy is removed along with it, and the pool is not told.
        stuck.Transform.SetParent(prop.Transform);

        prop.RemoveNow();
        var fresh = pool.Spawn(1, Vector3.One, Quaternion.Identity);

        Assert.NotNull(fresh);
        Assert.NotSame(stuck, fresh);
        Assert.False(fresh!.IsRemoved);
        Assert.Equal(Vector3.One, fresh.GetComponent<PlacementProbe>()!.enabledAt);
        // The replacement takes the lost copy's place, so the count stays at the entry's size
        // although it may not grow.
        Assert.Equal(1, pool.CopyCount(1));
    }

    [Fact]
    public void Spawning_and_recycling_allocate_nothing_once_warm()
    {
        var (f, pool) = Rig(4, grow: false);
        var held = new SceneObject[4];
        // The fifth spawn takes back held[0], the oldest, so recycling the four held copies also
        // returns the fifth. Each cycle thus ends with all four free.
        void Cycle()
        {
            for (int i = 0; i < held.Length; i++) held[i] = pool.Spawn(1, new Vector3(i, 0f, 0f), Quaternion.Identity)!;
            // A fifth spawn takes back the oldest copy in use.
            pool.Spawn(1, Vector3.One, Quaternion.Identity);
            for (int i = 0; i < held.Length; i++) pool.Recycle(1, held[i]);
        }
        // Let every copy start while in use: an unstarted component is queued for its start on each enable, a list
        // that only grows while no frame runs.
        for (int i = 0; i < held.Length; i++) held[i] = pool.Spawn(1, Vector3.Zero, Quaternion.Identity)!;
        f.World.Step(1);
        // Eight unmeasured cycles let the pool's lists reach their final size and the code be
        // compiled, so that the 100 measured ones show only what each cycle costs.
        for (int i = 0; i < 8; i++) Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
