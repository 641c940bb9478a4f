using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The bot's whole fight through level 1, ten kills, measured frame by frame on the main thread.</summary>
[Collection(AllocationChecks.Name)]
public class FightAllocationTests(ITestOutputHelper output)
{
    /// <summary>What the simulation library may allocate in the whole fight, in its own step: its pooled contacts
    /// and islands grow while bodies pile up in new ways (about 30 to 50 KB in this fight), then are reused.</summary>
    const long LibraryBound = 160 * 1024;

    /// <summary>Ours: over the whole fight, in its worst frame, and how many frames allocate at all. What is left
    /// (about 4 KB in some 16 of 1,600 frames) is first-time growth (a surface's first bullet mark, its child list; the
    /// physics library's own lists as corpses are parked) and each reload's routine (152 B). A corpse built or re-entered into
    /// the physics world is far over the worst frame (80 KB and 29 KB), and anything made per shot (a routine, a
    /// string) over the count of frames (the bot fires some 45 shots); the whole is held to twice what is left.</summary>
    const long OursBound = 8 * 1024, OursWorstFrame = 4 * 1024;
    const int OursAllocatingFrames = 30;

    [Fact]
    public void The_bots_level_one_fight_builds_nothing_per_kill_or_shot_once_warm()
    {
        using var w = new SteppedWorld(1234, catchComponentErrors: true);
        w.Load("Level01");
        var bot = BotPilot.Attach(w.World, timeLimit: 300f);
        var physics = w.World.Physics;
        const int warmUp = 120;
        long ours = 0, library = 0;
        int frames = 0, allocating = 0, worstFrame = -1;
        long worst = 0;

        for (int i = 0; i < 310 * 60 && bot.Outcome == BotOutcome.Playing; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long libraryBefore = physics.LibraryStepBytes;
            w.World.Step(World.DefaultFrameDelta);
            long all = GC.GetAllocatedBytesForCurrentThread() - before;
            long lib = physics.LibraryStepBytes - libraryBefore;
            // The frame that wins the level saves progress and opens the results: no longer the fight.
            if (i < warmUp || bot.Outcome != BotOutcome.Playing) continue;
            frames++;
            library += lib;
            long own = all - lib;
            ours += own;
            if (own > 0) allocating++;
            if (own > worst) (worst, worstFrame) = (own, i);
        }

        output.WriteLine($"{BotRun.Summary(bot, bot.Outcome)}; {frames} frames after warm-up: ours {ours} B in {allocating} frames (worst {worst} B at frame {worstFrame}), the physics library's step {library} B");
        Assert.Equal(BotOutcome.Won, bot.Outcome);
        Assert.Equal(10, bot.Kills);
        Assert.InRange(ours, 0, OursBound);
        Assert.InRange(worst, 0, OursWorstFrame);
        Assert.InRange(allocating, 0, OursAllocatingFrames);
        Assert.InRange(library, 0, LibraryBound);
    }
}
