/*
 * Checks what the result screen shows after a match, what its rate button does, and where its
 * other buttons lead. Each test builds the game, plays to a score with PlayTo and ends the match
 * with Lose, which selects the result screen. Preferences have to be seeded before Build, because
 * the launch reads them. What was stored also carries over to a second Build within the same test,
 * which stands for the next launch.
 */
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Authoring;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

public sealed class ResultScreenTests : ScreensTestBase
{
    public enum Reward
    {
        None,
        Rate,
        Video,
    }

    /// <summary>
    /// Equalling the stored best is not a new best. The rate button needs a new best of at least 25
    /// (24 still gives the video), not used before and outside quick mode. Quick mode gives no
    /// reward, and the other cases give the video.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, Reward> Results => new()
    {
        // stored best, match score, rate used before, quick mode -> new best, reward button
        { 30, 30, false, false, false, Reward.Video },
        { 31, 30, false, false, false, Reward.Video },
        { 0, 24, false, false, true, Reward.Video },
        { 0, 25, false, false, true, Reward.Rate },
        { 12, 60, true, false, true, Reward.Video },
        { 40, 40, false, false, false, Reward.Video },
        { 0, 30, false, true, true, Reward.None },
        { 50, 20, false, true, false, Reward.None },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Shows_the_best_score_or_the_new_best_and_at_most_one_reward(int storedBest, int score, bool rateUsed, bool quickMode, bool newBest, Reward reward)
    {
        Seed(store =>
        {
            store.SetInt(PrefsKey.BestScore, storedBest);
            store.SetBool(PrefsKey.RateUsConsumed, rateUsed);
        });
        Build(quickMode);
        PlayTo(score);
        Lose();

        var result = Ui.Result;
        Assert.Equal(newBest, result.IsNewBest);
        Assert.Equal(Math.Max(storedBest, score), PlayerProfile.BestScore);
        // Read back from the store as well as from the profile. The default of -1 makes a missing
        // key fail, since no expected score is negative.
        Assert.Equal(Math.Max(storedBest, score), Stored().GetInt(PrefsKey.BestScore, -1));
        Assert.Equal(!newBest, result.bestScoreLabel!.Enabled);
        Assert.Equal(newBest, result.newBestLabel!.Enabled);
        // The text is written even when the label is off.
        Assert.Equal("BEST " + Math.Max(storedBest, score), result.bestScoreLabel.Text);
        Assert.Equal(newBest, result.newBestVfx!.IsPlaying);
        Assert.Equal(reward == Reward.Rate, result.rateUsButton!.GameObject.ActiveSelf);
        Assert.Equal(reward == Reward.Video, result.rewardedVideoButton!.GameObject.ActiveSelf);
        Assert.False(result.freeGiftButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rate_button_opens_the_store_once_and_is_never_offered_again()
    {
        Build();
        // A new best over the limit of 25, so the rate button is the reward on offer.
        PlayTo(30);
        Lose();
        var rate = Ui.Result.rateUsButton!;
        Click(rate);

        Assert.False(rate.GameObject.ActiveSelf);
        Assert.Equal([new Uri(UiBuildSettings.RateUsLink)], Urls.Opened);
        Assert.True(PlayerProfile.RateUsConsumed);
        Assert.Contains(Analytics.Events, e => e.Contains(nameof(StatisticsAction.RateUsPressed), StringComparison.Ordinal));

        // A better match in this run, and one in the next launch, offer the video instead.
        Click(Ui.Result.retryButton!);
        // 40 beats the 30 just stored, so only the used-up flag can keep the rate button away.
        Score(40);
        Lose();
        Assert.True(Ui.Result.IsNewBest);
        Assert.False(rate.GameObject.ActiveSelf);
        Assert.True(Ui.Result.rewardedVideoButton!.GameObject.ActiveSelf);

        // The second launch makes new screens, so the button is taken from Ui.Result again below;
        // the old local belongs to the first launch.
        Build();
        PlayTo(80);
        Lose();
        Assert.True(Ui.Result.IsNewBest);
        Assert.False(Ui.Result.rateUsButton!.GameObject.ActiveSelf);
        // Urls belongs to the test and outlives both launches, so a second opening in either would
        // be counted here.
        Assert.Single(Urls.Opened);
    }

    public static TheoryData<string, string, string?> Leads => new()
    {
        // button, screen after it, error logged
        { "home", nameof(HomeScreen), null },
        { "retry", nameof(GameplayScreen), null },
        { "customize", nameof(ResultScreen), "Screen with type 'CustomizeScreen' not found" },
    };

    [Theory]
    [MemberData(nameof(Leads))]
    public void Every_way_on_clears_the_finished_match_first(string which, string screen, string? error)
    {
        Build();
        PlayTo(3);
        // Taken before the click, since afterwards Game.Ball is either a new ball or null.
        var oldBall = Ball;
        Lose();

        var result = Ui.Result;
        var button = which switch
        {
            "home" => result.homescreenButton!,
            "retry" => result.retryButton!,
            _ => result.customizeScreenButton!,
        };
        Click(button);

        Assert.Equal(screen, ActiveScreen);
        Assert.False(oldBall.IsAlive());
        if (screen == nameof(GameplayScreen))
        {
            // Retry starts a match at once, so the old ball must be replaced, not reused, and the
            // score starts again from zero.
            Assert.NotSame(oldBall, Game.Ball);
            Assert.Equal(0, Zarvo.Game.Match.ScoreCounter.Score);
        }
        else
        {
            Assert.Null(Game.Ball);
        }
        if (error is null) Assert.Empty(Log.Errors);
        else Assert.Equal([error], Log.Errors);
    }
}
