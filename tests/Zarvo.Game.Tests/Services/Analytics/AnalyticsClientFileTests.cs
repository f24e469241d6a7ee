/*
 * Checks what the client writes into its data folder: the hit log, with one JSON object per line,
 * and the identity file with the client id and session count. It also checks which settings the
 * constructor refuses. Logging a hit only queues it; Dispatch or Dispose gets it written, so tests
 * either poll the file with Eventually.True or read it once the client is disposed. Where times
 * are compared, a manual clock makes them exact. Tests about several runs create one client after
 * another on the same folder, as the files are what carries over.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Zarvo.Engine;
using Zarvo.Services.Analytics;

namespace Zarvo.Game.Tests.Services.Analytics;

// One collection for every analytics test: they read the process-wide log.
[Collection("Analytics client")]
public sealed class AnalyticsClientFileTests
{
    /// <summary>
    /// Compared as a sequence, so the order of the fields counts too. A field that doesn't apply to
    /// a kind of hit is written as null, not left out.
    /// </summary>
    private static readonly string[] _allFields =
        ["id", "type", "category", "action", "label", "value", "interval", "name", "screen", "version", "client", "session", "time"];

    /// <summary>
    /// A name for the case, the call that logs the hit, and the fields expected on its line. The
    /// expected JSON leaves out version, client and time, which the test compares on its own, and
    /// id, which it checks only for presence. The session is 0 until the first StartSession, which
    /// counts itself as 1; StopSession without a start still writes a hit, at 0. A timing's 1500
    /// goes into interval and not into value. The last case also takes value to the lowest long.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsClient>, string> OneHitOfEachKind => new()
    {
        {
            "event",
            c => c.LogEvent("FreeGift", "FreeGiftSpin", "FreeSpin", 0),
            """{"type":"event","category":"FreeGift","action":"FreeGiftSpin","label":"FreeSpin","value":0,"interval":null,"name":null,"screen":null,"session":0}"""
        },
        {
            "timing",
            c => c.LogTiming("Debug", 1500, "Dummy", "boot"),
            """{"type":"timing","category":"Debug","action":null,"label":"boot","value":null,"interval":1500,"name":"Dummy","screen":null,"session":0}"""
        },
        {
            "screen",
            c => c.LogScreen("HomeScreen"),
            """{"type":"screen","category":null,"action":null,"label":null,"value":null,"interval":null,"name":null,"screen":"HomeScreen","session":0}"""
        },
        {
            "session start",
            c => c.StartSession(),
            """{"type":"session_start","category":null,"action":null,"label":null,"value":null,"interval":null,"name":null,"screen":null,"session":1}"""
        },
        {
            "session end",
            c => c.StopSession(),
            """{"type":"session_end","category":null,"action":null,"label":null,"value":null,"interval":null,"name":null,"screen":null,"session":0}"""
        },
        {
            // Text that must not break the one-object-per-line shape.
            "awkward text",
            c => c.LogEvent("Ftue", "Launch\"Time", "two\nlines é ✓", long.MinValue),
            """{"type":"event","category":"Ftue","action":"Launch\"Time","label":"two\nlines é ✓","value":-9223372036854775808,"interval":null,"name":null,"screen":null,"session":0}"""
        },
    };

    [Theory]
    [MemberData(nameof(OneHitOfEachKind))]
    public void Dispatch_writes_each_hit_as_one_json_line_with_every_field(string kind, Action<AnalyticsClient> logHit, string expected)
    {
        using var folder = new TempFolder();
        using var client = TestClients.Create(folder.Path);
        client.SetAppVersion("Stavelin_G_v1.4");

        logHit(client);
        // Nothing may reach the disk before Dispatch. This also makes sure that the line found
        // afterwards comes from the dispatch.
        Assert.Empty(HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)));
        client.Dispatch();

        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 1, $"the {kind} line");
        var line = HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName))[0];
        Assert.Equal(_allFields, line.EnumerateObject().Select(p => p.Name));
        foreach (var field in JsonDocument.Parse(expected).RootElement.EnumerateObject())
            Assert.True(JsonElement.DeepEquals(field.Value, line.GetProperty(field.Name)), $"{field.Name}: {line.GetProperty(field.Name)}");
        Assert.Equal("Stavelin_G_v1.4", line.GetProperty("version").GetString());
        Assert.Equal(client.ClientId, line.GetProperty("client").GetString());
        // UTC with three decimals, whatever the time zone of the machine.
        Assert.Equal("2026-05-06T07:08:09.123Z", line.GetProperty("time").GetString());
    }

    [Fact]
    public void Each_dispatch_appends_what_was_queued_since_the_last_with_the_version_and_time_of_logging()
    {
        using var folder = new TempFolder();
        var clock = new ManualTimeProvider(TestClients.Now);
        // The first client is disposed at the end of this block, before the second one opens the
        // same files.
        using (var first = new AnalyticsClient(TestClients.Settings(folder.Path), clock))
        {
            first.SetAppVersion("v1");
            first.LogEvents("a");
            first.Dispatch();
            // 90 seconds take 07:08:09.123 to 07:09:39.123, the time expected for b, c and d.
            clock.Advance(TimeSpan.FromSeconds(90));
            first.SetAppVersion("v2");
            first.LogEvents("b", "c");
            first.Dispatch();
            Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 3, "three lines");
        }

        // A later run appends to the same log.
        using var second = new AnalyticsClient(TestClients.Settings(folder.Path), clock);
        second.LogEvents("d");
        second.Dispatch();

        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 4, "four lines");
        var lines = HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName));
        Assert.Equal(["a", "b", "c", "d"], lines.Select(l => l.GetProperty("label").GetString()));
        // The version isn't kept between runs: the second client never sets one, so d has an empty
        // version.
        Assert.Equal(["v1", "v2", "v2", ""], lines.Select(l => l.GetProperty("version").GetString()));
        Assert.Equal(
            ["2026-05-06T07:08:09.123Z", "2026-05-06T07:09:39.123Z", "2026-05-06T07:09:39.123Z", "2026-05-06T07:09:39.123Z"],
            lines.Select(l => l.GetProperty("time").GetString()));
    }

    [Fact]
    public void A_hit_keeps_the_version_session_and_time_of_its_logging_when_they_change_before_the_hand_over()
    {
        using var folder = new TempFolder();
        var clock = new ManualTimeProvider(TestClients.Now);
        using var client = new AnalyticsClient(TestClients.Settings(folder.Path), clock);
        client.SetAppVersion("v1");
        client.LogEvents("a");
        client.LogScreen("HomeScreen");

        // There is no dispatch before this point, so the first two hits are still queued while the
        // clock, version and session change. If the fields were filled in at writing, all four
        // lines would show v2, session 1 and the later time.
        clock.Advance(TimeSpan.FromSeconds(90));
        client.SetAppVersion("v2");
        client.StartSession();
        client.LogEvents("b");
        client.Dispatch();

        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 4, "four lines");
        var lines = HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName));
        // StartSession raises the count before it makes its own hit, so session_start already
        // belongs to session 1.
        Assert.Equal(
            [
                "event v1 0 2026-05-06T07:08:09.123Z",
                "screen v1 0 2026-05-06T07:08:09.123Z",
                "session_start v2 1 2026-05-06T07:09:39.123Z",
                "event v2 1 2026-05-06T07:09:39.123Z",
            ],
            lines.Select(l => $"{l.GetProperty("type").GetString()} {l.GetProperty("version").GetString()} {l.GetProperty("session").GetInt32()} {l.GetProperty("time").GetString()}"));
        var ids = lines.Select(l => l.GetProperty("id").GetString()).ToList();
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void The_client_id_is_made_once_per_installation_and_sessions_count_across_runs()
    {
        using var folder = new TempFolder();
        using var otherFolder = new TempFolder();
        string firstId;
        // The id is read before the first session starts, so it has to exist from construction on.
        using (var first = TestClients.Create(folder.Path))
        {
            firstId = first.ClientId;
            first.StartSession();
            first.LogEvents("first run");
            first.StopSession();
            first.StartSession();
            first.Dispatch();
        }

        using (var second = TestClients.Create(folder.Path))
        {
            Assert.Equal(firstId, second.ClientId);
            second.StartSession();
            second.LogEvents("second run");
            second.Dispatch();
        }

        using var elsewhere = TestClients.Create(otherFolder.Path);

        Assert.Matches(new Regex("^[0-9a-f]{16}$"), firstId);
        Assert.NotEqual(firstId, elsewhere.ClientId);
        // Read without polling: both clients are disposed, and Dispose has to finish writing
        // queued hits before it returns.
        var lines = HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName));
        // The first run starts two sessions and ends only one. The second run goes on at 3, so the
        // count goes by starts and is stored between runs.
        Assert.Equal(
            ["session_start:1", "event:1", "session_end:1", "session_start:2", "session_start:3", "event:3"],
            lines.Select(l => $"{l.GetProperty("type").GetString()}:{l.GetProperty("session").GetInt32()}"));
        Assert.All(lines, l => Assert.Equal(firstId, l.GetProperty("client").GetString()));
    }

    [Fact]
    public void A_damaged_identity_file_is_logged_and_replaced_by_a_new_id_that_is_kept()
    {
        using var log = new CapturingLogSink();
        using var folder = new TempFolder();
        // Wrong in two ways: the JSON is cut off and the client value isn't hexadecimal.
        File.WriteAllText(folder.File(AnalyticsClient.IdentityFileName), "{\"client\":\"not hex\",");

        string replacement;
        using (var client = TestClients.Create(folder.Path))
        {
            replacement = client.ClientId;
            // This run never calls Dispatch, yet its session start is expected in the hit log
            // further down, so it has to be written by Dispose.
            client.StartSession();
        }

        using var next = TestClients.Create(folder.Path);
        next.StartSession();
        next.Dispatch();

        Assert.Contains(log.Errors, e => e.Contains(AnalyticsClient.IdentityFileName));
        Assert.Matches(new Regex("^[0-9a-f]{16}$"), replacement);
        Assert.Equal(replacement, next.ClientId);
        Eventually.True(() => HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Count == 2, "both session starts");
        // The count begins again at 1 along with the new id, and the 2 shows that the next run
        // read back what the first one stored.
        Assert.Equal([1, 2], HitLog.ReadLines(folder.File(AnalyticsClient.LogFileName)).Select(l => l.GetProperty("session").GetInt32()));
    }

    [Fact]
    public void While_the_disk_is_full_hits_wait_within_the_bound_and_are_written_once_there_is_room()
    {
        using var log = new CapturingLogSink();
        using var folder = new TempFolder();
        var hitLog = folder.File(AnalyticsClient.LogFileName);
        // As long as this link is in place the hit log can't be written. The test relies only on
        // an error that names the file, not on its cause. It needs a system that has /dev/full and
        // lets the test create links.
        File.CreateSymbolicLink(hitLog, "/dev/full");
        using var client = new AnalyticsClient(TestClients.Settings(folder.Path) with { MaxQueuedHits = 3 }, new ManualTimeProvider(TestClients.Now));

        client.LogEvents("1", "2", "3", "4", "5");
        client.Dispatch();
        // Waiting here keeps the two overflows apart. If all seven hits were handed over at once,
        // there could be one warning for four dropped hits in place of two warnings for two each.
        Eventually.True(() => log.Errors.Any(e => e.Contains(AnalyticsClient.LogFileName)), "the write error in the log");
        // The three kept hits are still waiting for the disk, so these push out two of them.
        client.LogEvents("6", "7");
        client.Dispatch();
        // Deleting the link frees the name and leaves the device alone, so the next dispatch can
        // create a plain file.
        File.Delete(hitLog);
        client.Dispatch();

        Eventually.True(() => HitLog.ReadLines(hitLog).Count == 3, "the kept hits");
        // Of 1 to 5 the bound of three keeps 3, 4 and 5; adding 6 and 7 pushes out 3 and 4. Hits
        // that were dropped while waiting for the disk are missing from the hit log too.
        Assert.Equal(["5", "6", "7"], HitLog.EventLabels(hitLog));
        Assert.Equal(
            ["Analytics: the hit queue was full; dropped the 2 oldest hits.", "Analytics: the hit queue was full; dropped the 2 oldest hits."],
            log.Warnings.Where(w => w.Contains("dropped")));
    }

    /// <summary>
    /// The name the exception must give, and a change that spoils valid settings. CollectorUrl has
    /// two cases: a scheme other than HTTP and an address that isn't absolute. In the MaxBackoff
    /// case both times are positive, but 1 second is below the initial 2 seconds, and the error
    /// must name the maximum.
    /// </summary>
    public static TheoryData<string, Func<AnalyticsClientSettings, AnalyticsClientSettings>> BadSettings => new()
    {
        { "DataFolder", s => s with { DataFolder = " " } },
        { "CollectorUrl", s => s with { CollectorUrl = new Uri("ftp://127.0.0.1/track") } },
        { "CollectorUrl", s => s with { CollectorUrl = new Uri("track", UriKind.Relative) } },
        { "SiteId", s => s with { SiteId = 0 } },
        { "MaxQueuedHits", s => s with { MaxQueuedHits = 0 } },
        { "BatchSize", s => s with { BatchSize = -1 } },
        { "InitialBackoff", s => s with { InitialBackoff = TimeSpan.Zero } },
        { "MaxBackoff", s => s with { InitialBackoff = TimeSpan.FromSeconds(2), MaxBackoff = TimeSpan.FromSeconds(1) } },
        { "RequestTimeout", s => s with { RequestTimeout = TimeSpan.Zero } },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Unusable_settings_are_refused_at_construction_naming_the_setting(string setting, Func<AnalyticsClientSettings, AnalyticsClientSettings> spoil)
    {
        using var folder = new TempFolder();
        // Settings made from the folder alone have to be valid, so that the one spoilt value is
        // the only reason to refuse.
        var settings = spoil(new AnalyticsClientSettings(folder.Path));

        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, which Throws
        // would turn down.
        var error = Assert.ThrowsAny<ArgumentException>(() => new AnalyticsClient(settings));
        Assert.Equal(setting, error.ParamName);
    }
}
