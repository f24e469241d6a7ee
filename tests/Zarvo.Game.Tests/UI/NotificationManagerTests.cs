/*
 * Runs a banner in steps of 1/64 s and checks in which frame each queued text is shown and when
 * the banner hides. Build creates the banner and must come first, because Frame reads its
 * animator. Texts go in through the static ShowMessage, RunTo then steps the scene up to a frame
 * number, and Frame writes what the animator was told into _shown and _hidden. The tests compare
 * these two lists with frame numbers worked out by hand.
 */
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

public sealed class NotificationManagerTests : GameTestBase
{
    // A binary fraction, so that sums of frame times are exact: 64 frames are exactly 1 s.
    private const float Dt = 1f / 64f;
    private const int Second = 64;

    private NotificationManager _banner = null!;
    private Animator _animator = null!;
    private Label _label = null!;
    /// <summary>
    /// Number of the next frame to run, so a text queued after RunTo(n) can first be shown in frame
    /// n.
    /// </summary>
    private int _frame;

    private readonly List<(int Frame, string Text)> _shown = [];
    private readonly List<int> _hidden = [];

    private void Build()
    {
        using (Scene.BeginLoad())
        {
            var go = new GameObject("Banner");
            _label = go.AddComponent<Label>();
            _animator = ScoringTests.BannerAnimator(go);
            _banner = go.AddComponent<NotificationManager>();
            _banner.animator = _animator;
            _banner.label = _label;
        }
    }

    // One frame, then what the banner told its animator during it.
    private void Frame()
    {
        // The scene steps first, so the triggers read below are the ones set during the frame
        // numbered _frame.
        Scene.Frame(Dt);
        if (_animator.GetBool("show")) _shown.Add((_frame, _label.Text));
        if (_animator.GetBool("hide")) _hidden.Add(_frame);
        // Clearing both triggers keeps one "show" or "hide" from being recorded again in the
        // frames after it.
        _animator.ResetTrigger("show");
        _animator.ResetTrigger("hide");
        _frame++;
    }

    private void RunTo(int frame)
    {
        while (_frame < frame) Frame();
    }

    public static TheoryData<int[], int[]> Schedules => new()
    {
        // Frames at which texts are queued -> frames at which each is shown.
        { [0], [0] },                               // idle banner: shown at its next step
        { [0, 0], [0, Second] },                    // the second waits out the first's minimum
        { [0, Second / 2], [0, Second] },           // queued 0.5 s after the first: shown at 1.0 s
        { [0, 3 * Second], [0, 3 * Second] },       // after the hide: shown at once
        { [0, 0, 0, 10], [0, Second, 2 * Second, 3 * Second] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Texts_show_in_order_at_least_the_interruption_time_apart_and_hide_after_the_last(int[] queued, int[] shownAt)
    {
        Build();
        for (var i = 0; i < queued.Length; i++)
        {
            // RunTo does nothing for a frame already passed, so the queued frames must be in
            // ascending order.
            RunTo(queued[i]);
            NotificationManager.ShowMessage("text " + i, i % 2, null);
        }
        var lastShown = shownAt[^1];
        // Three seconds are 192 frames, enough for the hide after 160 and for 32 more in which a
        // stray show or hide would be caught.
        RunTo(lastShown + 3 * Second);

        Assert.Equal(shownAt.Select((f, i) => (f, "text " + i)), _shown);
        // "hide" comes once, 2.5 s after a text that nothing follows in that time.
        var expectedHides = new List<int>();
        for (var i = 0; i < shownAt.Length; i++)
        {
            var until = i + 1 < shownAt.Length ? shownAt[i + 1] : _frame;
            // 160 frames are 2.5 s. Queued at 0 and 192, the first text hides at 160, before the
            // second comes, and the second at 352. Queued at 0 and 0, the second shows at 64, so
            // the first gets no hide and the only one comes at 224.
            if (shownAt[i] + 160 < until) expectedHides.Add(shownAt[i] + 160);
        }
        Assert.Equal(expectedHides, _hidden);
        Assert.Equal(0, _banner.QueuedCount);
    }

    [Fact]
    public void A_later_clean_shot_text_never_overtakes_an_earlier_one()
    {
        Build();
        NotificationManager.ShowMessage(ZarvoGame.TimeIsOutText, 0, null);
        NotificationManager.ShowMessage(ScoreCounter.PerfectText(2), 1, null);
        NotificationManager.ShowMessage("", 5, null);
        RunTo(3 * Second);
        // The second argument differs from text to text, yet they come in call order, one second
        // apart. The empty text takes its turn like the others.
        Assert.Equal([(0, "TIME IS OUT"), (Second, "PERFECT <size=80%> x </size> 2"), (2 * Second, "")], _shown);
    }

    [Fact]
    public void A_pause_holds_the_shown_text_and_everything_after_it()
    {
        Build();
        NotificationManager.ShowMessage("first", 0, null);
        NotificationManager.ShowMessage("second", 0, null);
        RunTo(Second / 2);
        Time.TimeScale = 0f;
        RunTo(10 * Second);
        Assert.Equal([(0, "first")], _shown);
        Assert.Empty(_hidden);
        Assert.Equal("first", _label.Text);

        Time.TimeScale = 1f;
        RunTo(11 * Second);
        // Half of the first text's second had passed before the stop at frame 32. The other 32
        // frames count from frame 640, so "second" comes at 672.
        Assert.Equal([(0, "first"), (10 * Second + Second / 2, "second")], _shown);
    }

    [Fact]
    public void Slow_motion_stretches_the_banner_s_timing()
    {
        Build();
        Time.TimeScale = 0.5f;
        NotificationManager.ShowMessage("first", 0, null);
        NotificationManager.ShowMessage("second", 0, null);
        RunTo(3 * Second);
        // At half speed a frame adds 1/128 s, so the one-second minimum takes 128 frames.
        Assert.Equal([(0, "first"), (2 * Second, "second")], _shown);
    }

    [Fact]
    public void An_inactive_banner_drops_new_texts_and_keeps_the_queued_ones()
    {
        Build();
        RunTo(2);
        NotificationManager.ShowMessage("a", 0, null);
        NotificationManager.ShowMessage("b", 0, null);
        Frame(); // shows "a"
        _banner.GameObject.SetActive(false);
        NotificationManager.ShowMessage("lost", 0, null);
        RunTo(3 * Second);
        // Only "b" is left: "a" has been shown and "lost" was never queued, or the count would be
        // 2.
        Assert.Equal(1, _banner.QueuedCount);

        _banner.GameObject.SetActive(true);
        RunTo(6 * Second);
        Assert.Equal(["a", "b"], _shown.Select(s => s.Text));
    }

    [Fact]
    public void Without_a_banner_show_message_does_nothing()
    {
        // With no Build there is no instance to take the text, and the callback fails the test if
        // it is called.
        NotificationManager.ShowMessage("nobody", 0, () => Assert.Fail("never called"));
        Assert.Null(NotificationManager.instance);
    }
}
