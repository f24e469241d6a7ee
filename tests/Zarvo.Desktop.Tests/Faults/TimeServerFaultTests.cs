using System.Text.RegularExpressions;
using Zarvo.Engine;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// Time servers that fail in every way but hanging (that one needs real seconds, see NetworkOutageTests), all given
/// to two launches of a played profile: one with only them, one with a good server after them.
/// </summary>
public sealed class BadTimeServers : IDisposable
{
    public static readonly DateTime ServerTime = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly List<LoopbackServer> _servers = [];

    public BadTimeServers()
    {
        Urls = new Dictionary<string, string>
        {
            ["refused"] = LoopbackServer.RefusingUrl(),
            ["not http"] = Serve(LoopbackServer.Reply.Raw("hello there\r\n\r\n")),
            ["closes at once"] = Serve(LoopbackServer.Reply.Raw("")),
            ["no date header"] = Serve(LoopbackServer.Reply.Head("200 OK", "Server: test")),
            ["unreadable date"] = Serve(LoopbackServer.Reply.Head("200 OK", "Date: the day after yesterday")),
            ["error status with a date"] = Serve(LoopbackServer.Reply.Head("503 Service Unavailable", "Date: " + LoopbackServer.HttpDate(ServerTime.AddYears(3)))),
        };
        // Sends the game back to itself, without a date.
        Redirect = new LoopbackServer(n => LoopbackServer.Reply.Head("302 Found", $"Location: /again/{n}"));
        _servers.Add(Redirect);
        Urls["redirects in a loop"] = Redirect.Url;
        Good = new LoopbackServer(_ => LoopbackServer.Reply.Date(ServerTime));
        _servers.Add(Good);

        var bad = Urls.Values.SelectMany(u => new[] { "--time-server", u }).ToArray();
        // Two processes on two folders, side by side.
        // The launch with only bad servers runs longer: its requests take real time while its frames run ahead, and
        // it must get through a whole round (the redirect loop included) to show the first server asked again.
        var onlyBad = Task.Run(() => Launch(bad, 9000));
        var thenGood = Task.Run(() => Launch([.. bad, "--time-server", Good.Url]));
        (OnlyBad, OnlyBadProfile) = onlyBad.GetAwaiter().GetResult();
        (ThenGood, ThenGoodProfile) = thenGood.GetAwaiter().GetResult();
    }

    public Dictionary<string, string> Urls { get; }

    public LoopbackServer Good { get; }

    public LoopbackServer Redirect { get; }

    public GameRun OnlyBad { get; }

    public StoredProfile OnlyBadProfile { get; }

    public GameRun ThenGood { get; }

    public StoredProfile ThenGoodProfile { get; }

    public void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
    }

    private static (GameRun, StoredProfile) Launch(string[] args, int frames = 3000)
    {
        using var data = new TempFolder();
        var run = GameRun.Play(data.Path, frames, args);
        return (run, StoredProfile.Read(data["prefs.txt"]));
    }

    private string Serve(LoopbackServer.Reply reply)
    {
        var server = new LoopbackServer(_ => reply);
        _servers.Add(server);
        return server.Url;
    }
}

public sealed class TimeServerFaultTests(BadTimeServers servers) : IClassFixture<BadTimeServers>
{
    [Theory]
    [InlineData("refused", "connection refused")]
    [InlineData("not http", "invalid response")]
    [InlineData("closes at once", "closed the connection before answering")]
    [InlineData("no date header", "no date header")]
    [InlineData("unreadable date", "unreadable date header 'the day after yesterday'")]
    [InlineData("error status with a date", "HTTP 503")]
    [InlineData("redirects in a loop", "no date header")]
    public void A_server_without_a_usable_time_is_named_once_in_the_log_with_the_reason(string kind, string reason)
    {
        var url = servers.Urls[kind];
        foreach (var run in new[] { servers.OnlyBad, servers.ThenGood })
        {
            run.AssertOk();
            // Once per fetch, however often the servers are asked again: a long outage must not fill the log.
            var lines = Regex.Matches(run.Log, $@"\[warning\] TimeFromInternet: no time from {Regex.Escape(url)} \((.*)\)").Select(m => m.Groups[1].Value).ToList();
            var line = Assert.Single(lines);
            Assert.Contains(reason, line);
        }
    }

    [Fact]
    public void Without_a_usable_time_no_gift_period_starts_and_a_good_server_after_the_bad_ones_gives_the_time()
    {
        Assert.Equal(0, servers.OnlyBad.Figure("errors"));
        Assert.DoesNotContain("TimeFromInternet: 20", servers.OnlyBad.Log);
        Assert.Null(servers.OnlyBadProfile.NextGift);
        Assert.Equal(0, servers.OnlyBadProfile.GiftIndex);
        // After the last server the first is asked again, for as long as none answers.
        Assert.True(servers.Redirect.Requests.Count > 2, $"{servers.Redirect.Requests.Count} requests");

        Assert.Contains($"TimeFromInternet: 2026-03-01 12:00:00 UTC from {servers.Good.Url}", servers.ThenGood.Log);
        Assert.Equal(1, servers.ThenGoodProfile.GiftIndex);
        AssertFirstPeriod(servers.ThenGoodProfile, BadTimeServers.ServerTime);
    }

    [Fact]
    public void A_good_server_starts_the_first_gift_period_and_the_gift_comes_once_it_has_run_out()
    {
        using var data = new TempFolder();
        // A player who has rated the game: the result screen offers the gift rather than the rating.
        var seed = PreferencesStore.Open(data["prefs.txt"]);
        seed.SetBool("RateUsConsumed", true);
        seed.Save();
        var start = BadTimeServers.ServerTime;
        using (var server = new LoopbackServer(_ => LoopbackServer.Reply.Date(start)))
        {
            var first = GameRun.Play(data.Path, 600, "--time-server", server.Url);
            first.AssertOk();
            Assert.Equal(0, first.Figure("giftsTaken"));
        }
        var stored = StoredProfile.Read(data["prefs.txt"]);
        Assert.Equal(1, stored.GiftIndex);
        AssertFirstPeriod(stored, start);

        // The next launch hears a time just past the stored moment.
        var later = new DateTime(stored.NextGift!.Value, DateTimeKind.Utc).AddSeconds(1);
        using (var server = new LoopbackServer(_ => LoopbackServer.Reply.Date(later)))
        {
            // No videos, so a lost match is not continued; in 150 s the bot loses one.
            var second = GameRun.Play(data.Path, 9000, "--time-server", server.Url, "--ads", "never", "--seed", "2");
            second.AssertOk();
            Assert.Equal(1, second.Figure("giftsTaken"));
            Assert.True(second.Figure("wheelSpins") >= 1, second.Story);
        }
        var after = StoredProfile.Read(data["prefs.txt"]);
        Assert.Equal(2, after.GiftIndex);
        // The second period is an hour, counted from when the gift was taken.
        Assert.InRange(new TimeSpan(after.NextGift!.Value - later.Ticks), TimeSpan.FromMinutes(60), TimeSpan.FromMinutes(65));
    }

    private static void AssertFirstPeriod(StoredProfile profile, DateTime serverTime)
    {
        Assert.NotNull(profile.NextGift);
        // Five minutes from the server's time, not from this machine's clock.
        Assert.InRange(new TimeSpan(profile.NextGift!.Value - serverTime.Ticks), TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5.2));
    }
}
