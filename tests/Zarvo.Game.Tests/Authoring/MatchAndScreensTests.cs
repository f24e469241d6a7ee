/*
 * Plays the whole authored game through clicks, keys and simulated frames, and checks what carries
 * over between matches, screens and dialogs. Each test calls Launch first, which stores the test
 * group and builds the scene; the helpers then work on that scene. Play and Click go through real
 * buttons, whereas Score calls the score counter directly so that no basket has to be hit. Run and
 * RunUntil move time on in fixed steps, and many checks run after each frame, so that a state
 * lasting only a moment is caught as well.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Authoring;

/// <summary>
/// Where the match, the screens and the dialogs of the authored game meet: what a match leaves behind, which
/// dialog has the keys, what the end screens do with a press that was meant for the ball.
/// </summary>
public sealed class MatchAndScreensTests : GameSceneTestBase
{
    /// <summary>
    /// One step of simulated time. The seconds given to Run and RunUntil are turned into a number
    /// of such frames, so no test depends on the wall clock.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Null until Launch has run; the helpers below need it.
    /// </summary>
    private Zarvo.Engine.Scene _scene = null!;

    private ZarvoGame Game => ZarvoGame.instance!;

    private void Launch(int randomId = GroupBRandomId)
    {
        // The id is stored before StartGame, which writes a group B id only when the file has
        // none. Group B opens at home, group A on the guided first match.
        Seed(store => store.SetInt(AbTest.randomIdKey, randomId));
        _scene = StartGame();
    }

    public override void Dispose()
    {
        // A test that fails before Launch leaves no scene, hence the null check. The scene goes
        // before the base class cleans up what it ran on.
        _scene?.Dispose();
        base.Dispose();
    }

    private void Run(float seconds, Action? eachFrame = null)
    {
        // Rounds to whole frames, so 0.08 s becomes 5 frames (4.8 rounded). The callback runs
        // after each frame and sees that frame's result.
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            _scene.Frame(Dt);
            eachFrame?.Invoke();
        }
    }

    private void RunUntil(Func<bool> done, float atMostSeconds, string what)
    {
        // The condition is tested before each frame, so nothing runs if it already holds. It is
        // tested once more after the loop, so a condition met by the very last frame still passes.
        for (var i = 0; i < atMostSeconds / Dt && !done(); i++) _scene.Frame(Dt);
        Assert.True(done(), what);
    }

    /// <summary>
    /// Held for one frame and released for another, so the next press of the same key counts as a
    /// new one. Inside this class the plain name Key means this method in an expression, which is
    /// why callers write Engine.Key.
    /// </summary>
    private void Key(Key key)
    {
        Input.PressKey(key);
        _scene.Frame(Dt);
        Input.ReleaseKey(key);
        _scene.Frame(Dt);
    }

    private void Play() => Click(_scene, Find<HomeScreen>(_scene).tapToDunkButton!);

    // What the score trigger does when the ball drops through the basket.
    private void Score(int atLeast = 1)
    {
        var counter = ScoreCounter.instance!;
        // Counts points and not calls, so the final score may pass the goal when a basket is worth
        // more than one. A match with a ball must be running.
        var goal = ScoreCounter.Score + atLeast;
        while (ScoreCounter.Score < goal) counter.OnBallScore(Game.Ball!);
        _scene.Frame(Dt);
    }

    // A match with enough points loses its timer and the ball comes down: the continue offer opens.
    private ContinueDialog OpenContinueOffer()
    {
        // Starts from the home screen's button, so the caller must be at home with no match
        // running.
        Play();
        Score(atLeast: Game.scoreThresholdForContinue);
        // Nobody taps while this waits, so the timer runs down and the ball falls. The limit of 30
        // s only keeps a broken run from hanging.
        RunUntil(() => ContinueDialog.IsShown, 30f, "the continue offer did not open");
        return Find<ContinueDialog>(_scene);
    }

    private void AssertNothingOfTheMatchRuns(float seconds)
    {
        // Checked after each frame, because a leftover countdown may slow time only briefly.
        Run(seconds, () =>
        {
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(ShotTimer.instance!.IsPlaying);
        });
    }

    private void AssertTheNextMatchStartsClean()
    {
        Assert.Equal("GameplayScreen", ScreenManager.GetActiveScreenName());
        // Ten seconds without a basket: the clock must stay full and the match must go on waiting
        // for its first score. A countdown left over from the last match would show here.
        Run(10f, () =>
        {
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(1f, ShotTimer.NormalizedTime);
            Assert.Equal(ZarvoGame.State.WaitForFirstScore, Game.CurrentState);
        });
    }

    /// <summary>
    /// These texts are the case labels of the switch below; the last one is handled by the default
    /// branch, so a new way out needs its own case.
    /// </summary>
    public static TheoryData<string> WaysOut => ["pause, home", "result, home", "continue declined, retry"];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_a_match_any_way_leaves_no_countdown_and_no_slow_motion_behind(string way)
    {
        Launch();
        switch (way)
        {
            case "pause, home":
                Play();
                Score();
                Key(Engine.Key.Escape);
                Assert.True(GameplayPauseDialog.IsShown);
                Click(_scene, Find<GameplayPauseDialog>(_scene).homeButton!);
                Assert.Equal("HomeScreen", ScreenManager.GetActiveScreenName());
                // The old countdown would run out here and slow the home screen down.
                AssertNothingOfTheMatchRuns(12f);
                // Going home from the pause puts the match back to its initial state, before the
                // next Play starts a new one.
                Assert.Equal(ZarvoGame.State.Initial, Game.CurrentState);
                Play();
                break;
            case "result, home":
                Play();
                Score();
                RunUntil(() => ScreenManager.GetActiveScreenName() == "ResultScreen", 30f, "the match did not end");
                // Checked on the result screen and again at home, so that the step between the two
                // screens cannot start the countdown or slow motion again.
                AssertNothingOfTheMatchRuns(1f);
                Click(_scene, Find<ResultScreen>(_scene).homescreenButton!);
                AssertNothingOfTheMatchRuns(5f);
                Play();
                break;
            default:
                var offer = OpenContinueOffer();
                // The exit button works only after timeToEnableExit; the extra 0.1 s puts the
                // click clearly past that moment.
                Run(offer.timeToEnableExit + 0.1f);
                Click(_scene, offer.exitButton!);
                Assert.Equal("ResultScreen", ScreenManager.GetActiveScreenName());
                AssertNothingOfTheMatchRuns(1f);
                Click(_scene, Find<ResultScreen>(_scene).retryButton!);
                break;
        }
        AssertTheNextMatchStartsClean();
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Escape is pressed twice with different results: too early it changes nothing, and once the
    /// exit is allowed it declines the offer. Between the two, a focus loss must hold the offer's
    /// own countdown without opening the pause dialog.
    /// </summary>
    [Fact]
    public void Over_the_continue_offer_escape_and_a_focus_loss_never_open_the_pause()
    {
        Launch();
        var offer = OpenContinueOffer();
        var scale = Time.TimeScale;

        Key(Engine.Key.Escape);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.True(ContinueDialog.IsShown, "Escape before the exit is allowed leaves the offer up");

        _scene.NotifyFocus(false);
        var held = offer.ElapsedTime;
        // Longer than the whole decision time, so an offer that kept counting without focus would
        // have closed by now. The equal ElapsedTime below shows that it was held, not merely
        // slowed.
        Run(offer.timeToDecision + 1f);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.True(ContinueDialog.IsShown, "the offer ran out while the window had no focus");
        Assert.Equal(held, offer.ElapsedTime);
        Assert.NotEqual(0f, Time.TimeScale);
        _scene.NotifyFocus(true);

        // ElapsedTime already holds what ran before the focus loss, so only the rest up to the
        // exit time is run.
        Run(offer.timeToEnableExit + 0.1f - offer.ElapsedTime);
        // Escape is the offer's "no thanks": the result follows, with no pause over it.
        Key(Engine.Key.Escape);
        Assert.False(ContinueDialog.IsShown);
        Assert.Equal("ResultScreen", ScreenManager.GetActiveScreenName());
        Run(1f);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(scale > 0f);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A pointer held since before the screen appeared and a Space press during the fade must both
    /// be ignored, even though the pointer is released over a button that is usable by then.
    /// </summary>
    [Fact]
    public void The_result_screen_takes_no_press_meant_for_the_ball_until_its_buttons_have_faded_in()
    {
        Launch();
        Play();
        Score();
        // The player keeps tapping as the ball falls; the result appears under a held pointer.
        var customize = Find<ResultScreen>(_scene).customizeScreenButton!;
        // The place is taken before the result screen is shown, so the pointer already rests where
        // the customize button will appear.
        var rect = customize.GetComponent<RectTransform>()!.GetScreenRect();
        Input.MousePosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Input.PressMouse();
        RunUntil(() => ScreenManager.GetActiveScreenName() == "ResultScreen", 30f, "the match did not end");
        // Five frames, which is still within the fade, so the Space press meets buttons that are
        // not yet usable.
        Run(0.08f);
        Input.PressKey(Engine.Key.Space);
        _scene.Frame(Dt);
        Input.ReleaseKey(Engine.Key.Space);
        Run(1f);
        Input.ReleaseMouse();
        Run(0.5f);
        Assert.Equal("ResultScreen", ScreenManager.GetActiveScreenName());

        // Once they are in, the keys work as ever.
        Input.MousePosition = new Vector2(5f, 5f);
        // The pointer was moved to the corner first, so only the key can act. Enter on the result
        // screen starts the next match.
        Key(Engine.Key.Enter);
        Run(0.1f);
        Assert.Equal("GameplayScreen", ScreenManager.GetActiveScreenName());
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_end_screens_buttons_fade_in_over_real_time()
    {
        Launch();
        var offer = OpenContinueOffer();
        var fade = offer.GetComponent<ButtonsFadeIn>()!;
        var video = offer.showVideoButton!;
        Assert.False(video.Interactable);
        var label = video.GetComponentInChildren<Label>()!;
        var first = label.Color.A;
        // Slow motion does not stretch the grace: it counts real time.
        Time.TimeScale = 0.25f;
        // At a quarter of normal speed, scaled time would have covered only an eighth of the grace
        // here. The alpha must have risen by at least 0.1 without being complete, which shows a
        // gradual fade and not a jump at the end.
        Run(ScreensBuilder.EndScreenGraceTime / 2f);
        Assert.InRange(label.Color.A, first + 0.1f, 0.9f);
        Run(ScreensBuilder.EndScreenGraceTime / 2f + 0.05f);
        Assert.False(fade.IsWaiting);
        Assert.True(video.Interactable);
        Assert.Equal(1f, label.Color.A);
    }

    [Fact]
    public void A_press_on_the_hud_pause_button_pauses_without_making_the_ball_jump()
    {
        Launch();
        Play();
        var ball = Game.Ball!;
        var screen = Find<GameplayScreen>(_scene);
        var pause = screen._pauseButton!;
        var rect = pause.GetComponent<RectTransform>()!.GetScreenRect();
        var jumped = new List<int>();
        // Six frames in a row cover every phase of 60 frames against 50 physics steps.
        for (var phase = 0; phase < 6; phase++)
        {
            // Waits until the ball no longer rises fast, so that a speed above 3 after the press
            // can only come from a new jump.
            RunUntil(() => ball.Body!.Velocity.Y < 1f, 5f, "the ball does not come down");
            for (var i = 0; i < phase; i++) _scene.Frame(Dt);
            Input.MousePosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            Input.PressMouse();
            _scene.Frame(Dt);
            // Two frames take 33 ms and a physics step 20 ms, so at least one step falls between
            // the press and the check.
            _scene.Frame(Dt);
            // A jump is fast; a bounce on the floor is not.
            if (ball.Body!.Velocity.Y > 3f) jumped.Add(phase);
            Input.ReleaseMouse();
            Run(0.1f);
            Assert.True(GameplayPauseDialog.IsShown);
            Assert.Equal(0f, Time.TimeScale);
            // Escape closes the dialog, but the screen stays paused until its count to resume has
            // ended. The next round needs the game running again, so it waits for that.
            Key(Engine.Key.Escape);
            Assert.False(GameplayPauseDialog.IsShown);
            RunUntil(() => !screen.IsPaused, 3f, "the count to resume does not end");
        }
        Assert.Empty(jumped);
    }

    /// <summary>
    /// Tries each moment around the first text's hide, because a text queued while the banner
    /// shrinks could be hidden along with the old one. Failing moments are collected, so one run
    /// lists them all.
    /// </summary>
    [Fact]
    public void Every_banner_text_stays_up_its_full_time_whenever_in_the_hide_it_is_queued()
    {
        Launch();
        Play();
        var banner = NotificationManager.instance!;
        var root = banner.GetComponent<RectTransform>()!;
        var lost = new List<string>();
        // From just before the hide is told to just after the banner has shrunk away, frame by frame.
        for (var after = banner.timeForNotification - 0.05f; after < banner.timeForNotification + 0.3f; after += Dt)
        {
            NotificationManager.ShowMessage("first", 0, null);
            Run(after);
            var text = $"queued {after:F3} s after";
            NotificationManager.ShowMessage(text, 0, null);
            RunUntil(() => Find<NotificationManager>(_scene).label!.Text == text, 2f, "the text was not shown");
            // Popped in, then up until shortly before its own hide.
            Run(0.4f);
            // Together with the 0.4 s already run this ends 0.1 s before the text's full time, so
            // the banner's own hide is not taken for a loss.
            var frames = (int)((banner.timeForNotification - 0.5f) / Dt);
            for (var i = 0; i < frames; i++)
            {
                // A scale below 0.9 counts as shrinking away. The loop stops there, so each moment
                // is listed at most once.
                if (root.Transform.LocalScale.X < 0.9f)
                {
                    lost.Add(text);
                    break;
                }
                _scene.Frame(Dt);
            }
            // Lets the banner go away completely, so the next round starts with nothing shown or
            // queued.
            Run(1.5f);
        }
        Assert.Empty(lost);
    }

    [Fact]
    public void A_new_match_shows_no_combo_and_no_confetti_of_the_last_one()
    {
        Launch();
        Play();
        // Several points are scored so that there is a combo to carry over; the next line makes
        // sure of it, as the later check for "0" would otherwise prove nothing.
        Score(atLeast: 3);
        Assert.True(ScoreCounter.ComboCount > 0);
        RunUntil(() => ScreenManager.GetActiveScreenName() == "ResultScreen", 30f, "the match did not end");
        var confetti = Find<ResultScreen>(_scene).newBestVfx!;
        Assert.True(confetti.IsPlaying, "a first score is a new best");
        Run(1f);
        Click(_scene, Find<ResultScreen>(_scene).retryButton!);
        // Half a second into the new match the confetti must have no particles left either, not
        // just have stopped emitting.
        Run(0.5f);
        Assert.Equal("0", Find<ComboIndicatorWidget>(_scene).textContainer!.Text);
        Assert.False(confetti.IsPlaying);
        Assert.Equal(0, confetti.ParticleCount);
    }

    [Fact]
    public void The_collection_shows_balls_won_and_stars_changed_elsewhere_when_shown_and_while_up()
    {
        Launch();
        var home = Find<HomeScreen>(_scene);
        Click(_scene, home.customizeButton!);
        Run(0.2f);
        // Copied into a list because the screen is closed and reopened below while the test keeps
        // using the same two nodes: one is unlocked, the other only watched for its price.
        var nodes = AbstractBallNode.ActiveNodes.OfType<CommonBallNode>().Where(n => n.Content!.IsLocked).ToList();
        Assert.True(nodes.Count >= 2, "the collection has two locked stars balls");
        var won = nodes[0];
        var priced = nodes[1];
        Click(_scene, Find<CustomizeScreen>(_scene).backButton!);

        // Won on the wheel while the collection was away.
        ContentKeyChain.instance!.UnlockContent(won.Content!.GetContentId());
        Click(_scene, home.customizeButton!);
        // The node was locked when last shown, so it has to read its state again on reopening.
        Assert.False(won.lockedRoot!.ActiveSelf, "a ball won elsewhere shows as locked");

        // Stars come in while it is up: the price shows as affordable at once.
        Assert.False(priced.available!.ActiveSelf);
        PlayerProfile.StarsCount += 100000;
        _scene.Frame(Dt);
        Assert.True(priced.available!.ActiveSelf, "stars gained elsewhere still show as too few");
        // The reverse direction: one frame after the stars are gone, the price must no longer show
        // as affordable.
        PlayerProfile.StarsCount = 0;
        _scene.Frame(Dt);
        Assert.False(priced.available!.ActiveSelf, "stars spent elsewhere still show as enough");
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Quitting_a_first_launch_reports_the_first_session_and_ends_the_analytics_session()
    {
        Launch();
        Play();
        Run(3f);
        var client = Find<RecordingAnalyticsClient>(_scene);
        // Drops what was logged so far, so that the report and the stop can only come from
        // quitting.
        client.Clear();
        // The window's close button or a stop signal: the host only says it quits.
        _scene.NotifyQuit();
        Assert.Contains(client.Events, e => e.Contains(nameof(StatisticsAction.FirstSessionTime), StringComparison.Ordinal));
        Assert.Contains("stop", client.Calls);
        // Quitting also takes the focus away, though no focus change was sent.
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void The_launch_time_counts_the_whole_first_frame_and_shows_in_the_f3_overlay()
    {
        // The launch's first frame began 1/60 s in and took 0.25 s more.
        Launch();
        var client = Find<RecordingAnalyticsClient>(_scene);
        _scene.Frame(0.25f);
        Run(0.1f);
        // The cast cuts off the fraction: 266.67 ms is reported as 266, whereas the overlay rounds
        // the same time to 0.267 s.
        var expected = (long)((1f / 60f + 0.25f) * 1000f);
        Assert.Contains($"event Ftue LaunchTime FirstRun {expected}", client.Calls);

        var overlay = Find<DebugOverlay>(_scene);
        Assert.False(overlay.IsShown);
        Key(Engine.Key.F3);
        Assert.True(overlay.IsShown);
        var launch = Find<LaunchTime>(_scene).debugLabel!;
        Assert.True(launch.IsActiveAndEnabled);
        Assert.Equal(LaunchTime.DebugPrefix + "0.267 s", launch.Text);
        Run(0.5f);
        Assert.Matches("^[0-9]+ fps  [0-9.]+ ms$", overlay.frameLabel!.Text);
        Key(Engine.Key.F3);
        Assert.False(overlay.IsShown);
    }

    private void Tap()
    {
        // The wait after the tap lets the jump play out a little before the next one.
        Input.Click(new Vector2(270f, 700f));
        Run(0.4f);
    }

    [Fact]
    public void Group_a_s_first_launch_is_a_guided_match_whose_steps_wait_for_the_player_and_then_hand_over()
    {
        // Only a group A id leads to the guided match on a first launch; the default of Launch
        // would open at home.
        Launch(GroupARandomId);
        var client = Find<RecordingAnalyticsClient>(_scene);
        Assert.Equal("FirstMatchScreen", ScreenManager.GetActiveScreenName());
        Assert.Contains("screen FirstMatchScreen", client.Calls);
        var guide = Find<FirstMatchScreen>(_scene);
        Assert.Equal(FirstMatchScreen.Step.Hop, guide.CurrentStep);
        Assert.True(guide.directionArrow!.GameObject.ActiveInHierarchy);

        // The first step waits however long the player takes.
        Run(8f);
        Assert.Equal(FirstMatchScreen.Step.Hop, guide.CurrentStep);
        // The step changes after exactly hopsToLearn taps, and the arrow goes with it.
        for (var i = 0; i < guide.hopsToLearn; i++) Tap();
        Assert.Equal(FirstMatchScreen.Step.Basket, guide.CurrentStep);
        Assert.False(guide.directionArrow.GameObject.ActiveInHierarchy);

        // No clock before the first basket.
        Run(8f, () => Assert.Equal(1f, ShotTimer.NormalizedTime));
        // The clock has stayed full for 8 s up to here; this basket both moves the guide on and
        // starts the countdown.
        Score();
        Assert.Equal(FirstMatchScreen.Step.Clock, guide.CurrentStep);
        Run(0.5f);
        Assert.True(ShotTimer.NormalizedTime < 1f, "the clock starts with the first basket");

        Score();
        Assert.Equal(FirstMatchScreen.Step.Done, guide.CurrentStep);
        Assert.False(guide.coach!.ActiveSelf);
        Assert.True(FirstMatchScreen.IsDone);
        // Handed over: the same match goes on, and is lost as any other.
        Assert.Equal(ZarvoGame.State.Gameplay, Game.CurrentState);
        RunUntil(() => ScreenManager.GetActiveScreenName() == "ResultScreen", 30f, "the match did not end");
        Assert.True(ScoreCounter.Score > 0);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Skipping counts as done and is stored, so it must hold across launches. The second launch
    /// puts the session count back to make it look like a first one again.
    /// </summary>
    [Fact]
    public void Escape_skips_the_guided_match_and_it_is_never_shown_again()
    {
        Launch(GroupARandomId);
        Assert.Equal("FirstMatchScreen", ScreenManager.GetActiveScreenName());
        Tap();
        Key(Engine.Key.Escape);
        Assert.Equal("HomeScreen", ScreenManager.GetActiveScreenName());
        Assert.Null(Game.Ball);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.True(FirstMatchScreen.IsDone);

        // Even a launch that counts as the first again (the session count lost) opens at home.
        _scene.Dispose();
        Seed(store => store.SetInt(PrefsKey.SessionIndex, 0));
        // StartGame is called directly, because Launch would write a group B id and the game would
        // open at home for that reason alone.
        _scene = StartGame();
        // An index of 1 confirms that the launch counts as the first, so only the stored done mark
        // keeps the guided match away.
        Assert.Equal(1, PlayerProfile.SessionIndex);
        Assert.Equal("HomeScreen", ScreenManager.GetActiveScreenName());
        Assert.Empty(Log.Errors);
    }
}
