namespace Zarvo.Desktop.Tests.Faults;

/// <summary>An analytics collector that is down for two launches and back for the third: no hit is lost on the way.</summary>
public sealed class AnalyticsCollectorFaultTests
{
    [Fact]
    public void Hits_wait_in_the_data_folder_while_the_collector_is_down_and_all_arrive_once_it_is_back()
    {
        using var data = new TempFolder();
        var down = LoopbackServer.RefusingUrl();

        var first = GameRun.Play(data.Path, 600, "--analytics-url", down);
        first.AssertOk();
        var waiting = AnalyticsHits.InFile(data[AnalyticsHits.Outbox]);
        Assert.NotEmpty(waiting);
        // The hit log keeps everything whether it was sent or not.
        Assert.Equal(waiting, AnalyticsHits.InFile(data[AnalyticsHits.HitLog]));

        // The second launch tries the waiting hits at once and finds the collector still down.
        var second = GameRun.Play(data.Path, 600, "--analytics-url", down);
        second.AssertOk();
        Assert.Equal(0, second.Figure("errors"));
        Assert.Matches($@"\[warning\] Analytics: sending \d+ hit\(s\) to {System.Text.RegularExpressions.Regex.Escape(down)} failed", second.Log);
        waiting = AnalyticsHits.InFile(data[AnalyticsHits.Outbox]);
        Assert.Equal(AnalyticsHits.InFile(data[AnalyticsHits.HitLog]), waiting);

        using var collector = new LoopbackServer(_ => LoopbackServer.Reply.Head("204 No Content"));
        var third = GameRun.Play(data.Path, 600, "--analytics-url", collector.Url);
        third.AssertOk();

        Assert.All(collector.Requests, r => Assert.Equal("POST", r.Method));
        AnalyticsHits.AssertAllDelivered(waiting, AnalyticsHits.Received(collector.Requests));
        // What is left waiting is only this launch's own hits, handed over as it quit.
        var left = AnalyticsHits.InFile(data[AnalyticsHits.Outbox]);
        Assert.Empty(left.Intersect(waiting));
    }
}
