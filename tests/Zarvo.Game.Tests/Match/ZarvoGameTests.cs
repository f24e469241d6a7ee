/*
 * Assembles a complete match scene and plays it frame by frame, checking the controller's state,
 * the countdown, the direction and the ball's input. Build launches the data core, creates the
 * scene components and a ball template for the factory, subscribes to the static events and,
 * unless told otherwise, starts the game. Run advances the frames and records the banner texts
 * shown, and Do turns one script letter into a score, a time-out or a landing. The static
 * direction, basket side and physics are reset in Build, so it has to come first in a test.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Match;

/// <summary>
/// The match controller on top of the real data core (profile, catalogue, first-session rules), with a ball that
/// the factory makes and real physics for the floor contacts. Scores are counted straight on the counter, which is
/// what the score trigger does.
/// </summary>
public sealed class ZarvoGameTests : LaunchTestBase
{
    /// <summary>
    /// Equal to one physics step, so a frame of Run holds one step and 50 frames make a second of
    /// unscaled time.
    /// </summary>
    private const float Dt = 0.02f;
    private static readonly Vector2 _spawn = new(0f, 3f);

    private readonly ManualInput _device = new();
    private readonly List<string> _banners = [];
    private ZarvoGame _game = null!;
    private ScoreCounter _counter = null!;
    private ShotTimer _timer = null!;
    private Animator _bannerAnimator = null!;
    private Label _bannerLabel = null!;
    private int _floorEvents;
    private int _timerFinished;

    private void OnFloor(ZarvoBall ball) => _floorEvents++;

    private void OnTimerFinished() => _timerFinished++;

    public override void Dispose()
    {
        // Both events are static; handlers left subscribed would go on counting for later tests.
        ZarvoBall.OnBallTouchFloor -= OnFloor;
        ShotTimer.OnTimerFinished -= OnTimerFinished;
        base.Dispose();
    }

    /// <summary>
    /// Looked up again on each use because StartGame replaces the ball. It throws before the first
    /// start and after Cleanup, so tests that need the ball later keep their own reference.
    /// </summary>
    private ZarvoBall Ball => _game.Ball ?? throw new InvalidOperationException("no ball");

    private void Build(int[]? points = null, bool quickMode = false, AnimationCurve? durations = null, bool start = true,
        BallCatalogue? catalogue = null, Action<GameObject>? dressTemplate = null, float? slowMotion = null)
    {
        Launch(catalogue, quickMode ? OnlyGroupA() : OnlyGroupB());
        Physics2D.Reset();
        // Direction and side are static. They are set to values other than those StartGame
        // chooses, so leftovers cannot satisfy the checks on a fresh start.
        ZarvoBallDirection.Direction = Direction.RightToLeft;
        ZarvoBasketManager.ActiveSide = Side.None;
        Scene.InputBackend = _device;
        using (Scene.BeginLoad())
        {
            new GameObject("Input").AddComponent<PlayerInput>();
            new GameObject("Direction").AddComponent<ZarvoBallDirection>();
            _counter = new GameObject("Score").AddComponent<ScoreCounter>();
            if (points is not null) _counter.scoreForCombo = points;
            _timer = new GameObject("Timer").AddComponent<ShotTimer>();
            // One second by default, about 50 frames, which is far below the 200-frame limit of
            // the 'T' step.
            _timer.durationOverTrialsCount = durations ?? AnimationCurve.Constant(0, 10, 1f);
            // The slow-motion effect exists just in the tests that ask for it; elsewhere the
            // countdown runs at normal speed.
            if (slowMotion is { } scale) new GameObject("Last seconds").AddComponent<LastSecondsEffect>().slowMotionTimeScale = scale;
            var banner = new GameObject("Banner");
            _bannerLabel = banner.AddComponent<Label>();
            _bannerAnimator = ScoringTests.BannerAnimator(banner);
            var notifications = banner.AddComponent<NotificationManager>();
            notifications.label = _bannerLabel;
            notifications.animator = _bannerAnimator;
            notifications.timeForInterruption = 0f;
            MatchTestBase.Floor(0f);

            var template = GameObject.CreateTemplate("Ball");
            MatchTestBase.BallObject(template, speed: 0f, angle: 20f, spin: 360f, gravityScale: 1f);
            // Runs before the factory makes a ball, so whatever is added to the template is found
            // on the balls made from it.
            dressTemplate?.Invoke(template);
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = new Vector3(_spawn, 0f);
            var factory = new GameObject("Factory").AddComponent<BallFactory>();
            factory.BallTemplate = template.GetComponent<ZarvoBall>();
            factory.SpawnPoint = spawn.Transform;

            _game = new GameObject("Game").AddComponent<ZarvoGame>();
        }
        ZarvoBall.OnBallTouchFloor += OnFloor;
        ShotTimer.OnTimerFinished += OnTimerFinished;
        // With start false the controller stays in its initial state and has no ball, which lets a
        // test look at the field before the match.
        if (start) _game.StartGame();
        Run(1);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Frame(Dt);
            // The controller has one state and no transition that would consume the trigger, so it
            // is cleared by hand. Otherwise one text would be recorded again in each following
            // frame.
            if (_bannerAnimator.GetBool("show")) _banners.Add(_bannerLabel.Text);
            _bannerAnimator.ResetTrigger("show");
        }
    }

    /// <summary>
    /// Combo texts also go through the banner; leaving them out keeps the match's own messages, in
    /// the order shown.
    /// </summary>
    private IEnumerable<string> GameBanners => _banners.Where(b => !b.StartsWith("PERFECT", StringComparison.Ordinal));

    // S: a score; T: the running countdown runs out with the ball in the air; F: the ball lands and lies on the floor.
    private void Do(char step)
    {
        switch (step)
        {
            case 'S':
                // High enough that the ball does not reach the floor during the step, so no
                // contact mixes with the score or the time-out.
                MatchTestBase.Place(Ball, new Vector2(0, 30));
                _counter.OnBallScore(Ball);
                Run(2);
                break;
            case 'T':
                MatchTestBase.Place(Ball, new Vector2(0, 30));
                var before = _timerFinished;
                // The limit keeps a countdown that never ends from hanging the test; the check
                // below then fails instead.
                for (var i = 0; i < 200 && _timerFinished == before; i++) Run(1);
                Assert.Equal(before + 1, _timerFinished);
                Run(2);
                break;
            case 'F':
                // Just above its resting height, so the ball lands early in the 15 frames and
                // spends the rest lying on the floor.
                MatchTestBase.Place(Ball, new Vector2(0, MatchTestBase.BallRadius + 0.05f));
                Run(15);
                break;
        }
    }

    /// <summary>
    /// Columns are the script, the final state, the expected banners and whether the ball still
    /// takes input. In "STS" the first score starts the countdown, the time-out switches input off,
    /// and the second score, made before the ball lands, brings back play and input. In "STFS" the
    /// landing has already lost the match, so the last score changes nothing.
    /// </summary>
    public static TheoryData<string, ZarvoGame.State, string[], bool> Scripts => new()
    {
        { "", ZarvoGame.State.WaitForFirstScore, [], true },
        { "FFF", ZarvoGame.State.WaitForFirstScore, [], true },
        { "S", ZarvoGame.State.Gameplay, [], true },
        { "SFSF", ZarvoGame.State.Gameplay, [], true },
        { "ST", ZarvoGame.State.TimerFinished, ["TIME IS OUT"], false },
        { "STS", ZarvoGame.State.Gameplay, ["TIME IS OUT", "!!! BUZZER BEATER !!!"], true },
        { "STF", ZarvoGame.State.Defeated, ["TIME IS OUT"], false },
        { "STFS", ZarvoGame.State.Defeated, ["TIME IS OUT"], false },
        { "STSSTF", ZarvoGame.State.Defeated, ["TIME IS OUT", "!!! BUZZER BEATER !!!", "TIME IS OUT"], false },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_match_states_follow_scores_time_outs_and_floor_contacts(string script, ZarvoGame.State expected, string[] banners, bool input)
    {
        // One point a score keeps every score here below the continue threshold.
        Build(points: [1]);
        var counted = 0;
        foreach (var step in script)
        {
            // The state is read before the step runs, because the step may change it.
            if (step == 'S' && _game.CurrentState != ZarvoGame.State.Defeated) counted++;
            Do(step);
        }

        Assert.Equal(expected, _game.CurrentState);
        Assert.Equal(banners, GameBanners);
        Assert.Equal(input, Ball.InputEnabled);
        // Every counted score flips the direction and starts the next trial's countdown; ignored ones do nothing.
        Assert.Equal(counted % 2 == 0 ? Direction.LeftToRight : Direction.RightToLeft, ZarvoBallDirection.Direction);
        // Before the first score the countdown has not been started, so it still reads full
        // however long the script ran.
        if (counted == 0) Assert.Equal(1f, ShotTimer.NormalizedTime);
    }

    [Fact]
    public void Starting_sets_the_field_up_with_a_new_ball_that_replaces_the_old_one()
    {
        Build(start: false);
        Assert.Equal(ZarvoGame.State.Initial, _game.CurrentState);
        Assert.Null(_game.Ball);

        _game.StartGame();
        var first = Ball;
        Assert.Equal(new Vector3(_spawn, 0f), first.Transform.Position);
        Assert.Equal(Direction.LeftToRight, ZarvoBallDirection.Direction);
        Assert.Equal(Side.Right, ZarvoBasketManager.ActiveSide);
        Assert.Equal(ZarvoGame.State.WaitForFirstScore, _game.CurrentState);
        Run(1);
        Do('S');
        // Two scores and a time-out leave a total, a combo and disabled input behind, so the
        // restart has something to clear.
        Do('S');
        Assert.Equal(2, ScoreCounter.ComboCount);
        Do('T');

        _game.StartGame();
        var second = Ball;
        Assert.NotSame(first, second);
        Assert.True(first.IsAlive(), "the old ball goes at the end of the frame");
        Run(1);
        Assert.False(first.IsAlive());
        Assert.Equal(0, ScoreCounter.Score);
        Assert.Equal(0, ScoreCounter.ComboCount);
        Assert.Equal(ZarvoGame.State.WaitForFirstScore, _game.CurrentState);
        Assert.True(second.InputEnabled);
        // Two seconds, twice the duration, which shows that the new match also waits for a score
        // before it counts down.
        Run(100);
        Assert.Equal(1f, ShotTimer.NormalizedTime);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Columns are the points, the quick mode and whether a continue is offered. The limit is
    /// inclusive: 9 loses the match and 10 gets the offer.
    /// </summary>
    public static TheoryData<int, bool, bool> Thresholds => new()
    {
        { 9, false, false },
        { 10, false, true },
        { 25, false, true },
        { 10, true, false }, // no continue in the quick first-session mode
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void A_floor_contact_after_the_time_out_offers_a_continue_only_from_the_threshold_on(int points, bool quickMode, bool offered)
    {
        // A table with one entry makes the single score worth exactly this many points, whatever
        // the combo.
        Build(points: [points], quickMode: quickMode);
        Do('S');
        Do('T');
        Do('F');

        Assert.Equal(points, ScoreCounter.Score);
        Assert.Equal(offered ? ZarvoGame.State.TimerFinished : ZarvoGame.State.Defeated, _game.CurrentState);
        // The state stays TimerFinished while the offer is open, so the frozen body is what tells
        // an offer from a time-out with the ball still in the air.
        Assert.Equal(offered, !Ball.Body!.Simulated);
        if (!offered) return;

        // The frozen ball raises no more floor events, so the offer is made once.
        var events = _floorEvents;
        Do('F');
        Assert.Equal(events, _floorEvents);
        Assert.Equal(ZarvoGame.State.TimerFinished, _game.CurrentState);
    }

    [Fact]
    public void An_accepted_continue_loads_the_next_trial_waits_for_a_score_and_is_offered_once_per_match()
    {
        // Trial k lasts 1 - 0.05 k seconds.
        Build(points: [10], durations: AnimationCurve.Linear(0, 1f, 10, 0.5f));
        Do('S'); // trial 1 starts
        Do('T');
        Do('F');
        Assert.Equal(ZarvoGame.State.TimerFinished, _game.CurrentState);

        _game.OnContinueDialogExit(true);
        Assert.Equal(ZarvoGame.State.WaitForFirstScore, _game.CurrentState);
        Assert.True(Ball.InputEnabled);
        Assert.True(Ball.Body!.Simulated);
        // The score started trial 1 and the continue loads trial 2: 1 - 0.05 * 2 = 0.9. The value
        // stays there through the landing below, because the countdown waits for a score.
        Assert.Equal(0.9f, ShotTimer.Time, 4);
        Do('F');
        Assert.Equal(ZarvoGame.State.WaitForFirstScore, _game.CurrentState);
        Assert.Equal(0.9f, ShotTimer.Time, 4);

        Do('S');
        Assert.Equal(ZarvoGame.State.Gameplay, _game.CurrentState);
        // Trial 3 starts at 0.85, and the two frames of the score step take up to 0.04 off it,
        // which leaves about 0.81. The upper bound proves that the countdown is running again.
        Assert.InRange(ShotTimer.Time, 0.8f, 0.85f - 0.01f);

        // The total is 20 by now, above the threshold, so the loss below comes from the continue
        // already used in this match.
        Do('T');
        Do('F');
        Assert.Equal(ZarvoGame.State.Defeated, _game.CurrentState);
        Assert.True(Ball.Body.Simulated);

        // A new match offers it again.
        _game.StartGame();
        Run(1);
        Do('S');
        Do('T');
        Do('F');
        Assert.Equal(ZarvoGame.State.TimerFinished, _game.CurrentState);
    }

    [Fact]
    public void A_declined_continue_loses_the_match()
    {
        Build(points: [10]);
        Do('S');
        Do('T');
        Do('F');
        _game.OnContinueDialogExit(false);
        Assert.Equal(ZarvoGame.State.Defeated, _game.CurrentState);
        // Declining releases the ball that the offer had frozen, but its input stays off.
        Assert.True(Ball.Body!.Simulated);
        Assert.False(Ball.InputEnabled);
    }

    [Fact]
    public void Cleanup_clears_the_field_and_stops_the_timer_so_nothing_runs_out_after_the_match()
    {
        Build(slowMotion: 0.25f);
        Do('S');
        // Kept in a local because the Ball property throws once Cleanup has cleared the field.
        var ball = Ball;
        _game.Cleanup();
        Run(1);
        Assert.False(ball.IsAlive());
        Assert.Null(_game.Ball);
        Assert.Equal(ZarvoGame.State.Initial, _game.CurrentState);
        Assert.Equal(Side.None, ZarvoBasketManager.ActiveSide);

        var before = _timerFinished;
        // Four seconds, well past the one-second countdown that was running when Cleanup was
        // called. A timer left running would finish here, and the slow-motion effect would show in
        // the time scale.
        Run(200);
        Assert.Equal(before, _timerFinished);
        Assert.Equal(ZarvoGame.State.Initial, _game.CurrentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(GameBanners);

        // The next match's first shot is untimed again.
        _game.StartGame();
        Run(200);
        Assert.Equal(1f, ShotTimer.NormalizedTime);
        Assert.Equal(ZarvoGame.State.WaitForFirstScore, _game.CurrentState);
        Assert.Empty(Log.Errors);
    }

    private static GameObject EffectTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        // Must not start by itself, or the check that a tap plays the effect would hold without
        // any tap.
        template.AddComponent<ParticleSystem>().PlayOnAwake = false;
        template.AddComponent<BallVfx>();
        return template;
    }

    [Fact]
    public void The_factory_dresses_the_ball_in_the_selected_skin_and_taps_play_its_throw_effects()
    {
        var vfx = new BallVfxSet(EffectTemplate("Throw"), EffectTemplate("Glow"), EffectTemplate("Combo2"), EffectTemplate("Combo3"));
        var skin = BallCatalogue.StarsBall(BallIcons.Classic(), 0, vfx);
        // The plain template has no picture or effect components, so they are added here as
        // children for the factory to fill from the skin.
        Build(catalogue: new BallCatalogue([skin], skin), dressTemplate: template =>
        {
            var ball = template.GetComponent<ZarvoBall>()!;
            ball.Sprite = new GameObject("Picture", template.Transform).AddComponent<SpriteRenderer>();
            var throws = new GameObject("Throws", template.Transform).AddComponent<ThrowVfx>();
            // Three slots against four taps, so the last tap has to reuse the first slot.
            throws.maxEffectCount = 3;
            ball.ThrowVfx = throws;
            ball.ComboVfx = new GameObject("Combos", template.Transform).AddComponent<ComboVfx>();
        });

        var ball = Ball;
        Assert.Same(skin.Icon, ball.Sprite!.Sprite);
        Assert.NotNull(ball.GetComponent<ShadowCaster>());
        Assert.Equal(3, ball.ThrowVfx!.Entries.Count);
        Assert.NotNull(ball.ComboVfx!.GlowVfx);

        var slots = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            _device.Click(default);
            Run(1);
            slots.Add(ball.ThrowVfx.CurrentEntryIndex);
            // The index already points at the next slot, and adding 2 modulo 3 steps back by one.
            // After the first tap it is 1, so slot (1 + 2) % 3 = 0 is the one playing; after the
            // fourth it is 1 again and slot 0 has been reused.
            Assert.True(ball.ThrowVfx.Entries[(slots[^1] + 2) % 3].ps!.IsPlaying);
        }
        Assert.Equal([1, 2, 0, 1], slots);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Steady_play_allocates_nothing_in_the_match_components()
    {
        Build(durations: AnimationCurve.Constant(0, 10, 1.5f), slowMotion: 0.4f);
        var ball = Ball;
        // Weak gravity, together with a new placement every 100 frames, keeps the ball off the
        // floor.
        ball.Body!.GravityScale = 0.2f;
        var slowest = 1f;

        // Taps, wraps, scores, a time-out with slow motion and a buzzer beater. The ball stays in the air: a body
        // resting on another costs the physics engine itself a little every step.
        void Pass()
        {
            for (var frame = 0; frame < 600; frame++)
            {
                if (frame % 100 == 0) MatchTestBase.Place(ball, new Vector2(3.3f, 10f), new Vector2(6f, 0f));
                if (frame % 25 == 10) _device.Click(default);
                // The 280 frames between 120 and 400 are 5.6 s, longer than the 1.5 s countdown
                // even at 0.4 speed. The time therefore runs out in the gap, and the score at 400
                // is the buzzer beater.
                if (frame is 20 or 70 or 120 or 400 or 480 or 560) _counter.OnBallScore(ball);
                Run(1);
                slowest = MathF.Min(slowest, Time.TimeScale);
            }
        }

        Pass(); // first uses: lists reach their working size, texts are cached
        // Clearing keeps the list's capacity, so recording banners again needs no growth. It also
        // ties the banner check below to the measured pass.
        _banners.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        // Read before the assertions, so their own allocations are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The remaining checks show that play really included a long combo, a buzzer beater and
        // slow motion; an idle match would allocate nothing either.
        Assert.Equal(ZarvoGame.State.Gameplay, _game.CurrentState);
        Assert.True(ScoreCounter.ComboCount >= 8);
        Assert.Contains("!!! BUZZER BEATER !!!", _banners);
        Assert.True(slowest < 0.5f);
        Assert.True(ball.Transform.Position.Y > 1f, "the ball should have stayed in the air");
    }
}
