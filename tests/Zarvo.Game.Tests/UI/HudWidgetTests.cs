/*
 * Drives the HUD through matches on the built screens and reads back the texts, fills, colours and
 * animator flags a player would see. Build comes first, then PlayTo(0) enters a match, and Frame
 * or Run move the time on by steps of Dt. Points come from Score, which also ends the untimed
 * first shot, so the timer test needs it before the bar can run down. Balances and best scores
 * live in the profile and are meant to carry over from one match to the next.
 */
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

/// <summary>The HUD on the gameplay screen as authored, driven through a real match.</summary>
public sealed class HudWidgetTests : ScreensTestBase
{
    private string StarText => Ui.Stars._textContainer!.Text;

    // Seconds from a change of the balance until the label shows the new balance.
    private float CountUntil(int target)
    {
        var t = 0f;
        // Stops after three seconds, so a label that never arrives gives a time too long for the
        // caller's range instead of a hang.
        while (StarText != target.ToString(System.Globalization.CultureInfo.InvariantCulture) && t < 3f)
        {
            Frame();
            t += Dt;
        }
        return t;
    }

    /// <summary>
    /// The time is a tenth of a second per star, capped at one second: 3 stars take 0.3 s, while
    /// 250 up and 10 down both take 1 s.
    /// </summary>
    public static TheoryData<int, int, float> Counts => new()
    {
        // from, to, seconds the count takes
        { 100, 103, 0.3f },
        { 100, 105, 0.5f },
        { 0, 250, 1.0f },
        { 40, 30, 1.0f },
        { 7, 6, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_star_count_counts_through_at_ten_a_second_or_within_one_second(int from, int to, float seconds)
    {
        Build();
        // Set before the match opens, so the label starts on this number and has nothing to count
        // yet.
        PlayerProfile.StarsCount = from;
        PlayTo(0);
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), StarText);

        PlayerProfile.StarsCount = to;
        var shown = new List<int>();
        var staticAt = -1f;
        var t = 0f;
        // Runs three frames past the expected end, to catch the change to Static and the final
        // number.
        while (t < seconds + 3 * Dt)
        {
            Frame();
            t += Dt;
            shown.Add(int.Parse(StarText, System.Globalization.CultureInfo.InvariantCulture));
            if (staticAt < 0f && Ui.Stars.CurrentState == StarCountWidget.State.Static) staticAt = t;
        }
        Assert.Equal(seconds, Ui.Stars.Duration, 4);
        Assert.InRange(staticAt, seconds, seconds + Dt + 1e-4f);
        // It runs through the numbers between, never back, and ends on the balance.
        var step = Math.Sign(to - from);
        // Multiplying by the sign makes a count down positive too, so a negative step means it
        // went back. A frame may move by a quarter of the way at most, or by 1 on short counts: 62
        // for 0 to 250.
        for (var i = 1; i < shown.Count; i++) Assert.InRange((shown[i] - shown[i - 1]) * step, 0, Math.Max(1, Math.Abs(to - from) / 4));
        Assert.Equal(to, shown[^1]);
        // Entry i was taken after i + 1 frames, hence the minus one.
        var half = shown[(int)(seconds / 2f / Dt) - 1];
        // Halfway in time must be about halfway in value: for 0 to 250, within 15 of 125.
        Assert.InRange(Math.Abs(half - (from + to) / 2f), 0f, Math.Max(1f, Math.Abs(to - from) * 0.06f));
    }

    [Fact]
    public void A_change_during_a_count_starts_from_the_number_on_screen()
    {
        Build();
        PlayerProfile.StarsCount = 0;
        PlayTo(0);
        PlayerProfile.StarsCount = 20;
        Run(0.5f);
        var onScreen = int.Parse(StarText, System.Globalization.CultureInfo.InvariantCulture);
        // From 0 to 20 takes the full second, so half a second in shows about 10.
        Assert.InRange(onScreen, 9, 11);

        PlayerProfile.StarsCount = onScreen + 3;
        Frame();
        // Three stars from the number on screen take 0.3 s. Counting from the old target of 20
        // instead, down to 13, would take 0.7 s.
        Assert.Equal(0.3f, Ui.Stars.Duration, 4);
        Assert.InRange(int.Parse(StarText, System.Globalization.CultureInfo.InvariantCulture), onScreen, onScreen + 1);
        // One frame of the 0.3 s has already gone by, so the lower bound sits below it.
        Assert.InRange(CountUntil(onScreen + 3), 0.2f, 0.3f + Dt);

        // Hidden while it changes: shown at once on the next visit.
        Click(Ui.Gameplay._pauseButton!);
        Click(Ui.Pause.homeButton!);
        PlayerProfile.StarsCount = 500;
        Click(Ui.Home.tapToDunkButton!);
        Assert.Equal("500", StarText);
    }

    [Fact]
    public void The_hint_shows_after_three_quiet_seconds_and_never_once_a_point_is_scored()
    {
        // Shots long enough that the match is not lost while the hint is watched.
        Build(shotSeconds: 30f);
        PlayTo(0);
        var hint = Ui.Hint;
        // Checks just before and just after the limit: 2.9 s is too early, 3.1 s is past it.
        Run(2.9f);
        Assert.False(hint.IsVisible);
        Run(0.2f);
        Assert.True(hint.IsVisible);
        Assert.True(hint.animator!.GetBool("visible"));

        // A press hides it at once and starts the three seconds again.
        Key(Engine.Key.Space);
        Assert.False(hint.IsVisible);
        Run(2.8f);
        Assert.False(hint.IsVisible);
        Run(0.3f);
        Assert.True(hint.IsVisible);

        Score(1);
        Frame();
        Assert.False(hint.IsVisible);
        // Longer than the three seconds, so a countdown still running after the point would have
        // brought the hint back.
        Run(5f);
        Assert.False(hint.IsVisible);

        // A new match goes on from where the countdown stood: it was already past, so the hint is back at once.
        Click(Ui.Gameplay._pauseButton!);
        Click(Ui.Pause.homeButton!);
        Click(Ui.Home.tapToDunkButton!);
        Run(0.1f);
        Assert.True(hint.IsVisible);
    }

    /// <summary>
    /// Points between two pops take the larger one, so 3 uses score4 and 5 uses score8; above 8 it
    /// stays at score8.
    /// </summary>
    public static TheoryData<int, string> Pops => new()
    {
        { 1, "score1" },
        { 2, "score2" },
        { 3, "score4" },
        { 4, "score4" },
        { 5, "score8" },
        { 8, "score8" },
        { 16, "score8" },
    };

    [Theory]
    [MemberData(nameof(Pops))]
    public void A_score_shows_its_points_with_the_pop_for_them(int points, string trigger)
    {
        Build();
        PlayTo(0);
        var animator = Ui.Score._animator!;
        Score(points);
        Assert.Equal("+" + points, Ui.Score._scoreForShotTextContainer!.Text);
        // The other three flags must be off, so two pops can never be asked for together.
        foreach (var name in new[] { "score1", "score2", "score4", "score8" }) Assert.Equal(name == trigger, animator.GetBool(name));
        // The points for the shot are there as soon as the score is made; the total and the combo
        // are read after a frame.
        Frame();
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Score._scoreTextContainer!.Text);
        Assert.Equal(ScoreCounter.ComboCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Combo.textContainer!.Text);
    }

    [Fact]
    public void The_best_score_shows_once_there_is_one()
    {
        Build();
        PlayTo(0);
        var label = Ui.Best.message!;
        Assert.False(label.Enabled);
        // The label stays off until a match has ended with a score; losing stores the 7, and the
        // retry opens a match that can show it.
        Score(7);
        Lose();
        Click(Ui.Result.retryButton!);
        Assert.True(label.Enabled);
        Assert.Equal("Best 7", label.Text);
    }

    [Fact]
    public void The_shot_timer_bar_fills_with_the_time_left_and_freezes_its_pulse_when_it_runs_out()
    {
        Build(shotSeconds: 2f);
        PlayTo(0);
        var bar = Ui.ShotTimerBar;
        var top = bar.topIndicatorPart!;
        var bottom = bar.bottomIndicatorPart!;

        // The first shot is untimed: full bar, normal end of the colour curve, the wave held at its start.
        Run(0.5f);
        Assert.Equal(1f, top.FillAmount);
        Assert.Equal(Color.Lerp(bar.normalStateColor, bar.hurryStateColor, bar.colorOverTime!.Evaluate(1f)), top.Color);
        // The bar's scale is 1 plus amplitude times wave, so with no amplitude it stands at its
        // normal size.
        Assert.Equal(bar.ampOverTime!.Evaluate(1f) * bar.waveCurve!.Evaluate(0f) + 1f, bar.root!.LocalScale.X, 5);

        Score(1);
        Run(1f);
        var t = ShotTimer.NormalizedTime;
        // One of the two seconds has passed, so about half is left.
        Assert.InRange(t, 0.4f, 0.6f);
        Assert.Equal(t, top.FillAmount, 2);
        Assert.Equal(top.FillAmount, bottom.FillAmount);
        var k = bar.bottomIndicatorIntensity;
        // The intensity scales alpha along with the colour channels.
        Assert.Equal(new Color(top.Color.R * k, top.Color.G * k, top.Color.B * k, top.Color.A * k), bottom.Color);

        // Together with the second above this makes 2.5 s, past the end of the shot.
        Run(1.5f);
        Assert.Equal(0f, ShotTimer.NormalizedTime);
        Assert.Equal(0f, top.FillAmount);
        var phase = bar.Phase;
        var scale = bar.root.LocalScale;
        Run(0.5f);
        Assert.Equal(phase, bar.Phase);
        Assert.Equal(scale, bar.root.LocalScale);
        // The pulse stops where it was and is not set back to its start, so the scale still
        // follows from the held phase.
        Assert.Equal(bar.ampOverTime.Evaluate(0f) * bar.waveCurve.Evaluate(phase) + 1f, scale.X, 5);
    }
}
