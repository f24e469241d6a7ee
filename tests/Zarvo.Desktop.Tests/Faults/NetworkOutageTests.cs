using System.Text.RegularExpressions;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// Four launches on one data folder while the outside services misbehave: the analytics collector is down for two
/// headless launches; then, in a window that runs in real time, the collector answers too late and the first time
/// server takes the connection and never answers; in the last launch the collector is back.
/// </summary>
public sealed class NetworkOutage : IDisposable
{
    public static readonly DateTime ServerTime = new(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);

    /// <summary>
    /// The time limit of a time request and of an analytics send, shorter than the build's 10 s so the window need
    /// not wait it out.
    /// </summary>
    public const int NetTimeLimit = 2;

    /// <summary>Past the time limits, with room for the good server's answer, at 60 frames a second.</summary>
    public const int WindowFrames = (NetTimeLimit + 3) * 60;

    private readonly TempFolder _data = new();
    private readonly List<LoopbackServer> _servers = [];

    public NetworkOutage()
    {
        Down = LoopbackServer.RefusingUrl();
        First = GameRun.Play(_data.Path, 300, "--analytics-url", Down);
        WaitingAfterFirst = AnalyticsHits.InFile(_data[AnalyticsHits.Outbox]);
        LoggedAfterFirst = AnalyticsHits.InFile(_data[AnalyticsHits.HitLog]);
        Second = GameRun.Play(_data.Path, 300, "--analytics-url", Down);

        Hanging = Serve(_ => LoopbackServer.Reply.Hang);
        Good = Serve(_ => LoopbackServer.Reply.Date(ServerTime));
        Slow = Serve(_ => LoopbackServer.Reply.Head("204 No Content").After(TimeSpan.FromSeconds(NetTimeLimit + 2)));
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test runs the game in a real window for real seconds and needs an X display: run the tests under xvfb-run -a.");
        Window = GameRun.Start(_data.Path, "--frames", WindowFrames.ToString(), "--seed", "7", "--autoplay",
            "--time-server", Hanging.Url, "--time-server", Good.Url, "--analytics-url", Slow.Url,
            "--net-time-limit", NetTimeLimit.ToString());
        WaitingBeforeLast = AnalyticsHits.InFile(_data[AnalyticsHits.Outbox]);
        LoggedBeforeLast = AnalyticsHits.InFile(_data[AnalyticsHits.HitLog]);
        ProfileAfterWindow = StoredProfile.Read(_data["prefs.txt"]);

        Collector = Serve(_ => LoopbackServer.Reply.Head("204 No Content"));
        Last = GameRun.Play(_data.Path, 300, "--analytics-url", Collector.Url);
        WaitingAfterLast = AnalyticsHits.InFile(_data[AnalyticsHits.Outbox]);
    }

    public string Down { get; }

    public LoopbackServer Hanging { get; }

    public LoopbackServer Good { get; }

    public LoopbackServer Slow { get; }

    public LoopbackServer Collector { get; }

    public GameRun First { get; }

    public GameRun Second { get; }

    public GameRun Window { get; }

    public GameRun Last { get; }

    public List<string> WaitingAfterFirst { get; }

    public List<string> LoggedAfterFirst { get; }

    public List<string> WaitingBeforeLast { get; }

    public List<string> LoggedBeforeLast { get; }

    public List<string> WaitingAfterLast { get; }

    public StoredProfile ProfileAfterWindow { get; }

    public void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
        _data.Dispose();
    }

    private LoopbackServer Serve(Func<int, LoopbackServer.Reply> reply)
    {
        var server = new LoopbackServer(reply);
        _servers.Add(server);
        return server;
    }
}

[Collection(Backend.InProcessWindow.Name)]
public sealed class NetworkOutageTests(NetworkOutage outage) : IClassFixture<NetworkOutage>
{
    [Fact]
    public void While_the_collector_is_down_hits_wait_in_the_outbox_and_the_failure_is_logged()
    {
        outage.First.AssertOk();
        outage.Second.AssertOk();
        Assert.NotEmpty(outage.WaitingAfterFirst);
        // The hit log keeps everything, sent or not.
        Assert.Equal(outage.LoggedAfterFirst, outage.WaitingAfterFirst);
        // The second launch tries the waiting hits at once and finds the collector still down.
        Assert.Matches($@"\[warning\] Analytics: sending \d+ hit\(s\) to {Regex.Escape(outage.Down)} failed", outage.Second.Log);
        Assert.Equal(0, outage.Second.Figure("errors"));
    }

    [Fact]
    public void A_hanging_time_server_is_given_up_after_its_time_limit_and_the_next_one_gives_the_time()
    {
        outage.Window.AssertOk();
        Assert.Single(outage.Hanging.Requests);
        Assert.Contains($"[warning] TimeFromInternet: no time from {outage.Hanging.Url} (timed out after {NetworkOutage.NetTimeLimit} s)", outage.Window.Log);
        Assert.Contains($"TimeFromInternet: 2026-05-04 03:02:01 UTC from {outage.Good.Url}", outage.Window.Log);
        // The first gift period runs from the good server's time.
        Assert.NotNull(outage.ProfileAfterWindow.NextGift);
        Assert.InRange(new TimeSpan(outage.ProfileAfterWindow.NextGift!.Value - NetworkOutage.ServerTime.Ticks),
            TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5.2));
    }

    [Fact]
    public void A_collector_that_answers_too_late_is_logged_and_its_hits_are_kept()
    {
        outage.Window.AssertOk();
        Assert.NotEmpty(outage.Slow.Requests);
        Assert.Matches($@"\[warning\] Analytics: sending \d+ hit\(s\) to {Regex.Escape(outage.Slow.Url)} failed \(no answer within {NetworkOutage.NetTimeLimit} s\)", outage.Window.Log);
        // Everything from before is still waiting, with the window's own hits after it.
        Assert.Equal(outage.LoggedBeforeLast, outage.WaitingBeforeLast);
        AnalyticsHits.AssertAllDelivered(outage.LoggedAfterFirst, outage.WaitingBeforeLast);
    }

    [Fact]
    public void Once_the_collector_is_back_every_hit_of_the_outage_arrives_in_the_bulk_format()
    {
        outage.Last.AssertOk();
        Assert.All(outage.Collector.Requests, r => Assert.Equal("POST", r.Method));
        AnalyticsHits.AssertAllDelivered(outage.WaitingBeforeLast, AnalyticsHits.Received(outage.Collector.Requests));
        // What waits now is only the last launch's own hits, handed over as it quit.
        Assert.Empty(outage.WaitingAfterLast.Intersect(outage.WaitingBeforeLast));
    }
}
