/*
 * Puts unusual files into the data folder before a client starts or between two runs, then checks
 * what the client wrote, logged and sent. Most tests read the files only after the client's using
 * block, because Dispose still writes to them. The log sink, where there is one, is made before
 * the client so that errors from construction are caught. Links, named pipes and /dev/zero tie
 * these tests to a Unix-like system. Reads and Describe serve the test of the cut-off line.
 */
using System.Text.Json;
using Zarvo.Engine;
using Zarvo.Services.Analytics;

namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>
/// What the client may find in its folder that it did not leave there: links planted under its names, pipes and
/// devices, a hit log whose last line was cut off, counts at their limits.
/// </summary>
[Collection("Analytics client")]
public sealed class AnalyticsFileSafetyTests
{
    [Theory]
    [InlineData(AnalyticsClient.LogFileName)]
    [InlineData(AnalyticsClient.IdentityFileName + ".tmp")]
    [InlineData(AnalyticsClient.OutboxFileName + ".tmp")]
    public void A_link_planted_under_one_of_its_names_never_gets_the_client_to_write_elsewhere(string name)
    {
        using var log = new CapturingLogSink();
        // A collector that refuses everything keeps the hits unsent, so the outbox must be written
        // as well.
        using var collector = new LoopbackCollector(CollectorBehaviour.Fail500);
        using var folder = new TempFolder();
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(folder.File(name), victim);

        using (var client = TestClients.Create(folder.Path, collector.Url))
        {
            client.StartSession();
            client.LogEvents("1", "2");
            client.Dispatch();
            Eventually.True(() => collector.Requests.Count > 0, "a send");
        }

        // A write that followed the link would have changed this text.
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // The unsent hits are kept all the same, in the folder's own files.
        Assert.Equal(3, HitLog.ReadLines(folder.File(AnalyticsClient.OutboxFileName)).Count);
        // A link in place of the hit log is refused with an error. A link under a .tmp name must
        // not stop the client from storing its identity, which StartSession makes it save.
        if (name == AnalyticsClient.LogFileName)
            Assert.Contains(log.Errors, e => e.Contains(folder.File(name)) && e.Contains("symbolic link"));
        else
            Assert.Contains("\"client\"", File.ReadAllText(folder.File(AnalyticsClient.IdentityFileName)));
    }

    /// <summary>
    /// Opening a pipe to read can block until someone opens the other end, while /dev/zero opens at
    /// once but never ends. The outbox is tried with both, since a check against one wouldn't cover
    /// the other.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { AnalyticsClient.IdentityFileName, "named pipe" },
        { AnalyticsClient.OutboxFileName, "named pipe" },
        { AnalyticsClient.OutboxFileName, "link to /dev/zero" },
        { AnalyticsClient.LogFileName, "named pipe" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_pipe_or_device_under_one_of_its_names_is_refused_at_once_and_hits_still_go_out(string name, string kind)
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector();
        using var folder = new TempFolder();
        var path = folder.File(name);
        // Written with its namespace because SpecialFiles alone means this class's own theory
        // data.
        Zarvo.Testing.SpecialFiles.Make(kind == "named pipe" ? Zarvo.Testing.SpecialFiles.NamedPipe : Zarvo.Testing.SpecialFiles.LinkToDevZero, path);

        var starting = Task.Run(() => TestClients.Create(folder.Path, collector.Url));
        // Far beyond what opening a few small files takes; a pipe would hold the start for ever.
        Assert.True(starting == await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(60))), $"a {kind} as {name} held the start");
        // WhenAny doesn't pass on a failure; this await throws if the construction failed.
        using var client = await starting;
        client.LogEvents("1");
        client.Dispatch();

        Eventually.True(() => collector.DeliveredLabels.Count == 1, "the hit at the collector");
        // The link has to be reported as what it leads to, a character device, and not as a link.
        var what = kind == "named pipe" ? "named pipe" : "character device";
        Eventually.True(() => log.Errors.Any(e => e.Contains(path) && e.Contains(what)), $"the {what} refused in the log");
    }

    [Fact]
    public void A_line_cut_off_at_the_end_of_the_hit_log_costs_only_itself()
    {
        using var folder = new TempFolder();
        var hitLog = folder.File(AnalyticsClient.LogFileName);
        string whole;
        using (var first = TestClients.Create(folder.Path))
        {
            first.LogEvents("before");
            first.Dispatch();
            Eventually.True(() => HitLog.ReadLines(hitLog).Count == 1, "the first hit");
            // Taken while the log holds exactly one hit, so half of this text is half a line.
            whole = File.ReadAllText(hitLog);
        }
        // What a full disk left of a second append: half a line, no end.
        File.AppendAllText(hitLog, whole[..(whole.Length / 2)]);

        using (var next = TestClients.Create(folder.Path))
        {
            next.StartSession();
            next.LogEvents("after");
            next.Dispatch();
            // Only lines that parse are counted, as the broken half stays in the file.
            Eventually.True(() => File.ReadAllLines(hitLog).Count(Reads) == 3, "the new hits");
        }

        var lines = File.ReadAllLines(hitLog);
        var broken = lines.Count(l => !Reads(l));
        // The client has to end the broken line before it appends. If session_start were joined to
        // the half line, there would still be one broken line, but only two hits could be read.
        Assert.Equal(1, broken);
        Assert.Equal(["before", "session_start", "after"], lines.Where(Reads).Select(Describe));
    }

    [Fact]
    public void The_session_count_stops_at_its_limit_and_keeps_the_installation_s_id()
    {
        using var folder = new TempFolder();
        var identity = folder.File(AnalyticsClient.IdentityFileName);
        // As an older build wrote it, with the worked-out field.
        File.WriteAllText(identity, """{"client":"0123456789abcdef","session":2147483646,"isValid":true}""");

        // 2147483646 is one below the limit: the first run takes it to 2147483647, and the second
        // must leave it there and not wrap round to a negative number. A count at the limit
        // mustn't pass for damage either, as that would cost the installation its id.
        for (var run = 0; run < 2; run++)
        {
            using var client = TestClients.Create(folder.Path);
            Assert.Equal("0123456789abcdef", client.ClientId);
            client.StartSession();
        }

        using var document = JsonDocument.Parse(File.ReadAllText(identity));
        Assert.Equal(int.MaxValue, document.RootElement.GetProperty("session").GetInt32());
        Assert.Equal("0123456789abcdef", document.RootElement.GetProperty("client").GetString());
        // Only the data is stored; whether it is usable is worked out when it is read.
        Assert.Equal(["client", "session"], document.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void An_outbox_of_an_older_build_without_hit_ids_is_sent_with_an_id_that_stays_the_same()
    {
        using var collector = new LoopbackCollector(CollectorBehaviour.Fail500);
        using var folder = new TempFolder();
        // A whole hit except that it has no id field.
        const string old = """{"type":"event","category":"Gameplay","action":"ReportScore","label":"old","value":3,"interval":null,"name":null,"screen":null,"version":"1.3","client":"0123456789abcdef","session":4,"time":"2026-05-01T10:00:00Z"}""";
        File.WriteAllText(folder.File(AnalyticsClient.OutboxFileName), old + "\n");

        // Dispatch isn't called in either run; the outbox alone makes the client send.
        using (TestClients.Create(folder.Path, collector.Url))
            Eventually.True(() => collector.Requests.Count >= 2, "two refused sends");
        collector.Behaviour = CollectorBehaviour.Accept;
        using (TestClients.Create(folder.Path, collector.Url))
            Eventually.True(() => collector.DeliveredLabels.Count == 1, "the old hit delivered");

        // Requests includes the refused sends, so this covers both runs. A single distinct id
        // means the one made up in the first run was stored with the hit before the second run
        // read it.
        var ids = collector.Requests.SelectMany(r => r.Hits).Select(h => h["hit_id"]).Distinct().ToList();
        Assert.Matches("^[0-9a-f]{32}$", Assert.Single(ids));
        Assert.Equal(["old"], collector.DeliveredLabels);
    }

    [Fact]
    public void A_password_in_the_collector_address_never_reaches_the_log()
    {
        using var log = new CapturingLogSink();
        using var collector = new LoopbackCollector(CollectorBehaviour.Fail500);
        using var folder = new TempFolder();
        var withSecret = new UriBuilder(collector.Url) { UserName = "tracker", Password = "hunter2" }.Uri;
        using (var client = TestClients.Create(folder.Path, withSecret))
        {
            client.LogEvents("1");
            client.Dispatch();
            // Authority is host and port without user name or password, so the failure can be
            // found by its address.
            Eventually.True(() => log.Warnings.Any(w => w.Contains(collector.Url.Authority)), "the failure in the log");
        }

        // Checked after Dispose and over all captured lines, not just warnings, so messages from
        // the shutdown count too.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("hunter2") || l.Message.Contains("tracker"));
    }

    /// <summary>
    /// True if the line is one complete JSON value; a cut-off or empty line makes Parse throw and
    /// gives false.
    /// </summary>
    private static bool Reads(string line)
    {
        try
        {
            using var _ = JsonDocument.Parse(line);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// An event is shown by its label and any other hit by its type, so one list can check the
    /// order of both. The line must have passed Reads, or Parse throws here.
    /// </summary>
    private static string Describe(string line)
    {
        using var hit = JsonDocument.Parse(line);
        return hit.RootElement.GetProperty("type").GetString() == "event"
            ? hit.RootElement.GetProperty("label").GetString()!
            : hit.RootElement.GetProperty("type").GetString()!;
    }
}
