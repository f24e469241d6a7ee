using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Match;

/// <summary>
/// A whole match, headless, on real physics: two wall baskets with boards, rims and score triggers, the match
/// components and the data core, played by taps that a small predicting bot decides frame by frame.
/// </summary>
public sealed class FullMatchTests : LaunchTestBase
{
    private const float Frame = 1f / 60f;
    private const float BasketX = 2.7f;
    private const float FloorTop = -4f;
    private const float Speed = 9f;
    private const float AngleDeg = 15f;

    private readonly ManualInput _device = new();
    private readonly List<(ZarvoBasket? Basket, Side SideBefore, int Points)> _scores = [];
    private readonly List<string> _banners = [];
    private ZarvoGame _game = null!;
    private Animator _bannerAnimator = null!;
    private Label _bannerLabel = null!;
    private readonly Dictionary<ZarvoBasket, ScoreTrigger> _triggers = [];
    private Side _sideNow;

    private void OnScore(ZarvoBall ball, int points) => _scores.Add((ball.LastScoredBasket, _sideNow, points));

    public override void Dispose()
    {
        ScoreCounter.OnScore -= OnScore;
        base.Dispose();
    }

    private ZarvoBasket Basket(string name, float x)
    {
        var side = MathF.Sign(x);
        var holder = new GameObject(name + " holder");
        holder.Transform.Position = new Vector3(x, 0f, 0f);
        var root = new GameObject(name, holder.Transform);
        var controller = new AnimatorController(name);
        controller.AddBool("IsVisible");
        controller.AddState("Idle");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        BoxCollider2D Part(string partName, string tag, Vector2 at, Vector2 size)
        {
            var go = new GameObject(partName, root.Transform) { Tag = tag };
            go.Transform.LocalPosition = new Vector3(at, 0f);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = size;
            return box;
        }

        // The board stands on the wall side; the ring's two rims leave a gap wider than the ball.
        var board = Part("Board", ScoreBonusChecker.BoardTag, new Vector2(side * 0.6f, 0.5f), new Vector2(0.1f, 1.4f));
        var nearRim = Part("RimNear", ScoreBonusChecker.RingTag, new Vector2(-side * 0.45f, 0f), new Vector2(0.08f, 0.08f));
        var farRim = Part("RimFar", ScoreBonusChecker.RingTag, new Vector2(side * 0.5f, 0f), new Vector2(0.08f, 0.08f));
        var triggerBox = Part("Score", "Untagged", new Vector2(0f, -0.15f), new Vector2(0.7f, 0.2f));
        triggerBox.IsTrigger = true;

        var basket = root.AddComponent<ZarvoBasket>();
        basket.Animator = animator;
        basket.ManagedColliders = [board, nearRim, farRim, triggerBox];
        var trigger = triggerBox.GameObject.AddComponent<ScoreTrigger>();
        trigger.Collider = triggerBox;
        trigger.Basket = basket;
        _triggers[basket] = trigger;
        return basket;
    }

    private void Build()
    {
        Launch(groups: OnlyGroupB());
        Physics2D.Reset();
        GameRandom.InitState(7);
        ZarvoBasketManager.ActiveSide = Side.None;
        Scene.InputBackend = _device;
        using (Scene.BeginLoad())
        {
            new GameObject("Input").AddComponent<PlayerInput>();
            new GameObject("Direction").AddComponent<ZarvoBallDirection>();
            new GameObject("Score").AddComponent<ScoreCounter>();
            var timer = new GameObject("Timer").AddComponent<ShotTimer>();
            timer.durationOverTrialsCount = AnimationCurve.Linear(0, 6f, 20, 3f);
            var slowMotion = new GameObject("Last seconds").AddComponent<LastSecondsEffect>();
            slowMotion.slowMotionTimeScale = 0.3f;

            var banner = new GameObject("Banner");
            _bannerLabel = banner.AddComponent<Label>();
            _bannerAnimator = ScoringTests.BannerAnimator(banner);
            var notifications = banner.AddComponent<NotificationManager>();
            notifications.label = _bannerLabel;
            notifications.animator = _bannerAnimator;

            MatchTestBase.Floor(FloorTop);
            var manager = new GameObject("Baskets").AddComponent<ZarvoBasketManager>();
            manager.LeftBasket = Basket("Left", -BasketX);
            manager.RightBasket = Basket("Right", BasketX);
            manager.basketMinHeight = -1f;
            manager.basketMaxHeight = 1f;

            var template = GameObject.CreateTemplate("Ball");
            MatchTestBase.BallObject(template, speed: Speed, angle: AngleDeg, spin: 300f, gravityScale: 1f);
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = new Vector3(0f, FloorTop + 1f, 0f);
            var factory = new GameObject("Factory").AddComponent<BallFactory>();
            factory.BallTemplate = template.GetComponent<ZarvoBall>();
            factory.SpawnPoint = spawn.Transform;

            _game = new GameObject("Game").AddComponent<ZarvoGame>();
            // Out of reach, so a lost match simply ends.
            _game.scoreThresholdForContinue = int.MaxValue;
        }
        ScoreCounter.OnScore += OnScore;
        Scene.Frame(Frame);
    }

    private float? _previousMiss;
    private bool _awaitingJump;

    // Taps when a jump from here would come down through the active ring (the predicted miss changes sign), or when
    // the ball sinks out of reach of the basket. A jump goes the same way from anywhere, so the bot may tap on the
    // way up too. A tap in a frame without a physics step is never seen, so an unanswered tap is repeated.
    private enum Bot { Off, KeepUp, Score }

    private bool ShouldTap(ZarvoBall ball, Bot mode)
    {
        var side = ZarvoBasketManager.ActiveSide;
        if (side == Side.None)
        {
            _previousMiss = null;
            return false;
        }
        var s = ZarvoBallDirection.Direction == Direction.LeftToRight ? 1f : -1f;
        var theta = AngleDeg * MathF.PI / 180f;
        var jump = new Vector2(s * MathF.Sin(theta), MathF.Cos(theta)) * Speed;
        var v = ball.Body!.Velocity;
        if (_awaitingJump)
        {
            _awaitingJump = MathF.Abs(v.X - jump.X) > 0.01f || v.Y < jump.Y - 1f;
            return _awaitingJump;
        }

        var target = ActiveTrigger().Center;
        var p = ball.Center;
        var g = -Physics2D.Gravity.Y;
        // Where the jump would come down through a point a little above the trigger; the field wraps every 7 units.
        float? miss = null;
        var disc = jump.Y * jump.Y - 2f * g * (target.Y + 0.35f - p.Y);
        if (disc > 0f) miss = Wrap(p.X + jump.X * (jump.Y + MathF.Sqrt(disc)) / g - target.X);
        var crossed = miss is { } m && _previousMiss is { } pm && MathF.Sign(m) != MathF.Sign(pm) && MathF.Abs(m) < 0.3f;
        _previousMiss = miss;

        // A jump that would rise into the ring from below only knocks the ball about.
        var fromBelow = false;
        var rimRise = target.Y - p.Y;
        var discUp = jump.Y * jump.Y - 2f * g * rimRise;
        if (rimRise > 0f && discUp > 0f)
        {
            var tUp = (jump.Y - MathF.Sqrt(discUp)) / g;
            fromBelow = MathF.Abs(Wrap(p.X + jump.X * tUp - target.X)) < 0.9f;
        }
        var sinking = v.Y <= 0f && p.Y < target.Y - 1.5f && (!fromBelow || p.Y < FloorTop + 1f);
        if (!(crossed && mode == Bot.Score) && !sinking) return false;
        _previousMiss = null;
        _awaitingJump = true;
        return true;
    }

    private static float Wrap(float dx) => MathF.IEEERemainder(dx, 7f);

    private ScoreTrigger ActiveTrigger()
    {
        foreach (var (basket, trigger) in _triggers)
        {
            if (basket.CurrentState == ZarvoBasket.State.Ready) return trigger;
        }
        throw new InvalidOperationException("no basket shown");
    }

    private void Play(int frames, Bot mode, Func<bool>? until = null)
    {
        for (var i = 0; i < frames; i++)
        {
            var ball = _game.Ball;
            _sideNow = ZarvoBasketManager.ActiveSide;
            var tap = mode != Bot.Off && ball is not null && ball.InputEnabled && ShouldTap(ball, mode);
            if (tap) _device.Click(new Vector2(270, 480));
            Scene.Frame(Frame);
            if (_bannerAnimator.GetBool("show")) _banners.Add(_bannerLabel.Text);
            _bannerAnimator.ResetTrigger("show");
            if (until?.Invoke() == true) return;
        }
    }

    [Fact]
    public void A_bot_scores_through_both_baskets_and_the_match_ends_when_it_stops_aiming()
    {
        Build();
        _game.StartGame();
        var wrapped = false;
        var previousX = 0f;
        Play(60 * 30, Bot.Score, () =>
        {
            var x = _game.Ball!.Transform.Position.X;
            wrapped |= MathF.Abs(x - previousX) > 3f;
            previousX = x;
            return false;
        });

        Assert.True(_scores.Count >= 8, $"only {_scores.Count} scores");
        Assert.Equal(ZarvoGame.State.Gameplay, _game.CurrentState);
        // Each score went through the basket that was active and moved play to the other side.
        for (var i = 0; i < _scores.Count; i++)
        {
            var (basket, sideBefore, _) = _scores[i];
            Assert.Equal(i % 2 == 0 ? Side.Right : Side.Left, sideBefore);
            Assert.Equal(sideBefore == Side.Right ? "Right" : "Left", basket!.Name);
        }
        Assert.Equal(_scores.Sum(s => s.Points), ScoreCounter.Score);
        Assert.Contains(_banners, b => b.StartsWith("PERFECT", StringComparison.Ordinal));
        Assert.True(wrapped, "the ball never wrapped around the field");

        // The bot only keeps the ball up: the countdown runs out with the ball in the air, slow motion sets in,
        // the ball lands and the match is lost.
        Play(60 * 20, Bot.KeepUp, () => _game.CurrentState == ZarvoGame.State.TimerFinished);
        Assert.Equal(ZarvoGame.State.TimerFinished, _game.CurrentState);
        Assert.False(_game.Ball!.InputEnabled);
        var slowest = 1f;
        Play(60 * 20, Bot.Off, () =>
        {
            slowest = MathF.Min(slowest, Time.TimeScale);
            return false;
        });
        Assert.Equal(ZarvoGame.State.Defeated, _game.CurrentState);
        Assert.Equal("TIME IS OUT", _banners.Last(b => !b.StartsWith("PERFECT", StringComparison.Ordinal)));
        Assert.True(slowest < 0.9f, "no slow motion after the time out");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Log.Errors);

        // The next match starts fresh.
        _game.StartGame();
        Play(60, Bot.Score);
        Assert.Equal(ZarvoGame.State.WaitForFirstScore, _game.CurrentState);
        Assert.Equal(0, ScoreCounter.Score);
        Assert.True(_game.Ball!.InputEnabled);
    }
}
