using System.Diagnostics;
using Xunit.Abstractions;

namespace Strikepoint.Desktop.Tests;

/// <summary>
/// The game as a new player meets it, through the real window on a virtual screen and real mouse clicks and
/// keys (xdotool, not the bot's controls): the first-run notice, the menu, the level select, level 1, a short
/// fight, pause and resume, back out and quit from the menu; a second start finds what the first stored.
/// </summary>
[Collection(EndToEndTests.Alone)]
public class EndToEndTests(ITestOutputHelper output)
{
    public const string Alone = "End to end, alone";

    // Window positions at 1280x720, the window's size on the test's screen.
    static readonly (int X, int Y) Accept = (760, 531), Play = (225, 293), LevelOneTile = (640, 280),
        PauseLevelSelect = (640, 364), MenuButton = (110, 62), Quit = (220, 504);

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void A_new_player_goes_from_the_first_screen_into_level_one_and_out_and_the_next_start_remembers()
    {
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            output.WriteLine("xdotool is missing: the end-to-end test needs it to press keys and click.");
            return;
        }
        using var screen = new VirtualScreen();
        Assert.True(screen.Display != null, "no virtual screen");
        string data = Path.Combine(Path.GetTempPath(), "sp-e2e-" + Guid.NewGuid().ToString("N"));
        string log = Path.Combine(data, "logs", "strikepoint.log");
        try
        {
            using (var game = Start(screen.Display!, data))
            {
                Until(log, "First frame shown", 1);
                // Each click is repeated until the screen it leads to is in play: a click that lands while a
                // screen is still fading in or loading is not yet a press on its button.
                ClickUntil(screen.Display!, Accept, log, "Scene 'garage' in play", 1);
                Thread.Sleep(1500);
                ClickUntil(screen.Display!, Play, log, "Scene 'LevelSelect' in play", 1);
                Thread.Sleep(1500);
                ClickUntil(screen.Display!, LevelOneTile, log, "Loading Level = Level01", 1);
                Until(log, "Scene 'Level01' in play", 1);
                Thread.Sleep(2500);

                // A short fight: walk up the road and fire a few rounds.
                Key(screen.Display!, "keydown", "w");
                Thread.Sleep(1500);
                Key(screen.Display!, "keyup", "w");
                for (int i = 0; i < 4; i++)
                {
                    Xdo(screen.Display!, "mousedown", "1");
                    Thread.Sleep(120);
                    Xdo(screen.Display!, "mouseup", "1");
                    Thread.Sleep(400);
                }

                // Pause and resume, pause again and leave for the level select, then the menu, then quit.
                KeyUntil(screen.Display!, "Escape", log, "Activate PauseMenu", 1);
                Thread.Sleep(800);
                Key(screen.Display!, "key", "Escape");
                Thread.Sleep(1500);
                KeyUntil(screen.Display!, "Escape", log, "Activate PauseMenu", 2);
                Thread.Sleep(1000);
                ClickUntil(screen.Display!, PauseLevelSelect, log, "Scene 'LevelSelect' in play", 2);
                Thread.Sleep(1500);
                ClickUntil(screen.Display!, MenuButton, log, "Scene 'garage' in play", 2);
                Thread.Sleep(1500);
                for (int i = 0; i < 10 && !game.HasExited; i++)
                {
                    Click(screen.Display!, Quit);
                    game.WaitForExit(3000);
                }
                Assert.True(game.WaitForExit(30_000), "the game did not quit from the menu's Quit button");
                Assert.Equal(0, game.ExitCode);
            }
            string first = File.ReadAllText(log);
            output.WriteLine(string.Join('\n', first.Split('\n').Where(l => !l.Contains(" DEBUG ", StringComparison.Ordinal)).TakeLast(40)));
            Assert.DoesNotContain(" ERROR ", first, StringComparison.Ordinal);

            // The second start skips the first-run notice, which was stored: it reaches the menu with no click.
            using (var again = Start(screen.Display!, data))
            {
                Until(log, "First frame shown", 2);
                Until(log, "Scene 'garage' in play", 3);
                again.Kill(entireProcessTree: true);
                again.WaitForExit();
            }
            string store = File.ReadAllText(Path.Combine(data, "settings.json"));
            Assert.Contains("\"FirstTimePlaying\"", store);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    static Process Start(string display, string data)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(HostProcess.HostAssembly());
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.Environment["DISPLAY"] = display;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until the log holds <paramref name="count"/> lines containing <paramref name="text"/>.</summary>
    static void Until(string log, string text, int count)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (Count(log, text) >= count) return;
            Thread.Sleep(200);
        }
        Assert.Fail($"the log never showed '{text}' {count} time(s) within {Patience.TotalSeconds} s");
    }

    static int Count(string log, string text)
    {
        if (!File.Exists(log)) return 0;
        using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    static void ClickUntil(string display, (int X, int Y) at, string log, string text, int count)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            Click(display, at);
            var next = DateTime.UtcNow + TimeSpan.FromSeconds(8);
            while (DateTime.UtcNow < next)
            {
                if (Count(log, text) >= count) return;
                Thread.Sleep(200);
            }
        }
        Assert.Fail($"clicking at {at} never led to '{text}' within {Patience.TotalSeconds} s");
    }

    static void KeyUntil(string display, string key, string log, string text, int count)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            Key(display, "key", key);
            var next = DateTime.UtcNow + TimeSpan.FromSeconds(3);
            while (DateTime.UtcNow < next)
            {
                if (Count(log, text) >= count) return;
                Thread.Sleep(200);
            }
        }
        Assert.Fail($"pressing {key} never led to '{text}' within {Patience.TotalSeconds} s");
    }

    static void Click(string display, (int X, int Y) at)
    {
        Xdo(display, "mousemove", at.X.ToString(System.Globalization.CultureInfo.InvariantCulture), at.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Xdo(display, "click", "1");
    }

    static void Key(string display, string verb, string key) => Xdo(display, verb, key);

    static void Xdo(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }
}

/// <summary>The end-to-end run takes the screen to itself: no other window test runs beside it.</summary>
[CollectionDefinition(EndToEndTests.Alone, DisableParallelization = true)]
public sealed class EndToEndCollection;
