using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// The ball's free flight, stepped the way the game steps it: in each physics step the ball first takes a tap
/// (its velocity becomes the jump), then wraps when it has passed an edge of the field, then the physics adds
/// gravity to the velocity and the velocity to the position. Contacts are not modelled.
/// </summary>
/// <param name="Gravity">Acceleration of the ball's body: the world's gravity times the body's gravity scale.</param>
/// <param name="Step">The physics step in seconds.</param>
/// <param name="WrapWidth">The ball wraps when |x| passes this.</param>
/// <param name="WrapThreshold">How far inside the opposite edge a wrapped ball reappears.</param>
internal readonly record struct FlightModel(Vector2 Gravity, float Step, float WrapWidth, float WrapThreshold)
{
    /// <summary>The model of a ball of the running game; read every frame, since a test or a skin may change them.</summary>
    public static FlightModel Of(ZarvoBall ball)
    {
        var scale = ball.Body.IsAlive() ? ball.Body.GravityScale : 1f;
        return new FlightModel(Physics2D.Gravity * scale, Time.FixedDeltaTime, ball.WrapWidth, ball.WrapThreshold);
    }

    /// <summary>The velocity a tap gives: <paramref name="speed"/> tilted from the vertical by the angle towards the travel direction.</summary>
    public static Vector2 JumpVelocity(float speed, float angleDegrees, Direction direction)
    {
        var s = direction == Direction.LeftToRight ? 1f : -1f;
        var (sin, cos) = MathF.SinCos(angleDegrees * (MathF.PI / 180f));
        return new Vector2(s * sin, cos) * speed;
    }

    /// <summary>The height a jump rises above the point where it starts.</summary>
    public float JumpRise(Vector2 jump) => Gravity.Y < 0f && jump.Y > 0f ? jump.Y * jump.Y / (-2f * Gravity.Y) : 0f;

    /// <summary>
    /// Fills <paramref name="path"/> with the ball's centre after each coming physics step. With a
    /// <paramref name="jumpStep"/> of 1 or more the jump replaces the velocity in that step (1 = the next step);
    /// 0 means no tap.
    /// </summary>
    public void Predict(Vector2 position, Vector2 velocity, Vector2 jump, int jumpStep, Span<Vector2> path)
    {
        var p = position;
        var v = velocity;
        for (var i = 0; i < path.Length; i++)
        {
            if (i + 1 == jumpStep) v = jump;
            p = Wrap(p);
            v += Gravity * Step;
            p += v * Step;
            path[i] = p;
        }
    }

    /// <summary>Where the ball stands after the wrap check of one step.</summary>
    public Vector2 Wrap(Vector2 p)
    {
        if (p.X >= -WrapWidth && p.X <= WrapWidth) return p;
        var s = p.X >= 0f ? 1f : -1f;
        var d = MathF.Min(MathF.Abs(p.X), WrapWidth - WrapThreshold);
        return new Vector2(-s * d, p.Y);
    }
}
