/*
 * Runs the analytics client against an HTTP collector on the local machine and checks which hits
 * arrive, in what order and how often. The tests share one shape: make a collector and a temporary
 * folder, log hits, usually call Dispatch, then poll with Eventually.True, since writing and
 * sending go on in the background. Several tests switch the collector's Behaviour from failing to
 * accepting midway, to see that what was held back comes through. The folder outlives the client
 * in each test, because what a client leaves there is what the next run starts from.
 */
using Zarvo.Engine;
using Zarvo.Services.Analytics;

namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>
/// xunit doesn't run tests of one collection in parallel. The exact list of warnings compared below
/// relies on that, as another test's overflow would add lines to the same log.
/// </summary>
[Collection("Analytics client")]
public sealed class AnalyticsClientCollectorTests
{
    [Fact]
    public void Dispatched_hits_reach_the_collector_in_batches_of_the_bulk_tracking_format()
    {
        using var collector = new LoopbackCollector();
        using var folder = new TempFolder();
        // Five hits in batches of two must give requests of 2, 2 and 1, so the last, part-filled
        // batch has to go out as well.
        var settings = TestClients.Settings(folder.Path, collector.Url) with { SiteId = 7, BatchSize = 2 };
        using var client = new AnalyticsClient(settings, new ManualTimeProvider(TestClients.Now));

        // Set before the first hit, because a hit carries the version that was current when it was
        // logged.
        client.SetAppVersion("Stavelin_G_v1.4");
        client.StartSession();
        client.LogEvent("FreeGift", "FreeGiftSpin", "Free Spin & more=é", 3);
        client.LogTiming("Debug", 1500, "Dummy", "");
        client.LogScreen("VideoAds_Local Network");
        client.StopSession();
        client.Dispatch();

        Eventually.True(() => collector.Delivered.Count == 5, "five hits at the collector");
        var requests = collector.Requests;
        Assert.Equal([2, 2, 1], requests.Select(r => r.Hits.Count));
        Assert.All(requests, r => Assert.Equal("POST", r.Method));
        Assert.All(requests, r => Assert.StartsWith("application/json", r.ContentType));
        // The raw body is checked because the decoded hits can't show whether the text was
        // escaped. The label has a space, &, = and é: neither é nor the words with a plain space
        // may stand in the body, yet e_n must decode to the whole label.
        Assert.DoesNotContain(requests, r => r.Body.Contains('é') || r.Body.Contains("Free Spin"));

        // Parameters that all five hits share. _idvc is 1 because StartSession in a fresh folder
        // raises the session count from 0 before its own hit is made, and StopSession leaves it at
        // 1. cdt can be compared exactly because the manual clock stands still.
        var common = new Dictionary<string, string>
        {
            ["idsite"] = "7",
            ["rec"] = "1",
            ["apiv"] = "1",
            ["_id"] = client.ClientId,
            ["_idvc"] = "1",
            ["cdt"] = TestClients.Now.ToUnixTimeSeconds().ToString(),
            ["dimension1"] = "Stavelin_G_v1.4",
        };
        // The dictionary constructor throws on a repeated key, so a hit's own parameters must not
        // name one of the common ones.
        Dictionary<string, string> Hit(params (string Key, string Value)[] own) =>
            new(common.Concat(own.Select(p => KeyValuePair.Create(p.Key, p.Value))));
        // Whole dictionaries are compared, so an extra parameter fails as surely as a missing one.
        // That pins what is left out: only the session start has new_visit, and the timing hit,
        // logged with an empty label, has no e_n. Its category and name are joined as Debug/Dummy
        // and its 1500 goes into e_v.
        Assert.Equal(
            [
                Hit(("new_visit", "1"), ("e_c", "session"), ("e_a", "start")),
                Hit(("e_c", "FreeGift"), ("e_a", "FreeGiftSpin"), ("e_n", "Free Spin & more=é"), ("e_v", "3")),
                Hit(("e_c", "timing"), ("e_a", "Debug/Dummy"), ("e_v", "1500")),
                Hit(("action_name", "VideoAds_Local Network")),
                Hit(("e_c", "session"), ("e_a", "end")),
            ],
            collector.Delivered.Select(h => new Dictionary<string, string>(h.Where(p => p.Key != "hit_id"))));
        // Each hit has an id of its own, for the collector to drop a repeat by.
        var ids = collector.Delivered.Select(h => h["hit_id"]).ToList();
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Hits_logged_without_a_dispatch_are_handed_over_on_the_client_s_own_period()
    {
        using var collector = new LoopbackCollector();
        using var folder = new TempFolder();
        // The manual clock is never advanced here, so the hand-over after 200 ms must not depend
        // on that clock moving.
        var settings = TestClients.Settings(folder.Path, collector.Url) with { DispatchPeriod = TimeSpan.FromMilliseconds(200) };
        using var client = new AnalyticsClient(settings, new ManualTimeProvider(TestClients.Now));

        client.LogEvents("a", "b");

        Eventually.True(() => collector.Delivered.Count == 2, "both hits at the collector without a dispatch");
    }

    /// <summary>
    /// Two ways to fail: an error status, and no answer at all, where the client has to give up
    /// waiting before it can retry.
    /// </summary>
    [Theory]
    [InlineData(CollectorBehaviour.Fail500)]
    [InlineData(CollectorBehaviour.Hang)]
    public void A_failing_collector_gets_the_same_hits_again_until_each_arrives_once(CollectorBehaviour failure)
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector(failure);
        using var folder = new TempFolder();
        using var client = TestClients.Create(folder.Path, collector.Url);

        client.LogEvents("1", "2", "3");
        client.Dispatch();
        // Two failures show that the batch 1, 2, 3 has already been sent and repeated, so 4 and 5
        // can't slip into the first request, which is checked further down.
        Eventually.True(() => collector.FailedCount >= 2, "a failed send and its retry");
        // The collector is still failing; these are queued and written behind the retries.
        client.LogEvents("4", "5");
        client.Dispatch();
        // The hit log fills although nothing has been delivered, so writing it doesn't wait for
        // the collector.
        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 5, "all five hits in the hit log");

        collector.Behaviour = CollectorBehaviour.Accept;

        // Both halves are needed: an outbox that reads as empty doesn't by itself show that a hit
        // arrived.
        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.OutboxFileName)).Count == 0 && collector.Delivered.Count > 0, "an empty outbox");
        Assert.Equal(["1", "2", "3"], collector.Requests[0].Hits.Select(h => h["e_n"]));
        Assert.Equal(["1", "2", "3", "4", "5"], collector.DeliveredLabels);
        Assert.Contains(log.Warnings, w => w.Contains("failed") && w.Contains(collector.Url.ToString()));
    }

    [Fact]
    public void An_answer_cut_short_after_its_success_status_counts_as_delivered_and_is_never_sent_again()
    {
        // The collector says 200 and drops the connection in the middle of its body.
        using var collector = new LoopbackCollector(CollectorBehaviour.Reset);
        using var folder = new TempFolder();
        using var client = TestClients.Create(folder.Path, collector.Url);

        client.LogEvents("1", "2", "3");
        client.Dispatch();

        // The success status alone must clear the outbox, since the body never arrives whole.
        Eventually.True(() => collector.Requests.Count == 1 && HitLog.ReadLines(folder.File(AnalyticsClient.OutboxFileName)).Count == 0, "an empty outbox after one send");
        client.LogEvents("4");
        client.Dispatch();
        Eventually.True(() => collector.Requests.Count == 2, "the next hit sent");
        // Had the first batch been kept for another try, 1, 2 and 3 would turn up in this second
        // request.
        Assert.Equal(["4"], collector.Requests[1].Hits.Select(h => h["e_n"]));
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_unsent_hits_and_says_so_once_per_dispatch()
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector(CollectorBehaviour.Fail500);
        using var folder = new TempFolder();
        // Room for three: with 1 and 2 still unsent, adding 3, 4 and 5 makes five, so the two
        // oldest go and a single warning gives the count 2.
        var settings = TestClients.Settings(folder.Path, collector.Url) with { MaxQueuedHits = 3 };
        using var client = new AnalyticsClient(settings, new ManualTimeProvider(TestClients.Now));

        client.LogEvents("1", "2");
        client.Dispatch();
        // Hits 1 and 2 must be on disk before the overflow. Handed over together with the rest,
        // they could be dropped before the hit log had them, and the last assertion expects all
        // five there.
        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 2, "the first two in the hit log");
        client.LogEvents("3", "4", "5");
        client.Dispatch();
        // Sends are one at a time, so once "3" has been tried no older batch is still on its way.
        Eventually.True(() => collector.Requests.Any(r => r.Hits.Any(h => h["e_n"] == "3")), "a send with the newer hits");
        collector.Behaviour = CollectorBehaviour.Accept;

        Eventually.True(() => collector.DeliveredLabels.Count == 3, "the kept hits at the collector");
        Assert.Equal(["3", "4", "5"], collector.DeliveredLabels);
        Assert.Equal(["Analytics: the hit queue was full; dropped the 2 oldest hits."], log.Warnings.Where(w => w.Contains("dropped")));
        Assert.Equal(["1", "2", "3", "4", "5"], HitLog.EventLabels(folder.File(AnalyticsClient.LogFileName)));
    }

    /// <summary>
    /// The states hits can be in when Dispose comes: only queued, refused, or in a request without
    /// an answer. In the first the collector would accept them, yet nothing may be delivered, so
    /// Dispose has to store the hits and not send them.
    /// </summary>
    public static TheoryData<string, CollectorBehaviour, bool> UnsentAtShutdown => new()
    {
        { "never dispatched", CollectorBehaviour.Accept, false },
        { "refused", CollectorBehaviour.Fail500, true },
        { "still on its way", CollectorBehaviour.Hang, true },
    };

    [Theory]
    [MemberData(nameof(UnsentAtShutdown))]
    public async Task Unsent_hits_survive_dispose_and_reach_the_collector_from_the_next_run(string state, CollectorBehaviour behaviour, bool dispatched)
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector(behaviour);
        using var folder = new TempFolder();
        // No using here, because Dispose is the call under test and is timed on a task of its own.
        var first = TestClients.Create(folder.Path, collector.Url);
        first.LogEvents("1", "2", "3");
        if (dispatched)
        {
            first.Dispatch();
            Eventually.True(() => collector.Requests.Count > 0, "a send attempt");
        }

        var disposing = Task.Run(first.Dispose);
        // WhenAny gives back whichever task ended first, so a Dispose that hangs fails the test
        // after ten seconds and doesn't stall the run.
        Assert.True(disposing == await Task.WhenAny(disposing, Task.Delay(TimeSpan.FromSeconds(10))), $"Dispose returned ({state})");
        Assert.DoesNotContain(log.Warnings, w => w.Contains("did not stop"));
        Assert.Empty(collector.Delivered);

        collector.Behaviour = CollectorBehaviour.Accept;
        // Dispatch isn't called on this client: it must send what it finds in the outbox on its
        // own.
        using var second = TestClients.Create(folder.Path, collector.Url);

        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.OutboxFileName)).Count == 0 && collector.Delivered.Count > 0, "an empty outbox");
        Assert.Equal(["1", "2", "3"], collector.DeliveredLabels);
        // Each label stands once, so hits loaded from the outbox are not written to the hit log a
        // second time.
        Assert.Equal(["1", "2", "3"], HitLog.EventLabels(folder.File(AnalyticsClient.LogFileName)));
    }

    [Fact]
    public void A_damaged_outbox_line_is_logged_and_the_rest_are_sent()
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector(CollectorBehaviour.Fail500);
        using var folder = new TempFolder();
        // The collector refuses both hits, so leaving this block, which disposes the client,
        // leaves them in the outbox as two lines.
        using (var first = TestClients.Create(folder.Path, collector.Url))
        {
            first.LogEvents("1", "2");
            first.Dispatch();
        }

        var outbox = folder.File(AnalyticsClient.OutboxFileName);
        var lines = File.ReadAllLines(outbox);
        // The cut line goes between the whole ones, so the reader has to carry on past it to find
        // hit 2.
        File.WriteAllLines(outbox, [lines[0], "{\"type\":\"event\",\"cat", lines[1]]);
        collector.Behaviour = CollectorBehaviour.Accept;
        using var second = TestClients.Create(folder.Path, collector.Url);

        Eventually.True(() => collector.DeliveredLabels.Count == 2, "the two whole hits");
        Assert.Equal(["1", "2"], collector.DeliveredLabels);
        Assert.Contains(log.Errors, e => e.Contains("damaged") && e.Contains(AnalyticsClient.OutboxFileName));
    }

    [Fact]
    public void An_unusable_data_folder_is_logged_and_hits_are_still_sent()
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector();
        using var folder = new TempFolder();
        // A plain file where the data folder should be: no file can be made inside it.
        var notAFolder = folder.File("taken");
        File.WriteAllText(notAFolder, "");

        using (var client = TestClients.Create(notAFolder, collector.Url))
        {
            client.StartSession();
            client.LogEvents("1");
            client.Dispatch();
            // Two hits are logged but one label is expected, because a session start has none.
            Eventually.True(() => collector.DeliveredLabels.Count == 1, "the hit at the collector");
        }

        Assert.Equal(["1"], collector.DeliveredLabels);
        Assert.Contains(log.Errors, e => e.Contains(Path.Combine(notAFolder, AnalyticsClient.LogFileName)));
        Assert.Contains(log.Errors, e => e.Contains(Path.Combine(notAFolder, AnalyticsClient.IdentityFileName)));
    }
}
