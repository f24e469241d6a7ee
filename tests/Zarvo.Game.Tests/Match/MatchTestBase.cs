using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

/// <summary>
/// Small real-physics fixtures for the match: a floor, a ball, a score trigger, and taps through a
/// <see cref="ManualInput"/>. One frame of <see cref="Step"/> seconds runs exactly one physics step.
/// </summary>
public abstract class MatchTestBase : GameTestBase
{
    protected const float Step = 0.02f;
    internal const float BallRadius = 0.3f;

    protected MatchTestBase()
    {
        Physics2D.Reset();
        // Static match state outlives every scene.
        ZarvoBallDirection.Direction = Direction.LeftToRight;
        ZarvoBasketManager.ActiveSide = Side.None;
        Scene.InputBackend = Device;
    }

    protected ManualInput Device { get; } = new();

    protected static Vector2 Gravity => Physics2D.Gravity;

    protected void Steps(int count)
    {
        for (var i = 0; i < count; i++) Scene.Frame(Step);
    }

    /// <summary>A tap that lands in the next frame.</summary>
    protected void Tap() => Device.Click(new Vector2(200, 400));

    /// <summary>A static floor tagged "Floor" whose top is at <paramref name="top"/>.</summary>
    internal static BoxCollider2D Floor(float top = 0f)
    {
        var go = new GameObject("Floor") { Tag = ZarvoBall.FloorTag };
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40f, 1f);
        return box;
    }

    /// <summary>A static box with a tag (a ring or a board stand-in).</summary>
    internal static BoxCollider2D Block(string tag, Vector2 center, Vector2 size)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>The ball object as a template would hold it: body, collider and the ball component wired up.</summary>
    internal static ZarvoBall BallObject(GameObject go, float speed, float angle, float spin, float gravityScale)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.AngularDamping = 0f;
        rb.GravityScale = gravityScale;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = BallRadius;
        var ball = go.AddComponent<ZarvoBall>();
        ball.Body = rb;
        ball.Collider = collider;
        ball.DesiredSpeed = speed;
        ball.Angle = angle;
        ball.DesiredAngularVelocity = spin;
        return ball;
    }

    /// <summary>A ball in the scene, woken with every field set. Its opening jump comes with the next step.</summary>
    protected ZarvoBall Ball(Vector2 at, float speed = 8f, float angle = 20f, float spin = 360f, float gravityScale = 1f)
    {
        ZarvoBall ball;
        using (Scene.BeginLoad())
        {
            var go = new GameObject("Ball");
            go.Transform.Position = new Vector3(at, 0f);
            ball = BallObject(go, speed, angle, spin, gravityScale);
        }
        return ball;
    }

    /// <summary>A score trigger of the given size centred at <paramref name="center"/>.</summary>
    internal static ScoreTrigger Trigger(Vector2 center, Vector2 size, ZarvoBasket? basket = null)
    {
        var go = new GameObject("Score trigger");
        go.Transform.Position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        var trigger = go.AddComponent<ScoreTrigger>();
        trigger.Collider = box;
        trigger.Basket = basket;
        return trigger;
    }

    /// <summary>Puts the ball somewhere at rest, without a jump (so its shot marks stay as they are).</summary>
    internal static void Place(ZarvoBall ball, Vector2 at, Vector2 velocity = default)
    {
        ball.Transform.Position = new Vector3(at, 0f);
        ball.Body!.Velocity = velocity;
        ball.Body.AngularVelocity = 0f;
    }

    /// <summary>Runs steps until <paramref name="done"/> holds; fails after <paramref name="limit"/> steps.</summary>
    protected void StepUntil(Func<bool> done, int limit = 500, string what = "the condition")
    {
        for (var i = 0; i < limit; i++)
        {
            if (done()) return;
            Scene.Frame(Step);
        }
        Assert.Fail($"{what} did not happen within {limit} steps");
    }
}
