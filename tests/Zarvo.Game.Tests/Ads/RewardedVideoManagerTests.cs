/*
 * Checks the rewarded video manager from request to answer. A request looks for a video at the
 * secondary provider, then at the primary, waits for the report of the one it started, and then
 * records one statistics event and calls back once. The tests script the SDKs through ReadyFrom,
 * Finish and Send, step frames by hand, and read back the SDK calls, answers and events. The
 * manager serves one request at a time and returns to WaitForUser after the callback.
 */
using Zarvo.Engine;
using Zarvo.Game.Ads;

namespace Zarvo.Game.Tests.Ads;

public sealed class RewardedVideoManagerTests : AdsTestBase
{
    /// <summary>
    /// Added to the start time it stays infinite, so the clock cannot reach it.
    /// </summary>
    private const double Never = double.PositiveInfinity;

    /// <summary>
    /// In the second row the primary is ready at once, but the secondary becomes ready at 3 s,
    /// inside its own five seconds, and wins. With the secondary out, the primary's turn begins at
    /// 5 s, so one ready from 0 starts at 5 and one ready from 7 starts at 7. The rows with time
    /// scale 0 show that the waits run on real time.
    /// </summary>
    public static TheoryData<double, double, float, string, double> Searches => new()
    {
        // secondary ready from, primary ready from (s after the request), time scale -> what starts, and when
        { 0, 0, 1f, "play REWARDED1", 0 },
        { 3, 0, 1f, "play REWARDED1", 3 },
        { Never, 0, 1f, "show", 5 },
        { Never, 0, 0f, "show", 5 },
        { Never, 7, 1f, "show", 7 },
        { Never, Never, 1f, "no ads", 10 },
        { Never, Never, 0f, "no ads", 10 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Asks_the_secondary_first_then_the_primary_for_five_real_seconds_each(
        double secondaryFrom, double primaryFrom, float timeScale, string expected, double at)
    {
        // Without the dialog a search that finds nothing answers by itself; with it the answer
        // would wait for a button.
        Build(noVideoDialog: false);
        var begin = Time.RealtimeAsDouble;
        // ReadyFrom is a point on the real-time clock, so the row's delay is added to the start.
        Secondary.ReadyFrom = begin + secondaryFrom;
        Primary.ReadyFrom = begin + primaryFrom;
        Time.TimeScale = timeScale;
        Request();
        // A video that is ready at once can start inside the request itself, before a frame has
        // run, so this is checked ahead of the loop.
        double? startedAt = Secondary.Calls.Contains("play REWARDED1") || Primary.Calls.Contains("show") ? Time.RealtimeAsDouble : null;
        while (startedAt is null && Answers.Count == 0 && Time.RealtimeAsDouble - begin < 12)
        {
            Frame();
            if (Secondary.Calls.Contains("play REWARDED1") || Primary.Calls.Contains("show")) startedAt = Time.RealtimeAsDouble;
        }

        var started = Secondary.Calls.Contains("play REWARDED1") ? "play REWARDED1" : Primary.Calls.Contains("show") ? "show" : "no ads";
        Assert.Equal(expected, started);
        // When nothing started, the time of the one answer marks the end of the search.
        var end = startedAt ?? AnswerTimes.Single();
        // Each wait ends in the first frame after its 5 s; a ready video is found in the frame it becomes ready.
        Assert.InRange(end - begin, at, at + 2 * Dt + 1e-6);
        // The primary is not even set up while the secondary has a video.
        Assert.Equal(expected == "play REWARDED1", !Primary.Calls.Contains("init"));
        if (expected == "no ads")
        {
            Assert.Equal([false], Answers);
            Assert.Equal(["RewardedVideoNoAds Test.Label"], VideoEvents);
            Assert.Contains("Reward video failed, because there is no ads available for this user", Log.Infos);
        }
        else
        {
            // A video that has started is not an answer yet: the caller hears nothing and the wait
            // cover stays up until the SDK reports.
            Assert.Empty(Answers);
            Assert.True(WaitForVideoDialog.IsShown);
            Assert.Contains(Analytics.Calls, c => c.StartsWith("screen VideoAds_", StringComparison.Ordinal));
        }
    }

    public enum Ending { SecondaryCompleted, SecondaryEarly, PrimaryStopped, PrimaryDeclined, PrimaryStoppedAndDeclined, NotStarted, NeverReported, NoAdsWithoutDialog }

    /// <summary>
    /// requireFullAds decides the answer when no video could be shown: with false, the caller gets
    /// true despite a technical error or missing ads. A player who closes the video gets false
    /// either way. If the primary reports both a stop and a decline, the stop wins.
    /// </summary>
    public static TheoryData<Ending, bool, string, bool> Outcomes => new()
    {
        // how the video ended, requireFullAds -> statistics action, answer
        { Ending.SecondaryCompleted, true, "RewardedVideoWatched", true },
        { Ending.SecondaryEarly, true, "RewardedVideoClosedByUser", false },
        { Ending.SecondaryEarly, false, "RewardedVideoClosedByUser", false },
        { Ending.PrimaryStopped, true, "RewardedVideoWatched", true },
        { Ending.PrimaryDeclined, false, "RewardedVideoClosedByUser", false },
        { Ending.PrimaryStoppedAndDeclined, true, "RewardedVideoWatched", true },
        { Ending.NotStarted, true, "RewardedVideoTechnicalError", false },
        { Ending.NotStarted, false, "RewardedVideoTechnicalError", true },
        { Ending.NeverReported, true, "RewardedVideoTechnicalError", false },
        { Ending.NoAdsWithoutDialog, true, "RewardedVideoNoAds", false },
        { Ending.NoAdsWithoutDialog, false, "RewardedVideoNoAds", true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_ending_is_recorded_and_answered_once(Ending ending, bool requireFullAds, string action, bool answer)
    {
        Build(noVideoDialog: false);
        var usesPrimary = ending is Ending.PrimaryStopped or Ending.PrimaryDeclined or Ending.PrimaryStoppedAndDeclined;
        // The secondary stays empty for the primary's endings, otherwise it would be picked first.
        if (usesPrimary) Primary.ReadyFrom = 0;
        else if (ending != Ending.NoAdsWithoutDialog) Secondary.ReadyFrom = 0;
        // Ready when found, gone when asked again right after.
        if (ending == Ending.NotStarted) Secondary.AvailableAnswers = 1;
        Request("Place.Reward", requireFullAds);
        // The primary's turn comes after the secondary's five seconds, hence 5.2; with no ads both
        // waits pass, hence 10.2. A ready secondary needs a few frames at most.
        Run(usesPrimary ? 5.2f : ending == Ending.NoAdsWithoutDialog ? 10.2f : 0.1f);

        // NotStarted and NoAdsWithoutDialog have no case here because they have already ended
        // during the run above.
        switch (ending)
        {
            case Ending.SecondaryCompleted: Secondary.Finish(true); break;
            case Ending.SecondaryEarly: Secondary.Finish(false); break;
            case Ending.PrimaryStopped: Primary.Send("{\"event\":\"VIDEOSTOPPED\"}"); break;
            case Ending.PrimaryDeclined: Primary.Send("USERDECLINED by the player"); break;
            case Ending.PrimaryStoppedAndDeclined: Primary.Send("VIDEOSTOPPED USERDECLINED"); break;
            // Waits just past the manager's own limit for a report, after which it gives the video
            // up as a technical error.
            case Ending.NeverReported: Run(Manager.timeForVideoReport + 0.1f); break;
        }
        // A second report of the same video changes nothing.
        if (usesPrimary) Primary.Send("VIDEOSTOPPED");
        else Secondary.Finish(true);
        Frame();

        Assert.Equal([answer], Answers);
        Assert.Equal([action + " Place.Reward"], VideoEvents);
        Assert.False(WaitForVideoDialog.IsShown);
        Assert.Equal(RewardedVideoManager.State.WaitForUser, Manager.CurrentState);
        Assert.Empty(Log.Errors);
        if (ending == Ending.NeverReported)
        {
            Assert.Contains(Log.Warnings, w => w.Contains("was not reported", StringComparison.Ordinal));
            // The bound keeps later requests possible.
            Secondary.ReadyFrom = 0;
            // An unreported video must not leave the manager busy, or this request would be
            // refused.
            Request();
            Frame();
            Assert.Equal(RewardedVideoManager.State.WaitForProvider, Manager.CurrentState);
        }
    }

    [Fact]
    public void A_request_while_one_runs_is_refused_at_once_also_from_inside_the_answer()
    {
        Build(noVideoDialog: false);
        Secondary.ReadyFrom = 0;
        var refused = new List<bool>();
        // The first caller asks again from inside its answer: the manager is idle only after the callback.
        RewardedVideoManager.Show(ok =>
        {
            Answer(ok);
            // This runs inside the first request's callback, while the manager still counts as
            // busy, so it is refused like the one made during the video.
            RewardedVideoManager.Show(refused.Add, "Again", true);
        }, "First", true);
        Frame();
        RewardedVideoManager.Show(refused.Add, "Second", true);
        // The refusal comes within the call, without a frame, and leaves the running request and
        // its label untouched.
        Assert.Equal([false], refused);
        Assert.Equal(RewardedVideoManager.State.WaitForProvider, Manager.CurrentState);
        Assert.Equal("First", Manager.VideoAdsLabel);

        Secondary.Finish(true);
        Assert.Equal([true], Answers);
        Assert.Equal([false, false], refused);
        // One error for the request made during the video and one for the request made from the
        // callback.
        Assert.Equal(2, Log.Errors.Count(e => e == "RewardedVideoManager.Show is called before completion of previous call"));
        Assert.Equal(["RewardedVideoWatched First"], VideoEvents);
        Assert.Equal(RewardedVideoManager.State.WaitForUser, Manager.CurrentState);
    }

    // Each request runs the whole search again, also one asked for in the frame the last one was answered, while
    // that one's wait has not yet taken its last step.
    [Fact]
    public void Requests_one_after_another_each_search_play_and_answer_once()
    {
        Build(noVideoDialog: false);
        Secondary.ReadyFrom = 0;
        Request("A");
        Frame();
        Secondary.Finish(true);
        Secondary.ReadyFrom = 0;
        // No frame runs between the answer to A and this request, while C below comes a frame
        // after its predecessor, so both timings are covered.
        Request("B");
        Frame();
        Secondary.Finish(true);
        Frame();
        Secondary.ReadyFrom = 0;
        Request("C");
        Frame();
        Secondary.Finish(false);
        Frame();
        // No video anywhere: both providers are asked again, five seconds each.
        Request("D");
        // Two waits of five seconds and a little slack. ReadyFrom is not set again for D, so the
        // video played for C must no longer count as ready.
        Run(10.2f);

        Assert.Equal([true, true, false, false], Answers);
        Assert.Equal(["RewardedVideoWatched A", "RewardedVideoWatched B", "RewardedVideoClosedByUser C", "RewardedVideoNoAds D"], VideoEvents);
        // Three plays for four requests, as D found no video.
        Assert.Equal(3, Secondary.Calls.Count(c => c.StartsWith("play ", StringComparison.Ordinal)));
        Assert.Equal(RewardedVideoManager.State.WaitForUser, Manager.CurrentState);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_a_callback_the_request_runs_but_nothing_is_recorded()
    {
        Build(noVideoDialog: false);
        Secondary.ReadyFrom = 0;
        // A null callback is allowed: the video plays and the wait cover comes and goes, but no
        // statistics event is written.
        RewardedVideoManager.Show(null, "Nobody", true);
        Assert.True(WaitForVideoDialog.IsShown);
        Frame();
        Secondary.Finish(true);
        Assert.False(WaitForVideoDialog.IsShown);
        Assert.Empty(VideoEvents);
    }

    [Fact]
    public void Inside_the_editor_every_request_is_watched_at_once()
    {
        Build(noVideoDialog: false);
        Application.IsEditor = true;
        Request("Editor");
        // The answer is there before a frame has run, and the primary SDK was never set up.
        Assert.Equal([true], Answers);
        Assert.Equal(["RewardedVideoWatched Editor"], VideoEvents);
        Assert.DoesNotContain("init", Primary.Calls);
    }

    [Fact]
    public void An_empty_provider_list_ends_as_no_ads_in_the_frame_of_the_request()
    {
        Build(noVideoDialog: false);
        Manager.Providers.Clear();
        Request();
        // With nobody to ask there is no wait at all, so no frame is needed before the answer.
        Assert.Equal([false], Answers);
        Assert.Equal(["RewardedVideoNoAds Test.Label"], VideoEvents);
    }

    [Fact]
    public void Providers_warm_up_once_and_name_themselves_without_provider()
    {
        Build(noVideoDialog: false);
        foreach (var provider in Manager.Providers)
        {
            Assert.False(provider.IsInited);
            // The second call must do nothing; the SDK call lists below would otherwise hold their
            // entries twice.
            provider.Init();
            provider.Init();
            Assert.True(provider.IsInited);
        }
        // The order matters as well as the names, since the search asks the providers in list
        // order.
        Assert.Equal(["SecondaryRewardedVideo", "PrimaryRewardedVideo"], Manager.Providers.Select(p => p.Name));
        Assert.Equal([$"init {AdsBuildSettings.SecondaryAppId} {AdsBuildSettings.SecondaryPlacement}"], Secondary.Calls);
        Assert.Equal(["init", "listener PrimaryAdNetwork", "preload none"], Primary.Calls);

        // The main network's handlers lead to the provider; they go with it.
        Assert.NotNull(PrimaryAdNetwork.OnVideoPlayed);
        // The handlers are static, so they would outlive the destroyed provider and keep leading
        // to it if it did not clear them.
        EngineObject.DestroyImmediate(((Behaviour)Manager.Providers[1]).GameObject);
        Assert.Null(PrimaryAdNetwork.OnVideoPlayed);
        Assert.Null(PrimaryAdNetwork.OnVideoClosedByUser);
    }

    [Fact]
    public void A_second_manager_stays_inert()
    {
        Build(noVideoDialog: false);
        // The first manager keeps its two providers, while the newcomer logs an error and gets
        // none, so it has nothing to search.
        var second = new GameObject("Another").AddComponent<RewardedVideoManager>();
        Assert.Contains("Multiple instances of RewardedVideoManager are not allowed", Log.Errors);
        Assert.Empty(second.Providers);
        Assert.Equal(2, Manager.Providers.Count);
    }

    [Fact]
    public void Main_sdk_events_while_no_video_plays_only_preload()
    {
        Build(noVideoDialog: false);
        Manager.Providers[1].Init();
        // Drops the calls made by Init, which include a preload of its own, so the list holds just
        // the reactions to the events.
        Primary.Calls.Clear();
        foreach (var ev in new[] { "VIDEOSTOPPED", "LOADFAILED", "USERDECLINED", "SOMETHINGELSE" }) Primary.Send(ev);
        // Four events lead to three preloads, so one of them is passed over, and none produces an
        // answer while no request is running.
        Assert.Equal(["preload none", "preload none", "preload none"], Primary.Calls);
        Assert.Empty(Answers);
    }

    [Fact]
    public void Pause_and_resume_reach_the_second_sdk_before_its_warm_up()
    {
        Build(noVideoDialog: false);
        Scene.NotifyPause(true);
        Scene.NotifyPause(false);
        // The list holds no init call, so the notices reach the SDK without setting it up first.
        Assert.Equal(["pause", "resume"], Secondary.Calls);
    }
}
