using System.Text.Json;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Host;

namespace Strikepoint.Game.Platform;

/// <summary>
/// Asks the configured location web service where the device is. The request runs off the main thread; the bridge
/// polls <see cref="TryTake"/> once a frame, so the answer is acted on in the main loop like every other event.
/// </summary>
public sealed class LocationLookup
{
    /// <summary>How long the lookup waits before it counts as failed.</summary>
    public static TimeSpan timeout = TimeSpan.FromSeconds(5);

    readonly Task<JsonData?> task;
    bool taken;

    LocationLookup(Task<JsonData?> task) => this.task = task;

    /// <summary>Starts a lookup of <paramref name="address"/>; null (and a log line) when the address is not
    /// an http or https address.</summary>
    public static LocationLookup? Start(string address, Log log)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            log.Warning($"Adverts: the location address '{address}' is not an http or https address; no lookup");
            return null;
        }
        return new LocationLookup(Task.Run(() => Fetch(uri)));
    }

    /// <summary>A finished lookup made from an answer already in hand (tests and replays).</summary>
    public static LocationLookup FromAnswer(string json) => new(Task.FromResult(Parse(json)));

    /// <summary>True once, when the lookup has finished; <paramref name="answer"/> is null when it failed.</summary>
    public bool TryTake(out JsonData? answer)
    {
        answer = null;
        if (taken || !task.IsCompleted) return false;
        taken = true;
        answer = task.IsCompletedSuccessfully ? task.Result : null;
        return true;
    }

    static async Task<JsonData?> Fetch(Uri uri)
    {
        try
        {
            using var http = new HttpClient { Timeout = timeout };
            using var response = await http.GetAsync(uri).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return Parse(body);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Reads an answer; null when it is not a JSON object with a <c>data</c> object. Missing or
    /// non-text fields read as empty.</summary>
    public static JsonData? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("data", out var d) || d.ValueKind != JsonValueKind.Object) return null;
            return new JsonData
            {
                code = Text(root, "code"),
                data = new data
                {
                    country = Text(d, "country"),
                    province = Text(d, "province"),
                    city = Text(d, "city"),
                    ip = Text(d, "ip"),
                    server_time = Text(d, "server_time"),
                },
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Text(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };
    }
}
