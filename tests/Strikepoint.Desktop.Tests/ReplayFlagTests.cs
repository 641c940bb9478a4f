using System.Text.RegularExpressions;
using Xunit;

namespace Strikepoint.Desktop.Tests;

/// <summary>The host's replay flag across processes: a bot's win recorded by one host plays back in another.</summary>
public class ReplayFlagTests
{
    [Fact]
    public void A_bot_win_of_level_one_recorded_by_one_host_plays_back_in_a_new_one_to_the_same_fingerprint()
    {
        string data = Path.Combine(Path.GetTempPath(), "sp-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, text) = HostProcess.Run(["--scene", "Level01", "--headless", "--bot", "--data-dir", data]);
            Assert.Equal(0, code);
            var saved = Regex.Match(text, @"Replay saved: (?<file>\S+\.replay) \((?<frames>\d+) frames\); replay: recorded after (?<end>[^\r\n]+)");
            Assert.True(saved.Success, "no replay was saved:\n" + text);
            Assert.Contains("enemies killed 10;", saved.Groups["end"].Value);

            var (played, output) = HostProcess.Run(["--replay", saved.Groups["file"].Value, "--headless", "--data-dir", data]);
            Assert.Equal(0, played);
            // Time, kills, shots, hits, hit points and the player's final position, as printed.
            Assert.Contains("replay: Won after " + saved.Groups["end"].Value, output);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
