using Xunit;

namespace Strikepoint.Desktop.Tests;

/// <summary>The host's bot flag: a headless bot run of level 1 ends in a win, says how it went and exits 0.</summary>
public class BotFlagTests
{
    [Fact]
    public void A_headless_bot_run_of_level_one_wins_prints_its_tally_and_exits_zero()
    {
        string data = Path.Combine(Path.GetTempPath(), "sp-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, text) = HostProcess.Run(["--scene", "Level01", "--headless", "--bot", "--data-dir", data]);
            Assert.Equal(0, code);
            Assert.Contains("bot: Won after", text);
            Assert.Contains("enemies killed 10 of 10", text);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
