using System.Numerics;
using Zarvo.Desktop.Autoplay;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>
/// A ball tuned like the game's and one basket on a side wall as the field lays it out (two circular rims
/// tagged "Ring", a board tagged "Sheet" behind the ring, the score trigger under it), a floor, the match
/// singletons that turn taps into jumps and count scores, and a bot whose device is the scene's input.
/// </summary>
internal sealed class ShotFixture
{
    public const float Speed = 8.4f;
    public const float AngleDegrees = 17f;
    public const float GravityScale = 1.65f;
    public const float BallRadius = 0.3f;
    public const float RingX = 2.45f;
    public const float RingHalfWidth = 0.52f;
    public const float RimRadius = 0.07f;
    public const float FloorTop = -5.2f;

    public required ZarvoBall Ball { get; init; }
    public required BasketView Basket { get; init; }
    public required AutoplayBot Bot { get; init; }
    public required Vector2 Ring { get; init; }

    /// <summary>
    /// Builds the fixture with the basket on the <paramref name="side"/> wall and its ring at
    /// <paramref name="ringHeight"/>; the ball's opening jump comes with the first step.
    /// </summary>
    public static ShotFixture Build(Scene scene, float ringHeight, Vector2 ballAt, Side side = Side.Right)
    {
        ZarvoBasket basket;
        ZarvoBall ball;
        AutoplayBot bot;
        using (scene.BeginLoad())
        {
            var match = new GameObject("Match");
            match.AddComponent<PlayerInput>();
            match.AddComponent<ZarvoBallDirection>();
            match.AddComponent<ScoreCounter>();

            var floor = new GameObject("Floor") { Tag = ZarvoBall.FloorTag };
            floor.Transform.Position = new Vector3(0f, FloorTop - 1f, 0f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 2f);

            basket = BuildBasket(new Vector2(Wall(side) * RingX, ringHeight), Wall(side));

            var ballObject = new GameObject("Ball");
            ballObject.Transform.Position = new Vector3(ballAt, 0f);
            var body = ballObject.AddComponent<Rigidbody2D>();
            body.GravityScale = GravityScale;
            body.IsBullet = true;
            var collider = ballObject.AddComponent<CircleCollider2D>();
            collider.Radius = BallRadius;
            ball = ballObject.AddComponent<ZarvoBall>();
            ball.Body = body;
            ball.Collider = collider;
            ball.DesiredSpeed = Speed;
            ball.Angle = AngleDegrees;
            ball.DesiredAngularVelocity = 300f;

            bot = new GameObject("Bot").AddComponent<AutoplayBot>();
            bot.AimError = 0f;
        }
        scene.InputBackend = bot.Input;
        return new ShotFixture { Ball = ball, Basket = new BasketView(basket), Bot = bot, Ring = new Vector2(Wall(side) * RingX, ringHeight) };
    }

    private static float Wall(Side side) => side == Side.Left ? -1f : 1f;

    private static ZarvoBasket BuildBasket(Vector2 ring, float wall)
    {
        var root = new GameObject("Basket");
        root.Transform.Position = new Vector3(ring, 0f);
        var controller = new AnimatorController("Basket");
        controller.AddBool("IsVisible");
        controller.AddState("Idle");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        foreach (var (name, x) in new[] { ("Back rim", wall * RingHalfWidth), ("Front rim", -wall * RingHalfWidth) })
        {
            var rim = new GameObject(name, root.Transform) { Tag = ScoreBonusChecker.RingTag };
            rim.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            rim.AddComponent<CircleCollider2D>().Radius = RimRadius;
        }
        var board = new GameObject("Board", root.Transform) { Tag = ScoreBonusChecker.BoardTag };
        board.Transform.LocalPosition = new Vector3(wall * 0.74f, 0.45f, 0f);
        board.AddComponent<BoxCollider2D>().Size = new Vector2(0.14f, 1.5f);

        var triggerObject = new GameObject("Score trigger", root.Transform);
        triggerObject.Transform.LocalPosition = new Vector3(0f, -0.28f, 0f);
        var box = triggerObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f * RingHalfWidth - 0.3f, 0.36f);
        box.IsTrigger = true;
        var trigger = triggerObject.AddComponent<ScoreTrigger>();
        trigger.Collider = box;

        // No managed colliders: the basket's parts stay in play although it starts hidden.
        var basket = root.AddComponent<ZarvoBasket>();
        basket.Animator = animator;
        trigger.Basket = basket;
        return basket;
    }

    /// <summary>Puts the ball somewhere with a velocity, without a jump.</summary>
    public void Place(Vector2 at, Vector2 velocity)
    {
        Ball.Transform.Position = new Vector3(at, 0f);
        Ball.Body!.Velocity = velocity;
        Ball.Body.AngularVelocity = 0f;
    }
}
