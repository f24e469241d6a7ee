/*
 * Checks the player's values at three places: in the running profile, in the file after a save,
 * and in the next launch that reads it. Setters and score submits work on the running profile,
 * while Stored opens the file separately, so a value changed but not yet saved shows as a
 * difference between the two. The last test leaves out the launch to see what the static accessors
 * answer when no profile exists.
 */
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Profile;

public sealed class PlayerProfileTests : LaunchTestBase
{
    [Fact]
    public void First_launch_stores_the_launch_and_all_four_values_and_owns_the_first_ball()
    {
        var core = Launch();

        Assert.Equal(1, PlayerProfile.SessionIndex);
        Assert.Equal(0, PlayerProfile.StarsCount);
        Assert.Equal(0, PlayerProfile.BestScore);
        Assert.False(PlayerProfile.RateUsConsumed);
        Assert.Equal("Classic", PlayerProfile.SelectedBall);
        Assert.Same(core.Catalogue.FirstBall, core.Catalogue.Balls[0]);
        Assert.Equal(["Classic"], core.KeyChain.UnlockedContent);
        Assert.False(core.Database.GetContentById<BallContent>("Classic")!.IsLocked);

        var stored = Stored();
        Assert.Equal(1, stored.GetInt("SessionIndex"));
        Assert.True(stored.HasKey("StarsCount") && stored.HasKey("BestScore") && stored.HasKey("RateUsConsumed"));
        // The fallbacks here and below differ from the expected values, so a missing key cannot
        // pass for a stored default.
        Assert.Equal(0, stored.GetInt("StarsCount", -1));
        Assert.Equal(0, stored.GetInt("BestScore", -1));
        Assert.False(stored.GetBool("RateUsConsumed", true));
        Assert.Equal("Classic", stored.GetString("SelectedBall"));
        Assert.Equal("Classic;", stored.GetString("KeyChain"));
        // The A/B test's id is made durable by the profile's first save.
        Assert.True(stored.HasKey(AbTest.randomIdKey));
    }

    [Fact]
    public void Second_launch_counts_on_and_does_not_unlock_or_report_the_first_session_again()
    {
        Launch();
        var keyChainAfterFirst = Stored().GetString("KeyChain");

        var core = Launch();
        Assert.Equal(2, PlayerProfile.SessionIndex);
        Assert.Equal(2, Stored().GetInt("SessionIndex"));
        // Compares the raw text, so a second unlock that appended Classic again would show.
        Assert.Equal(keyChainAfterFirst, Stored().GetString("KeyChain"));
        Assert.Equal(["Classic"], core.KeyChain.UnlockedContent);
        Assert.False(FirstSession.IsQuickGameplayMode);

        // In a first launch this focus loss would send the report.
        Scene.NotifyFocus(false);
        Assert.DoesNotContain(Analytics.Events, e => e.Contains("FirstSessionTime"));
    }

    [Theory]
    [InlineData(9, false, 10)]
    [InlineData(10, false, 10)]
    [InlineData(11, true, 11)]
    public void Submit_score_keeps_and_saves_only_a_new_best_but_always_reports(int score, bool newBest, int storedBest)
    {
        var core = Launch();
        // Any score above the initial 0 is a new best, so this one saves 10 together with 0 stars.
        Assert.True(core.Profile.SubmitScore(10));
        // Unsaved stars show whether the submit saved the profile.
        PlayerProfile.StarsCount = 7;
        Analytics.Clear();

        Assert.Equal(newBest, core.Profile.SubmitScore(score));

        Assert.Equal(storedBest, PlayerProfile.BestScore);
        var stored = Stored();
        Assert.Equal(storedBest, stored.GetInt("BestScore"));
        // A new best saves the whole profile and takes the 7 stars along. With 9, or with 10,
        // which only equals the best, the file keeps the 0 from the earlier save.
        Assert.Equal(newBest ? 7 : 0, stored.GetInt("StarsCount"));
        // The event carries the submitted score, not the best: 9 is reported as 9 while the best
        // stays 10.
        Assert.Equal([$"Gameplay ReportScore Classic {score}"], Analytics.Events);
    }

    [Theory]
    [InlineData("no save", false)]
    [InlineData("focus gained", false)]
    [InlineData("focus lost", true)]
    [InlineData("quit", true)]
    [InlineData("ball selected", true)]
    [InlineData("rate used", true)]
    public void Stars_reach_the_file_only_when_the_profile_saves(string moment, bool saved)
    {
        Launch();
        PlayerProfile.StarsCount = 42;

        // "no save" matches no case on purpose of the data: nothing happens between setting the
        // stars and reading the file.
        switch (moment)
        {
            case "focus gained": Scene.NotifyFocus(true); break;
            case "focus lost": Scene.NotifyFocus(false); break;
            case "quit": Scene.NotifyQuit(); break;
            // Selecting a ball saves the whole profile, not just its own key, as does using up the
            // rating below.
            case "ball selected": PlayerProfile.SelectedBall = "Ocean"; break;
            case "rate used": PlayerProfile.RateUsConsumed = true; break;
        }

        Assert.Equal(saved ? 42 : 0, Stored().GetInt("StarsCount"));
        // The next run starts from what was saved, as after a killed process.
        Launch();
        Assert.Equal(saved ? 42 : 0, PlayerProfile.StarsCount);
    }

    [Fact]
    public void Without_a_profile_the_accessors_answer_their_neutral_values_and_setters_do_nothing()
    {
        using var scene = new Scene("Empty");
        PlayerProfile.StarsCount = 5;
        PlayerProfile.SelectedBall = "Ocean";
        PlayerProfile.RateUsConsumed = false;

        Assert.Equal(0, PlayerProfile.StarsCount);
        Assert.Equal("", PlayerProfile.SelectedBall);
        // The neutral answer is true, even right after the setter was given false.
        Assert.True(PlayerProfile.RateUsConsumed);
        Assert.Equal(0, PlayerProfile.BestScore);
        Assert.Equal(1, PlayerProfile.SessionIndex);
        // The neutral session index is 1, as in a first launch, yet quick gameplay stays off
        // without a profile.
        Assert.False(FirstSession.IsQuickGameplayMode);
    }
}
