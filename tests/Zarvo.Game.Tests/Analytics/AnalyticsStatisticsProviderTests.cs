/*
 * Follows statistics calls from StatisticsManager through the provider to the analytics client.
 * Most tests launch with a recording client, clear what the launch itself logged and compare the
 * calls that follow as text. The last two launch with ServicesPlatform instead, so the real client
 * runs and its hits are read from the log file, or are dropped when there is no data folder.
 */
using Zarvo.Game.Analytics;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.Tests.Services.Analytics;
using Zarvo.Services.Analytics;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Analytics;

public sealed class AnalyticsStatisticsProviderTests : LaunchTestBase
{
    /// <summary>
    /// The client takes the arguments in another order than the manager: LogEvent gets action
    /// before category but the client records category first, and LogTiming's interval moves ahead
    /// of the timing name. The timing row shows it: Payment, Dummy, 1500, shop goes out as Payment
    /// 1500 Dummy shop.
    /// </summary>
    [Theory]
    [InlineData("free spin", "event FreeGift FreeGiftSpin FreeSpin 0")]
    [InlineData("launch time", "event Ftue LaunchTime FirstRun 1234")]
    [InlineData("video error", "event RewardedVideo RewardedVideoTechnicalError continue 0")]
    [InlineData("timing", "timing Payment 1500 Dummy shop")]
    [InlineData("screen", "screen CustomizeScreen")]
    // A value the enum does not define still goes out, as its number.
    [InlineData("undefined event", "event 42 99 odd 1")]
    [InlineData("undefined timing", "timing 7 5 8 odd")]
    public void Calls_reach_the_client_with_names_and_in_the_client_order(string call, string expected)
    {
        Launch();
        Analytics.Clear();

        switch (call)
        {
            case "free spin": StatisticsManager.LogEvent(StatisticsAction.FreeGiftSpin, StatisticsCategory.FreeGift, "FreeSpin", 0); break;
            case "launch time": StatisticsManager.LogEvent(StatisticsAction.LaunchTime, StatisticsCategory.Ftue, "FirstRun", 1234); break;
            case "video error": StatisticsManager.LogEvent(StatisticsAction.RewardedVideoTechnicalError, StatisticsCategory.RewardedVideo, "continue", 0); break;
            case "timing": StatisticsManager.LogTiming(StatisticsTimingCategory.Payment, StatisticsTimingName.Dummy, 1500, "shop"); break;
            case "undefined event": StatisticsManager.LogEvent((StatisticsAction)99, (StatisticsCategory)42, "odd", 1); break;
            case "undefined timing": StatisticsManager.LogTiming((StatisticsTimingCategory)7, (StatisticsTimingName)8, 5, "odd"); break;
            default: StatisticsManager.LogScreen("CustomizeScreen"); break;
        }

        Assert.Equal([expected], Analytics.Calls);
    }

    /// <summary>
    /// In the editor neither focus change reaches the client, so the expected text is empty. The
    /// double space in the session report is an empty label between the action and the value.
    /// </summary>
    [Theory]
    [InlineData(false, true, "start")]
    // The first launch's session report goes out before the session closes.
    [InlineData(false, false, "event Ftue FirstSessionTime  0,stop,dispatch")]
    [InlineData(true, true, "")]
    [InlineData(true, false, "")]
    public void Focus_opens_a_session_and_losing_it_closes_the_session_before_sending(bool editor, bool hasFocus, string expected)
    {
        // IsEditor is set before the launch, so the whole run already counts as an editor run.
        Application.IsEditor = editor;
        Launch();
        Analytics.Clear();

        Scene.NotifyFocus(hasFocus);

        Assert.Equal(expected, string.Join(",", Analytics.Calls));
    }

    [Fact]
    public void The_clone_reports_the_version_with_the_group_and_lives_under_the_provider()
    {
        var core = Launch();

        Assert.Equal("Stavelin_A_v1.4", Analytics.version);
        Assert.Same(core.Analytics.Transform, Analytics.Transform.Parent);
    }

    [Fact]
    public void The_real_client_writes_named_events_with_the_version_and_sessions()
    {
        Launch(platform: new ServicesPlatform());
        Scene.NotifyFocus(true);
        // The launch is reported at the end of the first frame, that is when the second begins.
        Frames(1, 0.5f);
        // The two frames add up to the reported launch time: 0.5 s before the first frame began
        // plus 0.25 s for the frame itself gives 750 ms.
        Frames(1, 0.25f);
        Core.Profile.SubmitScore(12);
        StatisticsManager.LogScreen("HomeScreen");
        Scene.NotifyFocus(false);
        // Ending the run disposes the client, which writes out what it still holds.
        EndRun();

        // The file is read only after EndRun, since hits the client still holds are not in it
        // before then.
        var hits = HitLog.ReadLines(Folder.File(AnalyticsClient.LogFileName));
        string Field(System.Text.Json.JsonElement hit, string name) => hit.GetProperty(name).ToString();
        Assert.Equal(["session_start", "event", "event", "screen", "event", "session_end"], hits.Select(h => Field(h, "type")));
        Assert.All(hits, h => Assert.Equal("Stavelin_A_v1.4", Field(h, "version")));
        Assert.Equal(["Ftue LaunchTime FirstRun 750", "Gameplay ReportScore Classic 12", "Ftue FirstSessionTime  0"],
            hits.Where(h => Field(h, "type") == "event").Select(h => $"{Field(h, "category")} {Field(h, "action")} {Field(h, "label")} {Field(h, "value")}"));
        Assert.Equal("HomeScreen", Field(hits[3], "screen"));
    }

    [Fact]
    public void A_client_without_a_data_folder_says_so_and_drops_its_hits()
    {
        Application.DataPath = "";
        var core = Launch(platform: new ServicesPlatform());

        StatisticsManager.LogEvent(StatisticsAction.RateUsPressed, StatisticsCategory.Social, "", 0);
        Scene.NotifyFocus(false);

        // The component exists even without a folder, but holds no inner client. The event and the
        // focus loss before this line must therefore get through without throwing.
        Assert.Null(((AnalyticsClientComponent)core.Analytics.Client!).Client);
        Assert.Contains(Log.Errors, e => e.Contains("no data folder", StringComparison.Ordinal));
    }
}
