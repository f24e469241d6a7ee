using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

/// <summary>The loop played with the keyboard alone: arrows and Tab move the focus, Enter and Space press, Escape goes back.</summary>
public sealed class KeyboardLoopTests : ScreensTestBase
{
    private static KeyboardNavigation Nav(Behaviour on) => on.GetComponent<KeyboardNavigation>()!;

    [Fact]
    public void Home_match_pause_result_and_back_with_keys_only()
    {
        Build();
        Assert.Equal(nameof(HomeScreen), ActiveScreen);
        Key(Engine.Key.Enter);
        Assert.Equal(nameof(GameplayScreen), ActiveScreen);

        // In a match Enter and Space are taps, Escape pauses; in the dialog the arrows reach the home button.
        Key(Engine.Key.Escape);
        Assert.True(GameplayPauseDialog.IsShown);
        var pauseNav = Nav(Ui.Pause);
        Assert.True(pauseNav.HasKeys);
        Assert.Same(Ui.Pause.resumeButton, pauseNav.Focused);
        // The keyboard has been in use since the home screen, so the focus shows at once.
        Frame();
        Assert.True(pauseNav.focusMarks[0]!.ActiveSelf);
        Key(Engine.Key.Down);
        Assert.Same(Ui.Pause.homeButton, pauseNav.Focused);
        Assert.True(pauseNav.focusMarks[1]!.ActiveSelf);
        Assert.False(pauseNav.focusMarks[0]!.ActiveSelf);
        Key(Engine.Key.Up);
        Key(Engine.Key.Space);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.Equal(nameof(GameplayScreen), ActiveScreen);

        Score(3);
        Lose();
        // The buttons fade in before the keys reach them.
        Run(ScreensBuilder.EndScreenGraceTime + 0.05f);
        var resultNav = Nav(Ui.Result);
        Assert.Same(Ui.Result.retryButton, resultNav.Focused);
        // The hidden reward buttons are skipped, the shown video offer is not; from the last Tab wraps to the first.
        Key(Engine.Key.Tab);
        Assert.Same(Ui.Result.homescreenButton, resultNav.Focused);
        Key(Engine.Key.Tab);
        Assert.Same(Ui.Result.customizeScreenButton, resultNav.Focused);
        Key(Engine.Key.Tab);
        Assert.Same(Ui.Result.rewardedVideoButton, resultNav.Focused);
        Key(Engine.Key.Tab);
        Assert.Same(Ui.Result.retryButton, resultNav.Focused);
        Key(Engine.Key.Enter);
        Assert.Equal(nameof(GameplayScreen), ActiveScreen);
        Assert.Equal(0, Zarvo.Game.Match.ScoreCounter.Score);

        Lose();
        Run(ScreensBuilder.EndScreenGraceTime + 0.05f);
        Key(Engine.Key.Escape);
        Assert.Equal(nameof(HomeScreen), ActiveScreen);
        Assert.Null(Game.Ball);
    }

    [Fact]
    public void Only_the_top_navigator_takes_keys_and_never_in_the_frame_it_comes_up()
    {
        Build();
        PlayTo(0);
        // Escape opens the dialog; the same press does not also resume through it.
        Key(Engine.Key.Escape);
        Assert.True(GameplayPauseDialog.IsShown);
        Frame();
        Assert.True(GameplayPauseDialog.IsShown);

        ContinueDialog.Show(null);
        Frame();
        Assert.False(Nav(Ui.Pause).HasKeys);
        Assert.True(Nav(Ui.Continue).HasKeys);
        // No usable button yet (video not available, exit not allowed): Enter does nothing to either dialog.
        Key(Engine.Key.Enter);
        Assert.True(GameplayPauseDialog.IsShown);
        Assert.True(ContinueDialog.IsShown);
    }

    [Fact]
    public void Arrows_move_on_screen_without_wrapping_and_Escape_on_home_asks_to_quit_which_Enter_confirms()
    {
        Build();
        var nav = Nav(Ui.Home);
        var play = Ui.Home.tapToDunkButton;
        var balls = Ui.Home.customizeButton;
        var quit = Ui.Home.quitButton;
        // Up from the top stays: whether this first key only shows the focus or moves it, it is on PLAY.
        Key(Engine.Key.Up);
        Assert.Same(play, nav.Focused);
        // From the top, up stays; down walks the column to the bottom left and stops there.
        foreach (var (key, expected) in new[] { (Engine.Key.Up, play), (Engine.Key.Down, balls), (Engine.Key.Down, quit), (Engine.Key.Down, quit),
                     (Engine.Key.Left, quit), (Engine.Key.Up, balls), (Engine.Key.Up, play) })
        {
            Key(key);
            Assert.True(ReferenceEquals(expected, nav.Focused), $"{key}: expected {expected!.Name}, focus on {nav.Focused?.Name}");
        }

        Key(Engine.Key.Escape);
        Assert.True(QuitDialog.IsShown);
        Assert.False(Application.QuitRequested);
        // Escape again stays; the next Escape asks again and Enter quits.
        Key(Engine.Key.Escape);
        Assert.False(QuitDialog.IsShown);
        Assert.Equal(nameof(HomeScreen), ActiveScreen);
        Key(Engine.Key.Escape);
        Assert.True(QuitDialog.IsShown);
        Key(Engine.Key.Enter);
        Assert.True(Application.QuitRequested);
        Application.Reset();
    }
}
