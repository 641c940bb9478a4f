/*
 * Checks that analytics events are kept in memory and, when a folder is given, appended to
 * analytics.jsonl as one JSON object per line. Counter stands in for the clock, so the time of
 * each event is known, and ReadEvents parses the file line by line, which fails if an event spills
 * over a line break. The tests send events through CustomEvent and compare what comes back from
 * the file or from RecentEvents, including when the caller reuses its data, when a second session
 * follows and when clock and folder both fail.
 */
using System.Text.Json;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Tests.Storage;

namespace Strikepoint.Engine.Tests.Diagnostics;

public class AnalyticsTests
{
    /// <summary>A clock that advances a second per reading, so each event's stamp is known.</summary>
    private static Func<double> Counter(double start)
    {
        double now = start;
        return () =>
        {
            double stamp = now;
            now += 1;
            return stamp;
        };
    }

    private static JsonElement[] ReadEvents(string path)
    {
        string[] lines = File.ReadAllLines(path);
        var parsed = new JsonElement[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            using var document = JsonDocument.Parse(lines[i]);
            // An element reads from its document's memory, which is released at the end of each
            // pass; without the clone, later reads would throw.
            parsed[i] = document.RootElement.Clone();
        }

        return parsed;
    }

    [Theory]
    [InlineData("Tutorial Started")]
    [InlineData("Level2Started")]
    [InlineData("line\nbreak and \"quotes\" \\ and \u0001 control")]
    [InlineData("Уровень 🎯")]
    [InlineData("")]
    public void Each_event_is_one_json_line_that_parses_back(string name)
    {
        using var folder = new TempFolder();
        var analytics = new Analytics(folder.Path, Counter(10.5), new Log());
        // Mixes value kinds to pin how each is written: the score is too large for an int, and the
        // last key puts the hostile text in a property name as well as in the event name.
        var data = new Dictionary<string, object>
        {
            ["weapon"] = 3,
            ["score"] = 12_345_678_901L,
            ["volume"] = 0.25f,
            ["ratio"] = 0.1,
            ["map"] = "Level02",
            ["won"] = true,
            ["broken"] = double.NaN,
            ["when"] = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            [name] = "key as hostile as the name",
        };

        analytics.CustomEvent(name);
        analytics.CustomEvent(name, data);

        var events = ReadEvents(Path.Combine(folder.Path, "analytics.jsonl"));
        Assert.Equal(2, events.Length);
        Assert.Equal(10.5, events[0].GetProperty("time").GetDouble());
        Assert.Equal(name, events[0].GetProperty("event").GetString());
        Assert.False(events[0].TryGetProperty("data", out _));

        // One second after the first event, so each event reads the clock just once.
        Assert.Equal(11.5, events[1].GetProperty("time").GetDouble());
        var fields = events[1].GetProperty("data");
        Assert.Equal(3, fields.GetProperty("weapon").GetInt32());
        Assert.Equal(12_345_678_901L, fields.GetProperty("score").GetInt64());
        Assert.Equal(0.25, fields.GetProperty("volume").GetDouble());
        Assert.Equal(0.1, fields.GetProperty("ratio").GetDouble());
        Assert.Equal("Level02", fields.GetProperty("map").GetString());
        Assert.True(fields.GetProperty("won").GetBoolean());
        // JSON has no number for NaN, so it is written as text and the line still parses.
        Assert.Equal("NaN", fields.GetProperty("broken").GetString());
        // Month before day is the invariant culture's order, so the text must not depend on the
        // machine's settings.
        Assert.StartsWith("01/02/2024", fields.GetProperty("when").GetString(), StringComparison.Ordinal);
        Assert.Equal("key as hostile as the name", fields.GetProperty(name).GetString());
    }

    [Fact]
    public void Recent_events_hold_what_was_sent_even_if_the_caller_reuses_its_dictionary()
    {
        var analytics = new Analytics(null, Counter(0), new Log());
        var data = new Dictionary<string, object> { ["level"] = 1 };

        analytics.CustomEvent("Level1Started", data);
        // The same dictionary is changed after the first event was sent; that event must still
        // show 1, so it cannot share the caller's object.
        data["level"] = 2;
        analytics.CustomEvent("Level2Started", data);

        var recent = analytics.RecentEvents;
        Assert.Equal(2, recent.Count);
        // The event's own Data is passed back in, so this compares time and name only; the
        // contents are checked next.
        Assert.Equal(new AnalyticsEvent(0, "Level1Started", recent[0].Data), recent[0]);
        Assert.Equal(1, recent[0].Data!["level"]);
        Assert.Equal(2, recent[1].Data!["level"]);
        Assert.Equal(1.0, recent[1].Time);
        Assert.Null(analytics.FilePath);
    }

    [Fact]
    public void A_second_session_appends_to_the_same_file()
    {
        using var folder = new TempFolder();
        new Analytics(folder.Path, Counter(0), new Log()).CustomEvent("Tutorial Started");
        // The first session is never closed, so its event must be in the file by the time
        // CustomEvent returns, and the second must add to the file, not replace it.
        new Analytics(folder.Path, Counter(100), new Log()).CustomEvent("Level1Started");

        var events = ReadEvents(Path.Combine(folder.Path, "analytics.jsonl"));

        Assert.Equal(["Tutorial Started", "Level1Started"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(100, events[1].GetProperty("time").GetDouble());
    }

    [Fact]
    public void A_broken_clock_or_an_unwritable_folder_costs_a_log_line_not_the_event()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var lines = new MemoryLogSink();
        // The folder path names an existing file, so nothing can be created beneath it, and the
        // clock throws on each reading. Both failures hit the same events.
        var analytics = new Analytics(blocker, () => throw new InvalidOperationException("no clock"), new Log(lines));

        analytics.CustomEvent("Level3Started");
        analytics.CustomEvent("Level4Started");

        Assert.Equal(["Level3Started", "Level4Started"], analytics.RecentEvents.Select(e => e.Name));
        // NaN marks a time that could not be read, while the name is kept.
        Assert.True(double.IsNaN(analytics.RecentEvents[0].Time));
        // Reported once, not once per event.
        Assert.Single(lines.Lines, l => l.Contains("analytics", StringComparison.Ordinal));
    }
}
