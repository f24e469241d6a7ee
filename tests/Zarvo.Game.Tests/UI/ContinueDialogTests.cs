using Zarvo.Game.Ads;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

/// <summary>The continue offer: 5 s to decide, the exit allowed after 1.5 s (the authored times), one answer.</summary>
public sealed class ContinueDialogTests : ScreensTestBase
{
    private readonly List<bool> _answers = [];

    private ContinueDialog Offer => Ui.Continue;

    private void Open()
    {
        ContinueDialog.Show(_answers.Add);
        Frame();
    }

    public static TheoryData<float, float, bool> ExitPresses => new()
    {
        // exit pressed at (s) -> the offer closes at (s), with false either way
        { 0.5f, 5.0f, false },
        { 1.4f, 5.0f, false },
        { 1.6f, 1.6f, true },
        { 4.9f, 4.9f, true },
        { -1f, 5.0f, false },
    };

    [Theory]
    [MemberData(nameof(ExitPresses))]
    public void Closes_with_false_by_the_exit_once_allowed_or_when_time_is_up(float pressAt, float closesAt, bool byExit)
    {
        Build();
        PlayTo(0);
        Open();
        var exitRoot = Offer.exitMessageRoot!;
        var pressed = false;
        while (ContinueDialog.IsShown && Offer.ElapsedTime < 6f)
        {
            Assert.Equal(Offer.ElapsedTime > Offer.timeToEnableExit, exitRoot.ActiveSelf);
            Assert.Equal(1f - Offer.ElapsedTime / Offer.timeToDecision, Offer.progressIndicator!.FillAmount, 3);
            if (!pressed && pressAt >= 0f && Offer.ElapsedTime >= pressAt - 1e-3f)
            {
                pressed = true;
                // Before the exit shows, a press on its place does nothing; the button itself ignores it too.
                if (exitRoot.ActiveSelf) Click(Offer.exitButton!);
                else Offer.exitButton!.OnClick.Invoke();
                continue;
            }
            Frame();
        }
        Assert.False(ContinueDialog.IsShown);
        Assert.Equal([false], _answers);
        Assert.InRange(Offer.ElapsedTime, closesAt - 0.001f, closesAt + Dt + 0.001f);
        Assert.Equal(byExit, Offer.ElapsedTime <= Offer.timeToDecision);
    }

    [Fact]
    public void Answers_once_per_opening_however_often_it_is_closed()
    {
        Build();
        PlayTo(0);
        Open();
        // This build has no ad network: the one request looks for a video, and the offer waits for its answer
        // (a video that plays must not lose the continue it is earning).
        Offer.showVideoButton!.OnClick.Invoke();
        Offer.showVideoButton.OnClick.Invoke();
        Assert.True(Offer.IsWaitingForAds);
        Run(6f);
        Assert.True(ContinueDialog.IsShown);
        Assert.Empty(_answers);
        // Both providers have had their wait: no video (this fixture has no no-video dialog, so the answer comes at once).
        Run(5f);
        Assert.False(NoVideoDialog.IsShown);
        Assert.False(ContinueDialog.IsShown);
        Assert.Equal([false], _answers);

        Open();
        Run(5.2f);
        Assert.Equal([false, false], _answers);
        Assert.False(Offer.IsWaitingForAds);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_window_has_no_focus_and_no_pause_opens_over_it()
    {
        Build();
        PlayTo(0);
        Open();
        Run(1f);
        var before = Offer.ElapsedTime;
        // Escape before the exit is allowed does what the hidden exit button does: nothing.
        Key(Engine.Key.Escape);
        Scene.NotifyFocus(false);
        Run(10f);
        Assert.False(GameplayPauseDialog.IsShown);
        Assert.True(ContinueDialog.IsShown);
        Assert.InRange(Offer.ElapsedTime, before, before + 2 * Dt + 1e-4f);
        Scene.NotifyFocus(true);
        Run(4.5f);
        Assert.False(ContinueDialog.IsShown);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void Shows_the_ball_selected_when_it_opens()
    {
        Build();
        PlayTo(0);
        var balls = Core.Catalogue.Balls;
        foreach (var ball in new[] { balls[1], balls[0] })
        {
            PlayerProfile.SelectedBall = ball.GetContentId();
            Open();
            Assert.Same(ball.Icon, Offer.ballImage!.Sprite);
            Assert.True(Offer.ballImage.Enabled);
            Run(5.2f);
        }
    }
}
