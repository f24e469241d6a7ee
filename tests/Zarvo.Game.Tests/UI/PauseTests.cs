/*
 * Checks that a pause freezes the match and that resuming continues it from the same point. Pause
 * and Resume take the way to do it as a word, so one theory covers the pairs listed in Ways. Take
 * captures the match as one value, which is compared during the pause and again late in the resume
 * countdown. The second test leaves through the home button instead and checks that nothing of the
 * pause carries over into the next match.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

public sealed class PauseTests : ScreensTestBase
{
    /// <summary>
    /// A record struct compares by value, so a single Assert.Equal covers all the fields, with no
    /// tolerance: the slightest drift of ball or timer fails.
    /// </summary>
    private readonly record struct Snapshot(Vector3 Position, Vector2 Velocity, float Spin, float TimeLeft, int Score, int Combo, ZarvoGame.State State);

    private Snapshot Take() => new(Ball.Transform.Position, Ball.Body!.Velocity, Ball.Body.AngularVelocity,
        ShotTimer.Time, ScoreCounter.Score, ScoreCounter.ComboCount, Game.CurrentState);

    private void Pause(string how)
    {
        switch (how)
        {
            case "button": Click(Ui.Gameplay._pauseButton!); break;
            case "escape": Key(Engine.Key.Escape); break;
            default:
                // Click and Key run a frame themselves. A focus notice does not, so this branch
                // runs one to match them.
                Scene.NotifyFocus(false);
                Frame();
                break;
        }
    }

    private void Resume(string how)
    {
        if (how == "button") Click(Ui.Pause.resumeButton!);
        else Key(Engine.Key.Escape);
    }

    public static TheoryData<string, string> Ways => new()
    {
        { "button", "button" },
        { "button", "escape" },
        { "escape", "button" },
        { "escape", "escape" },
        { "focus", "button" },
        { "focus", "escape" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Pausing_and_resuming_leaves_the_match_exactly_as_it_was(string pause, string resume)
    {
        Build(shotSeconds: 4f);
        PlayTo(2);
        Key(Engine.Key.Space);
        // Gives the ball time to move, so the snapshot is of a ball in flight and a freeze can be
        // told from a ball at rest.
        Run(0.3f);

        Pause(pause);
        Assert.True(GameplayPauseDialog.IsShown);
        Assert.False(Ui.Gameplay._pauseButton!.GameObject.ActiveSelf);
        // The stop comes with the last-seconds effect's next update.
        Run(2 * Dt);
        Assert.Equal(0f, Time.TimeScale);
        var paused = Take();
        Assert.Equal(ZarvoGame.State.Gameplay, paused.State);
        Assert.True(paused.Velocity != Vector2.Zero, "the ball should be in flight");

        // Taps, another focus loss and time change nothing while the dialog is up.
        Key(Engine.Key.Space);
        Scene.NotifyFocus(false);
        Run(3f);
        Assert.Equal(paused, Take());
        Assert.True(GameplayPauseDialog.IsShown);

        Resume(resume);
        Assert.False(GameplayPauseDialog.IsShown);
        // 3, 2, 1 first: the ball stands still until the count ends.
        var count = Ui.Gameplay.resumeCountdown!;
        Assert.True(count.IsRunning);
        Assert.Equal("3", count.label!.Text);
        // Each number lasts about half a second: "2" is up after 0.6 s, the match still holds
        // after 1.4 s, and the count is over by 1.6 s.
        Run(0.6f);
        Assert.Equal("2", count.label.Text);
        Run(0.8f);
        Assert.Equal(paused, Take());
        Assert.False(Ui.Gameplay._pauseButton.GameObject.ActiveSelf);
        Run(0.2f);
        Assert.False(count.IsRunning);
        Assert.True(Ui.Gameplay._pauseButton.GameObject.ActiveSelf);
        Run(0.2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotEqual(paused.Position, Ball.Transform.Position);
        // The shot timer counts down, so a smaller value shows that it is running again.
        Assert.True(ShotTimer.Time < paused.TimeLeft);
        Assert.Equal(nameof(GameplayScreen), ActiveScreen);
    }

    [Fact]
    public void Going_home_from_the_pause_clears_the_field_and_restores_the_time_scale()
    {
        Build();
        PlayTo(4);
        // Kept in a local because the Ball property throws once Game.Ball is null, as it is after
        // going home.
        var ball = Ball;
        Pause("button");
        Run(0.5f);
        Click(Ui.Pause.homeButton!);

        Assert.Equal(nameof(HomeScreen), ActiveScreen);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.False(ball.IsAlive());
        Assert.Null(Game.Ball);
        Assert.Equal(ZarvoGame.State.Initial, Game.CurrentState);
        Run(0.1f);
        Assert.Equal(1f, Time.TimeScale);

        // Away from a match neither Escape nor a focus loss opens the dialog, and the next match is not paused.
        Key(Engine.Key.Escape);
        Scene.NotifyFocus(false);
        Frame();
        Assert.False(GameplayPauseDialog.IsShown);
        Click(Ui.Home.tapToDunkButton!);
        Assert.True(Ui.Gameplay._pauseButton!.GameObject.ActiveSelf);
        // A pause left over from the last match would stop time again within these frames.
        Run(0.1f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
