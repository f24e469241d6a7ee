using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Replays;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// A player made of code. It owns the input device the host installs for the scene and only ever presses the
/// primary button on it, a press held for one frame and then released, exactly as a person clicks: during a
/// match at the ball's place on the screen, on the other screens on the button that leads to the next match.
/// What it does is chosen each frame by the active screen's name (<see cref="ScreenHandlers"/>).
/// </summary>
internal sealed class AutoplayBot : Behaviour
{
    /// <summary>How far ahead flights are predicted, in physics steps (2.4 s at the default step).</summary>
    public const int FlightSteps = 120;

    /// <summary>Room a shot must keep from the rims and boards, in world units.</summary>
    public const float ShotMargin = 0.03f;

    /// <summary>How far above the rims a keep-up jump should carry the ball, so that shots stay open.</summary>
    public const float Headroom = 0.35f;

    /// <summary>How far below the lowest tap height a falling ball may sink while a jump would hit the basket.</summary>
    public const float SpareHeight = 1f;

    /// <summary>Steps of warning before a floor contact: enough for a frame without a physics step.</summary>
    public const int FloorWarningSteps = 4;

    /// <summary>The aim error of a bot as the host creates it: at seed 7 a match then lasts a few minutes.</summary>
    public const float DefaultAimError = 0.2f;

    /// <summary>Unscaled seconds a screen is left to settle before its button is pressed, and between presses.</summary>
    public const float ScreenPressInterval = 0.6f;

    [NonSerialized] private readonly ManualInput _input = new();
    [NonSerialized] private Random _random = new(0);
    [NonSerialized] private float _misjudgement;
    [NonSerialized] private readonly Vector2[] _coast = new Vector2[FlightSteps];
    [NonSerialized] private readonly Vector2[] _tapNow = new Vector2[FlightSteps];
    [NonSerialized] private readonly Vector2[] _tapNext = new Vector2[FlightSteps];
    [NonSerialized] private bool _pressHeld;
    [NonSerialized] private ZarvoBall? _ball;
    [NonSerialized] private double _ballSeenAt;
    [NonSerialized] private BasketView? _leftView;
    [NonSerialized] private BasketView? _rightView;
    [NonSerialized] private Collider2D? _floor;
    [NonSerialized] private bool _floorSearched;
    [NonSerialized] private string _screen = "";
    [NonSerialized] private float _screenFor;
    [NonSerialized] private float _sincePress = ScreenPressInterval;

    /// <summary>The device the bot presses on; the host makes it the scene's input backend.</summary>
    public ManualInput Input => _input;

    /// <summary>
    /// What to do per screen, looked up by <see cref="ScreenManager.GetActiveScreenName"/>; a screen without a
    /// handler is waited out. Dialogs over a match (pause, the continue offer) are waited out too: the ball takes
    /// no taps while they are open.
    /// </summary>
    public List<ScreenHandler> ScreenHandlers { get; } =
    [
        new("", static bot => bot.PlayMatch()),
        new("GameplayScreen", AutoplayRoutes.Gameplay),
        // A new player's guided first match is played as any match: its steps wait for hops and scores.
        new("FirstMatchScreen", AutoplayRoutes.Gameplay),
        new("HomeScreen", AutoplayRoutes.Home),
        new("CustomizeScreen", AutoplayRoutes.Customize),
        new("ResultScreen", AutoplayRoutes.Result),
        new("FreeGiftScreen", AutoplayRoutes.FreeGift),
    ];

    /// <summary>
    /// How far off, as a standard deviation in world units, the bot judges the ball's horizontal place when it
    /// aims; drawn anew after every tap. Like a person it then grazes a rim or misses now and then, so a match
    /// ends once the shot timer has grown short. 0 aims every shot exactly.
    /// </summary>
    public float AimError { get; set; } = DefaultAimError;

    /// <summary>Seeds the bot's own random stream (the game's shared stream is left alone).</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    /// <summary>Extra habits for soak runs; null plays only to win.</summary>
    public RestlessHabits? Restless { get; set; }

    /// <summary>On the result screen the bot first watches the replay of the match just lost, once per match.</summary>
    public bool WatchesReplays { get; set; }

    /// <summary>The last match whose replay the bot asked for.</summary>
    public MatchReplay? WatchedReplay { get; set; }

    /// <summary>Presses made since the bot was created.</summary>
    public int Presses { get; private set; }

    /// <summary>What <see cref="PlayMatch"/> decided in its last call; None also when it could not tap at all.</summary>
    public TapReason LastDecision { get; private set; }

    protected override void Update() => Act();

    /// <summary>One frame of the bot: what Update does; a host that times the bot calls it in Update's place.</summary>
    internal void Act()
    {
        // A replay plays itself; what the bot would press now would only change its speed.
        if (ReplayDirector.IsPlaying)
        {
            if (_pressHeld)
            {
                _input.ReleaseMouse();
                _pressHeld = false;
            }
            return;
        }
        _sincePress += Time.UnscaledDeltaTime;
        var name = ScreenManager.GetActiveScreenName();
        if (name != _screen)
        {
            _screen = name;
            _screenFor = 0f;
            ScreenVisit++;
        }
        else
        {
            _screenFor += Time.UnscaledDeltaTime;
        }
        if (_pressHeld)
        {
            // The press was sampled at the start of this frame; the release lands in the next.
            _input.ReleaseMouse();
            _pressHeld = false;
            return;
        }
        if (Restless?.Act(this) == true) return;
        foreach (var handler in ScreenHandlers)
        {
            if (handler.ScreenName != name) continue;
            handler.Act(this);
            return;
        }
    }

    /// <summary>Presses the primary button at a screen pixel; it is released one frame later.</summary>
    public void PressAt(Vector2 screenPoint)
    {
        if (_pressHeld) return;
        _input.MousePosition = screenPoint;
        _input.PressMouse();
        _pressHeld = true;
        _sincePress = 0f;
        Presses++;
    }

    /// <summary>
    /// Presses the button whose object is named <paramref name="objectName"/> on the active screen, once the
    /// screen has settled. False when it is too early or there is no such button that takes a press.
    /// </summary>
    public bool PressButton(string objectName)
    {
        if (_screenFor < ScreenPressInterval || _sincePress < ScreenPressInterval) return false;
        var manager = ScreenManager.instance;
        if (manager is null) return false;
        foreach (var screen in manager.screens)
        {
            if (!screen.IsAlive() || !screen.IsActiveAndEnabled || screen.GetType().Name != _screen) continue;
            foreach (var button in screen.GetComponentsInChildren<Button>())
            {
                if (button.GameObject.Name != objectName || !button.Interactable || !button.IsActiveAndEnabled) continue;
                var rect = button.GetComponent<RectTransform>();
                if (!rect.IsAlive()) continue;
                var r = rect.GetScreenRect();
                PressAt(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
                return true;
            }
        }
        // Looked again only after another interval.
        _sincePress = 0f;
        return false;
    }

    /// <summary>Counts the changes of the active screen, so a route can do a thing once per visit.</summary>
    public int ScreenVisit { get; private set; }

    /// <summary>The screen visit in which the result screen's video offer was last taken.</summary>
    public int OfferTakenOnVisit { get; set; } = -1;

    /// <summary>The screen visit in which the free-gift screen's video spin was last tried.</summary>
    public int GiftVideoTriedOnVisit { get; set; } = -1;

    /// <summary>Presses <paramref name="button"/> once the screen has settled; false when too early or it takes no press.</summary>
    public bool PressButton(Button? button)
    {
        if (_screenFor < ScreenPressInterval || _sincePress < ScreenPressInterval) return false;
        if (!button.IsAlive() || !button.Interactable || !button.IsActiveAndEnabled) return false;
        var rect = button.GetComponent<RectTransform>();
        if (!rect.IsAlive()) return false;
        var r = rect.GetScreenRect();
        PressAt(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        return true;
    }

    /// <summary>Plays the running match: taps the ball when a jump now scores or keeps the ball in play.</summary>
    public void PlayMatch()
    {
        LastDecision = TapReason.None;
        var ball = ZarvoGame.instance?.Ball;
        if (!ball.IsAlive() || !ball.InputEnabled || !ball.Body.IsAlive() || !ball.Body.Simulated) return;
        if (!ReferenceEquals(ball, _ball))
        {
            _ball = ball;
            _ballSeenAt = Time.FixedTimeAsDouble;
            // A new match may come with a new field.
            _floorSearched = false;
        }
        // A tap in the step of the opening jump would add a second jump on top of it.
        if (Time.FixedTimeAsDouble <= _ballSeenAt) return;
        var steps = StepsInNextFrame();
        // A press in a frame without a physics step is never seen by the ball.
        if (steps < 1) return;
        LastDecision = Decide(ball, ActiveBasket(), steps);
        if (LastDecision == TapReason.None) return;
        PressAt(TapPoint(ScreenPointOf(ball.Center)));
        _misjudgement = AimError * Gaussian();
    }

    /// <summary>
    /// The decision for the coming frame, which holds <paramref name="stepsNextFrame"/> physics steps: the ball's
    /// flight is predicted without a tap, with a tap in the next step and with a tap one frame later.
    /// </summary>
    public TapReason Decide(ZarvoBall ball, BasketView? basket, int stepsNextFrame)
    {
        if (!ball.Body.IsAlive()) return TapReason.None;
        var model = FlightModel.Of(ball);
        var jump = FlightModel.JumpVelocity(ball.DesiredSpeed, ball.Angle, ZarvoBallDirection.Direction);
        var p = ball.Center + new Vector2(_misjudgement, 0f);
        var v = ball.Body.Velocity;
        var radius = BallRadius(ball);
        model.Predict(p, v, jump, 0, _coast);
        model.Predict(p, v, jump, 1, _tapNow);
        model.Predict(p, v, jump, stepsNextFrame + 1, _tapNext);
        if (!_floorSearched)
        {
            _floor = FindFloor();
            _floorSearched = true;
        }
        var floorNear = _floor.IsAlive() && Reaches(_coast, stepsNextFrame + FloorWarningSteps, _floor.Bounds.Max.Y + radius);

        if (basket is { IsUsable: true })
        {
            basket.Look();
            if (ShotJudge.Clearance(p, _coast, radius, basket) >= ShotMargin) return TapReason.None;
            var now = ShotJudge.Clearance(p, _tapNow, radius, basket);
            var later = ShotJudge.Clearance(p, _tapNext, radius, basket);
            // Of two good shots in a row the one with more room: wait while the next frame's is better.
            if (now >= ShotMargin && (!(later > now) || floorNear)) return TapReason.Shot;
            if (later >= ShotMargin && !floorNear) return TapReason.None;
            var lowest = LowestTapHeight(model, jump, radius, basket);
            if (v.Y < 0f && p.Y < lowest)
            {
                // Under the basket a jump would only knock the ball against it: wait while there is height to spare.
                var blocked = ShotJudge.BlockedOnTheWayUp(p, _tapNow, radius, basket);
                if (!blocked || floorNear || p.Y < lowest - SpareHeight) return TapReason.KeepUp;
            }
        }
        return floorNear ? TapReason.Floor : TapReason.None;
    }

    /// <summary>Below this a falling ball is tapped: a jump from here still lifts it <see cref="Headroom"/> above the rims.</summary>
    public static float LowestTapHeight(in FlightModel model, Vector2 jump, float ballRadius, BasketView basket)
    {
        var rim = 0f;
        for (var i = 0; i < basket.RimCount; i++) rim = MathF.Max(rim, basket.Rim(i).Radius);
        return basket.RingHeight + rim + ballRadius + Headroom - model.JumpRise(jump);
    }

    /// <summary>The number of physics steps the next frame will run, if it lasts as long as this one.</summary>
    public static int StepsInNextFrame()
    {
        var step = Time.FixedDeltaTime;
        // Scaled time handed to the frames so far and not yet consumed by steps.
        var pending = Time.TimeAsDouble - Time.FixedTimeAsDouble;
        var next = (double)Time.UnscaledDeltaTime * Time.TimeScale;
        return Math.Max(0, (int)Math.Floor((pending + next + 1e-6) / step));
    }

    // A standard normal draw (Box-Muller).
    private float Gaussian()
    {
        var u = 1.0 - _random.NextDouble();
        var w = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * w));
    }

    private static bool Reaches(Vector2[] path, int steps, float height)
    {
        var n = Math.Min(steps, path.Length);
        for (var i = 0; i < n; i++)
        {
            if (path[i].Y <= height) return true;
        }
        return false;
    }

    private static float BallRadius(ZarvoBall ball) => ball.Collider.IsAlive() ? ball.Collider.Bounds.Extents.X : 0f;

    private BasketView? ActiveBasket()
    {
        var manager = ZarvoBasketManager.instance;
        if (manager is null) return null;
        return ZarvoBasketManager.ActiveSide switch
        {
            Side.Left => View(ref _leftView, manager.LeftBasket),
            Side.Right => View(ref _rightView, manager.RightBasket),
            _ => null,
        };
    }

    private static BasketView? View(ref BasketView? cached, ZarvoBasket? basket)
    {
        if (!basket.IsAlive()) return null;
        if (cached is null || !ReferenceEquals(cached.Basket, basket)) cached = new BasketView(basket);
        return cached;
    }

    private Collider2D? FindFloor()
    {
        var scene = GameObject.Scene;
        if (scene is null) return null;
        // By index: the list's enumerator through the interface would be boxed.
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].CompareTag(ZarvoBall.FloorTag) && roots[i].GetComponent<Collider2D>() is { } floor) return floor;
        }
        return null;
    }

    /// <summary>
    /// Where to tap for the ball: at its place, unless a button of the HUD is there (the pause button would
    /// stop the match); the ball takes a tap anywhere on the screen.
    /// </summary>
    public static Vector2 TapPoint(Vector2 atBall)
    {
        if (!PlayerInput.IsOnButton(atBall)) return atBall;
        var mirrored = new Vector2(Screen.Width - atBall.X, atBall.Y);
        if (!PlayerInput.IsOnButton(mirrored)) return mirrored;
        return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f);
    }

    private static Vector2 ScreenPointOf(Vector2 world)
    {
        var camera = Camera.Main;
        if (!camera.IsAlive()) return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}
