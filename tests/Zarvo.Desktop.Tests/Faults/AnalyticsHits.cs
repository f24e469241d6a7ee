using System.Text.Json;
using System.Web;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// Analytics hits as the data folder keeps them and as a collector receives them, brought to one comparable form:
/// the client, the session, the second of logging and what the hit was.
/// </summary>
public static class AnalyticsHits
{
    public const string Outbox = "analytics-outbox.jsonl";

    public const string HitLog = "analytics.jsonl";

    /// <summary>The hits of a JSON-lines file of the data folder.</summary>
    public static List<string> InFile(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Where(l => l.Length > 0).Select(FromJsonLine)] : [];

    /// <summary>The hits of every bulk request a collector received: {"requests":["?idsite=1&amp;rec=1&amp;...", ...]}.</summary>
    public static List<string> Received(IEnumerable<LoopbackServer.Request> requests)
    {
        var hits = new List<string>();
        foreach (var request in requests.Where(r => r.Method == "POST"))
        {
            using var body = JsonDocument.Parse(request.Body);
            foreach (var query in body.RootElement.GetProperty("requests").EnumerateArray())
            {
                var q = HttpUtility.ParseQueryString(query.GetString()!.TrimStart('?'));
                var what = q["action_name"] is { } screen ? "screen " + screen : $"{q["e_c"]}/{q["e_a"]}";
                hits.Add($"{q["_id"]} {q["_idvc"]} {q["cdt"]} {what}");
            }
        }
        return hits;
    }

    private static string FromJsonLine(string line)
    {
        using var json = JsonDocument.Parse(line);
        var hit = json.RootElement;
        string Text(string name) => hit.GetProperty(name).GetString() ?? "";
        var seconds = new DateTimeOffset(hit.GetProperty("time").GetDateTime().ToUniversalTime()).ToUnixTimeSeconds();
        var what = Text("type") switch
        {
            "screen" => "screen " + Text("screen"),
            "event" => $"{Text("category")}/{Text("action")}",
            "timing" => $"timing/{Text("category")}/{Text("name")}",
            "session_start" => "session/start",
            "session_end" => "session/end",
            var other => other,
        };
        return $"{Text("client")} {hit.GetProperty("session").GetInt32()} {seconds} {what}";
    }

    /// <summary>Every hit of <paramref name="expected"/> is in <paramref name="received"/> (as many times at least).</summary>
    public static void AssertAllDelivered(IReadOnlyList<string> expected, IReadOnlyList<string> received)
    {
        var left = received.GroupBy(h => h).ToDictionary(g => g.Key, g => g.Count());
        var missing = new List<string>();
        foreach (var hit in expected)
        {
            if (left.TryGetValue(hit, out var n) && n > 0) left[hit] = n - 1;
            else missing.Add(hit);
        }
        Assert.True(missing.Count == 0, $"{missing.Count} of {expected.Count} hits never reached the collector:\n{string.Join('\n', missing)}");
    }
}
