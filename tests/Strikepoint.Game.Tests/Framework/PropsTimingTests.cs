/*
 * Runs grenades and corpse removers against the world clock and checks the state just before and
 * just after the moment each should act. Every test notes a start time and passes it to RunTo, so
 * successive calls measure from the same moment instead of adding up. The value under test is
 * usually written after the spawn or the enabling, which fails if a component fixes its deadline
 * too early.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>Grenade fuses and corpse removal: both read values written after the component was switched on.</summary>
public sealed class PropsTimingTests
{
    static readonly Template Grenade = new("Grenade", r => r.AddComponent<GrenadeProjectile>(g =>
    {
        g.damage = 100f;
        g.radius = 5f;
        g.thrownByPlayer = false;
    }));

    /// <summary>Steps while less than <paramref name="seconds"/> have passed since <paramref name="from"/>.</summary>
    static void RunTo(World world, float from, float seconds)
    {
        // Stops on the first step that reaches the time, so it can overshoot by part of a step.
        // The cap of 2000 steps ends the loop if the clock stands still.
        for (int i = 0; i < 2000 && world.Clock.Time - from < seconds; i++) world.Step(1);
    }

    // The pool's copy starts with the default 3 s fuse; the throw writes the real one just after the spawn.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(4f)]
    public void A_grenade_explodes_when_its_fuse_runs_out_and_not_before(float fuse)
    {
        var f = new PropsFixture();
        // The grenade is the second entry, so its index is 1 both in the Spawn call and in the
        // poolIndex written to the copy.
        var pool = f.Pool(new PoolEntry(new Template("Mark", _ => { }), 1), new PoolEntry(Grenade, 2));
        var (_, victim) = f.Npc("Victim", new Vector3(2f, 0f, 0f), 1000f, new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1f, 0f)));
        f.Start();

        float thrownAt = f.World.Clock.Time;
        var copy = pool.Spawn(1, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        var grenade = copy.GetComponent<GrenadeProjectile>()!;
        grenade.fuseTime = fuse;
        grenade.poolIndex = 1;

        // With a fuse of 1.2 s the grenade must still be whole at about 1.18 s and have exploded
        // by about 1.24 s.
        RunTo(f.World, thrownAt, fuse - 0.02f);
        Assert.False(grenade.HasExploded);
        Assert.Equal(1000f, victim.hitPoints);

        RunTo(f.World, thrownAt, fuse + 0.04f);
        Assert.True(grenade.HasExploded);
        Assert.True(victim.hitPoints < 1000f);
        // An exploded copy is not removed: it is switched off and hangs under the pool again.
        Assert.False(copy.ActiveSelf);
        Assert.Same(pool.Transform, copy.Transform.Parent);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_corpse_stays_for_the_time_set_after_the_remover_was_enabled(float stay)
    {
        var f = new PropsFixture();
        var corpse = f.World.CreateObject("Corpse");
        var remover = corpse.AddComponent<CorpseRemover>(r => r.Enabled = false);
        f.Start();

        float enabledAt = f.World.Clock.Time;
        // Enabled comes first and the stay time second, so a remover that read the time while
        // being enabled would use the wrong one.
        remover.Enabled = true;
        remover.bodyStayTime = stay;

        RunTo(f.World, enabledAt, stay - 0.05f);
        Assert.False(corpse.IsRemoved);
        RunTo(f.World, enabledAt, stay + 0.05f);
        Assert.True(corpse.IsRemoved);
    }

    [Fact]
    public void A_disabled_remover_stops_counting_and_enabling_it_starts_again()
    {
        var f = new PropsFixture();
        var corpse = f.World.CreateObject("Corpse");
        var remover = corpse.AddComponent<CorpseRemover>(r => r.bodyStayTime = 2f);
        f.Start();

        // Only 1.5 of the 2 s pass before the switch-off. Had the count gone on, the corpse would
        // vanish during the 3 s pause; had it resumed with 0.5 s left, it would be gone before the
        // check at 1.9 s.
        RunTo(f.World, f.World.Clock.Time, 1.5f);
        remover.Enabled = false;
        RunTo(f.World, f.World.Clock.Time, 3f);
        Assert.False(corpse.IsRemoved);

        float enabledAt = f.World.Clock.Time;
        remover.Enabled = true;
        RunTo(f.World, enabledAt, 1.9f);
        Assert.False(corpse.IsRemoved);
        RunTo(f.World, enabledAt, 2.05f);
        Assert.True(corpse.IsRemoved);
    }
}
