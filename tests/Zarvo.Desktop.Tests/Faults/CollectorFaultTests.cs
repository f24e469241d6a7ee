using System.Collections.Concurrent;
using System.Text.Json;
using System.Web;
using Xunit.Abstractions;
using Zarvo.Services.Analytics;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// A collector that misbehaves for its first two requests, then takes everything. It keeps every hit of every
/// request it read, as a collector that stored a batch and then failed to answer would: what arrived more than once
/// must be a repeat of the same hit id (dropped by it), never the same hit under two ids, and nothing is lost.
/// </summary>
public sealed class CollectorFaultTests(ITestOutputHelper output)
{
    private const int Hits = 12;

    public static TheoryData<string> Faults => ["slow past the time limit", "answer cut short", "connection closed", "HTTP 500", "HTTP 503", "HTTP 429 with Retry-After"];

    private static LoopbackServer.Reply Fault(string fault) => fault switch
    {
        "slow past the time limit" => LoopbackServer.Reply.Head("204 No Content").After(TimeSpan.FromSeconds(1.5)),
        "answer cut short" => LoopbackServer.Reply.Raw("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n{\"status\":"),
        "connection closed" => LoopbackServer.Reply.Raw(""),
        "HTTP 500" => LoopbackServer.Reply.Head("500 Internal Server Error"),
        "HTTP 503" => LoopbackServer.Reply.Head("503 Service Unavailable"),
        _ => LoopbackServer.Reply.Head("429 Too Many Requests", "Retry-After: 1"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_hit_arrives_and_none_arrives_twice_under_another_id(string fault)
    {
        var asked = new ConcurrentDictionary<int, DateTime>();
        using var server = new LoopbackServer(n =>
        {
            asked[n] = DateTime.UtcNow;
            return n < 2 ? Fault(fault) : LoopbackServer.Reply.Head("204 No Content");
        });
        using var folder = new TempFolder();
        var settings = new AnalyticsClientSettings(folder.Path)
        {
            CollectorUrl = new Uri(server.Url),
            BatchSize = 5,
            InitialBackoff = TimeSpan.FromMilliseconds(20),
            MaxBackoff = TimeSpan.FromMilliseconds(100),
            // Only the slow collector is meant to run into the limit; for the others a busy machine must not either.
            RequestTimeout = fault == "slow past the time limit" ? TimeSpan.FromMilliseconds(500) : TimeSpan.FromSeconds(30),
            DispatchPeriod = TimeSpan.Zero,
        };
        using (var client = new AnalyticsClient(settings))
        {
            for (var i = 0; i < Hits; i++)
            {
                client.LogEvent("Gameplay", "ReportScore", $"hit {i}", i);
                if (i % 4 == 3) client.Dispatch();
            }
            WaitFor(() => Delivered(server).Count >= Hits && OutboxLines(folder) == 0, "every hit sent and the outbox empty");
        }

        var received = Delivered(server);
        var byLabel = received.GroupBy(h => h.Label).ToDictionary(g => g.Key, g => g.Select(h => h.Id).Distinct().Count());
        var lost = Enumerable.Range(0, Hits).Count(i => !byLabel.ContainsKey($"hit {i}"));
        var duplicates = byLabel.Values.Sum(ids => ids - 1);
        var repeats = received.Count - received.Select(h => h.Id).Distinct().Count();
        output.WriteLine($"{fault}: {received.Count} hits received, {repeats} repeats of an id (dropped by it), {duplicates} duplicates, {lost} lost");
        Assert.All(received, h => Assert.Matches("^[0-9a-f]{32}$", h.Id));
        Assert.Equal(0, lost);
        Assert.Equal(0, duplicates);
        // A success status is success: a body cut short after it sends nothing again.
        if (fault == "answer cut short") Assert.Equal(0, repeats);
        // The collector's own wait is kept (the lower bound alone: a busy machine only makes it longer).
        if (fault.StartsWith("HTTP 429", StringComparison.Ordinal))
            Assert.True(asked[1] - asked[0] >= TimeSpan.FromSeconds(0.9), $"retried after {(asked[1] - asked[0]).TotalSeconds:0.###} s");
    }

    [Fact]
    public void A_Retry_After_longer_than_the_longest_wait_is_cut_to_it()
    {
        using var server = new LoopbackServer(n => n == 0
            ? LoopbackServer.Reply.Head("429 Too Many Requests", "Retry-After: 86400")
            : LoopbackServer.Reply.Head("204 No Content"));
        using var folder = new TempFolder();
        var settings = new AnalyticsClientSettings(folder.Path)
        {
            CollectorUrl = new Uri(server.Url),
            InitialBackoff = TimeSpan.FromMilliseconds(20),
            LongestRetryAfter = TimeSpan.FromMilliseconds(200),
            DispatchPeriod = TimeSpan.Zero,
        };
        using var client = new AnalyticsClient(settings);
        client.LogEvent("Gameplay", "ReportScore", "only", 1);
        client.Dispatch();

        WaitFor(() => server.Requests.Count >= 2, "the retry, long before a day");
    }

    private sealed record Hit(string Id, string Label);

    private static List<Hit> Delivered(LoopbackServer server)
    {
        var hits = new List<Hit>();
        foreach (var request in server.Requests.Where(r => r.Method == "POST"))
        {
            using var body = JsonDocument.Parse(request.Body);
            foreach (var query in body.RootElement.GetProperty("requests").EnumerateArray())
            {
                var q = HttpUtility.ParseQueryString(query.GetString()!.TrimStart('?'));
                hits.Add(new Hit(q["hit_id"] ?? "", q["e_n"] ?? ""));
            }
        }
        return hits;
    }

    private static int OutboxLines(TempFolder folder) =>
        File.Exists(folder[AnalyticsClient.OutboxFileName]) ? File.ReadAllLines(folder[AnalyticsClient.OutboxFileName]).Count(l => l.Length > 0) : -1;

    private static void WaitFor(Func<bool> done, string what)
    {
        // Generous: the waits above are fractions of a second; only a hang comes near this.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"not within 60 s: {what}");
            Thread.Sleep(20);
        }
    }
}
