using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The tutorial played headless by the bot through the controls: every task in order, the devices on the
/// way doing their part, the last yard's guards, and the level stored as completed.</summary>
[Collection("SaveSystem")]
public class LevelTutBotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_takes_every_tutorial_task_in_order_and_wins_the_yard()
    {
        using var w = new SteppedWorld(seed: 77).Load("LevelTut");
        var world = w.World;
        var missions = world.FindComponent<TutorialMissions>()!;
        var hub = world.FindWithTag(Common.Tags.DataBase)!.GetComponent<DataComps>()!;
        var heart = world.FindComponent<HeartAutoPickup>()!;
        // The yard's guards count only once they appear.
        Assert.Equal(0, world.FindWithTag(Common.Tags.DataBase)!.GetComponent<KillAllEnemiesMission>()!.EnemyCounter);
        var bot = BotPilot.Attach(world, timeLimit: 240f);

        // The visible task goes 0, 1, 2, ... one at a time.
        var seen = new List<int>();
        var outcome = BotOutcome.Playing;
        for (int frame = 0; frame < 250 * 30 && outcome == BotOutcome.Playing; frame++)
        {
            world.Step(1f / 30f);
            outcome = bot.Outcome;
            if (seen.Count == 0 || seen[^1] != missions.ActNext) seen.Add(missions.ActNext);
        }
        output.WriteLine(BotRun.Summary(bot, outcome));

        Assert.Equal(BotOutcome.Won, outcome);
        Assert.Equal(Enumerable.Range(0, 11), seen);
        Assert.Equal(3, bot.Kills);
        Assert.Contains(Content.Weapons.WeaponSet.Smg, hub.weaponSlotEquippedGun);
        Assert.True(heart.Object.IsRemoved, "the fire hurt and the heart healed");
        Assert.Equal(1, SaveSystem.GetLevelTut());
        Assert.DoesNotContain(w.LogLines.Entries, e => e.Level >= LogLevel.Warning);
    }
}
