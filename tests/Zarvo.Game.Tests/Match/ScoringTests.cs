/*
 * Drops a ball through a score trigger in a small physics scene and checks the points, total,
 * combo and banner text that follow. Build lays out a ring block on the left, a board block on the
 * right and the trigger between them, then makes the ball and subscribes to the static score
 * event. Shoot plays one tap, an optional contact and a drop, which adds one entry to the shared
 * score list. Build has to run before anything else, because the ball, trigger and banner fields
 * are null until then.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Match;

public sealed class ScoringTests : MatchTestBase
{
    private static readonly Vector2 _triggerCenter = new(0f, 0f);
    private static readonly Vector2 _ringSpot = new(-2.5f, 0f);
    private static readonly Vector2 _boardSpot = new(2.5f, 0f);

    /// <summary>
    /// Score and combo are read inside the event handler, so an entry is a snapshot of the totals
    /// with that shot already counted in.
    /// </summary>
    private readonly List<(int Points, int Score, int Combo)> _scores = [];
    private ScoreTrigger _trigger = null!;
    private Label _banner = null!;
    private ZarvoBall _ball = null!;

    private void OnScore(ZarvoBall ball, int points)
    {
        Assert.Same(_ball, ball);
        _scores.Add((points, ScoreCounter.Score, ScoreCounter.ComboCount));
    }

    public override void Dispose()
    {
        // The event is static and outlives this instance; a handler left behind would receive the
        // scores of later tests and compare their balls with this one.
        ScoreCounter.OnScore -= OnScore;
        base.Dispose();
    }

    private void Build(int[]? table = null, float ballSpeed = 0f)
    {
        using (Scene.BeginLoad())
        {
            new GameObject("Input").AddComponent<PlayerInput>();
            var counter = new GameObject("Score").AddComponent<ScoreCounter>();
            // Null keeps the component's own table, while an empty array is passed on as it is;
            // the empty-table test relies on that difference.
            if (table is not null) counter.scoreForCombo = table;
            var bannerObject = new GameObject("Banner");
            _banner = bannerObject.AddComponent<Label>();
            var notifications = bannerObject.AddComponent<NotificationManager>();
            notifications.label = _banner;
            notifications.animator = BannerAnimator(bannerObject);
            // Every queued text shows at once, so each score's text can be read in its own frame.
            notifications.timeForInterruption = 0f;
            Block(ScoreBonusChecker.RingTag, _ringSpot - new Vector2(0, 1), new Vector2(1.5f, 0.2f));
            Block(ScoreBonusChecker.BoardTag, _boardSpot - new Vector2(0, 1), new Vector2(1.5f, 0.2f));
            _trigger = Trigger(_triggerCenter, new Vector2(1f, 0.3f));
        }
        // Starts well above the trigger, so the ball has not reached it when the first step runs.
        // Tests that need a real throw pass a speed.
        _ball = Ball(new Vector2(0, 3), speed: ballSpeed, angle: 0f);
        ScoreCounter.OnScore += OnScore;
        Steps(1);
    }

    /// <summary>
    /// Shared with ZarvoGameTests. The controller has the two trigger names and a single idle
    /// state, since the tests read the label's text and no animation.
    /// </summary>
    internal static Animator BannerAnimator(GameObject go)
    {
        var controller = new AnimatorController("Banner");
        controller.AddTrigger("show");
        controller.AddTrigger("hide");
        controller.AddState("Idle");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    // A tap starts a new shot; 'R' then touches a ring, 'B' a board; the ball then drops through the trigger.
    private void Shoot(char kind)
    {
        // Waiting stops at the first new entry, and the check against this count at the end then
        // proves that the shot was counted once.
        var before = _scores.Count;
        Tap();
        Steps(1);
        // Checked before any contact, so a ring or board touched in the previous shot cannot leak
        // into this one.
        Assert.Equal(BonusOnScore.ClearShot, _ball.Bonus);
        if (kind is 'R' or 'B')
        {
            var checker = _ball.BonusChecker!;
            // Both spots lie one unit above the centre of their block, so the ball falls onto it
            // and the contact comes from real physics.
            Place(_ball, kind == 'R' ? _ringSpot : _boardSpot);
            StepUntil(() => kind == 'R' ? checker.IsRingTouched : checker.IsBoardTouched, what: $"the '{kind}' contact");
        }
        Place(_ball, _triggerCenter + new Vector2(0, 1f));
        StepUntil(() => _scores.Count > before, what: "the score");
        Assert.Equal(before + 1, _scores.Count);
    }

    private static string Perfect(int combo) => "PERFECT <size=80%> x </size> " + combo;

    /// <summary>
    /// The table is indexed by the combo after the shot, and a combo past the end takes the last
    /// entry. With { 1, 3 } and "CCRC" the combos are 1, 2, 0, 1, which gives 3, 3, 1, 3. The
    /// default table yields 1, 2, 4 and 8 for combos 0 to 3, and 8 from there on.
    /// </summary>
    public static TheoryData<int[]?, string, int[]> Shots => new()
    {
        { null, "CCCCC", [2, 4, 8, 8, 8] },
        { null, "CRC", [2, 1, 2] },
        { null, "RRB", [1, 1, 2] },
        { null, "BBRBC", [2, 4, 1, 2, 4] },
        { null, "CCCCCCCCCC", [2, 4, 8, 8, 8, 8, 8, 8, 8, 8] },
        { new[] { 5 }, "CRC", [5, 5, 5] },
        { new[] { 1, 3 }, "CCRC", [3, 3, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Clean_shots_build_the_combo_and_a_ring_contact_breaks_it(int[]? table, string shots, int[] points)
    {
        Build(table);
        var combo = 0;
        var score = 0;
        for (var i = 0; i < shots.Length; i++)
        {
            // A ring shot posts no text, so the banner must still show what it showed before the
            // shot.
            var textBefore = _banner.Text;
            Shoot(shots[i]);
            // A board contact counts as clean: it raises the combo just as an untouched shot does.
            var clean = shots[i] != 'R';
            combo = clean ? combo + 1 : 0;
            score += points[i];
            Assert.Equal((points[i], score, combo), _scores[i]);
            // The banner takes its text in the frame of the score.
            Assert.Equal(clean ? Perfect(combo) : textBefore, _banner.Text);
        }
        Assert.Equal(score, ScoreCounter.Score);
    }

    [Fact]
    public void A_ball_from_below_scores_nothing_on_its_way_down()
    {
        Build(ballSpeed: 6.1f);
        Place(_ball, new Vector2(0, -1.5f));
        Tap();
        Steps(1);
        StepUntil(() => _ball.Body!.Velocity.Y < 0f, what: "the top of the throw");
        // Guards the test itself: a throw too weak to reach the trigger would also score nothing
        // and prove nothing.
        Assert.True(_ball.Center.Y > _triggerCenter.Y, "the throw should rise past the trigger's centre");
        StepUntil(() => _ball.Center.Y < -2f, what: "the fall");
        Assert.Empty(_scores);
        Assert.Equal(0, _trigger.BallsInside);
    }

    [Fact]
    public void A_ball_that_goes_back_up_and_out_is_forgotten_and_scores_only_when_it_drops_again()
    {
        Build(ballSpeed: 6f);
        Place(_ball, _triggerCenter + new Vector2(0, 1f));
        StepUntil(() => _trigger.BallsInside == 1, what: "the entry");
        // The tap comes while the ball is inside, so it leaves through the top, and the trigger
        // has to drop its record of the entry.
        Tap();
        StepUntil(() => _trigger.BallsInside == 0, what: "the exit upwards");
        Assert.True(_ball.Body!.Velocity.Y > 0f);
        Assert.Empty(_scores);

        StepUntil(() => _scores.Count == 1, what: "the drop");
    }

    [Fact]
    public void A_ball_destroyed_inside_the_trigger_is_dropped_and_never_scores()
    {
        Build();
        Place(_ball, _triggerCenter + new Vector2(0, 1f));
        StepUntil(() => _trigger.BallsInside == 1, what: "the entry");
        // Destruction is deferred, so two steps pass before the count is read; the 50 steps after
        // that would reveal a late score.
        EngineObject.Destroy(_ball.GameObject);
        Steps(2);
        Assert.Equal(0, _trigger.BallsInside);
        Steps(50);
        Assert.Empty(_scores);
    }

    [Fact]
    public void Without_a_counter_a_drop_through_the_trigger_counts_nothing()
    {
        Build();
        // With the counter inactive the static accessors read zero, and the drop raises no score
        // event.
        ScoreCounter.instance!.GameObject.SetActive(false);
        Place(_ball, _triggerCenter + new Vector2(0, 1f));
        StepUntil(() => _ball.Center.Y < -1f, what: "the drop");
        Assert.Empty(_scores);
        Assert.Equal(0, ScoreCounter.Score);
        Assert.Equal(0, ScoreCounter.ComboCount);
    }

    [Fact]
    public void The_last_scored_basket_is_the_trigger_s_basket()
    {
        Build();
        var basket = new GameObject("Basket").AddComponent<ZarvoBasket>();
        _trigger.Basket = basket;
        Shoot('C');
        Assert.Same(basket, _ball.LastScoredBasket);
    }

    [Fact]
    public void An_empty_points_table_is_reported_and_scores_zero()
    {
        using var log = new CapturingLogSink();
        // The log sink is already open here, so the error is caught whether it is raised at load
        // or at the score. The combo still rises to 1 although the shot is worth 0.
        Build([]);
        Shoot('C');
        Assert.Equal((0, 0, 1), _scores[0]);
        Assert.Contains(log.Errors, e => e.Contains("empty points table"));
    }
}
