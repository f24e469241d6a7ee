using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// Judges a predicted flight against one basket: does it drop through the score trigger, and how closely does it
/// pass the rims and boards. The basket's places are those of its last <see cref="BasketView.Look"/>.
/// </summary>
internal static class ShotJudge
{
    // A step longer than this is the wrap, not a movement: no segment is drawn across the field.
    private const float WrapJump = 1f;

    /// <summary>
    /// The least room, in world units, that the flight keeps between the ball and the basket's rims and boards
    /// until it has dropped through the score trigger from above and below the rims; NaN when it does not score
    /// that way (it misses the trigger, or rises into the ring from below, where the net is).
    /// </summary>
    public static float Clearance(Vector2 start, ReadOnlySpan<Vector2> path, float ballRadius, BasketView basket)
    {
        var trigger = basket.Trigger;
        var line = trigger.Center.Y;
        var ring = basket.RingHeight;
        var (rimLeft, rimRight, rimRadius) = (basket.RimLeft, basket.RimRight, basket.RimRadius);
        var least = float.PositiveInfinity;
        var scored = false;
        var a = start;
        foreach (var b in path)
        {
            var wrapped = MathF.Abs(b.X - a.X) > WrapJump;
            if (wrapped) a = b;
            if (!scored && a.Y < ring && b.Y >= ring && b.X > rimLeft - ballRadius && b.X < rimRight + ballRadius)
                return float.NaN;
            least = MathF.Min(least, Room(a, b, ballRadius, basket));
            if (!scored && a.Y >= line && b.Y < line)
            {
                var t = (a.Y - line) / (a.Y - b.Y);
                var x = a.X + (b.X - a.X) * t;
                scored = x >= trigger.Min.X && x <= trigger.Max.X;
            }
            // Below the rims nothing is left to touch but the net, which gives way.
            if (scored && b.Y < ring - ballRadius - rimRadius) return least;
            a = b;
        }
        return scored ? least : float.NaN;
    }

    /// <summary>
    /// Whether the flight, on its way up, touches a rim or a board or rises into the ring from below (where the
    /// net hangs). What it meets on the way down does not count: the ball is tapped again before it falls far.
    /// </summary>
    public static bool BlockedOnTheWayUp(Vector2 start, ReadOnlySpan<Vector2> path, float ballRadius, BasketView basket)
    {
        var ring = basket.RingHeight;
        var (rimLeft, rimRight) = (basket.RimLeft, basket.RimRight);
        var a = start;
        foreach (var b in path)
        {
            if (b.Y < a.Y) return false;
            if (MathF.Abs(b.X - a.X) > WrapJump) a = b;
            if (Room(a, b, ballRadius, basket) < 0f) return true;
            if (a.Y < ring && b.Y >= ring && b.X > rimLeft - ballRadius && b.X < rimRight + ballRadius) return true;
            a = b;
        }
        return false;
    }

    /// <summary>Room between the ball moving from a to b and the nearest rim or board; negative when they overlap.</summary>
    public static float Room(Vector2 a, Vector2 b, float ballRadius, BasketView basket)
    {
        var least = float.PositiveInfinity;
        for (var i = 0; i < basket.RimCount; i++)
        {
            var (center, radius) = basket.Rim(i);
            least = MathF.Min(least, SegmentDistance(center, a, b) - radius - ballRadius);
        }
        // Boards are thicker than one step of the ball, so the end of each step is enough.
        for (var i = 0; i < basket.BoardCount; i++) least = MathF.Min(least, BoxDistance(b, basket.Board(i)) - ballRadius);
        return least;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float BoxDistance(Vector2 p, Bounds2D box)
    {
        var dx = MathF.Max(0f, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        var dy = MathF.Max(0f, MathF.Max(box.Min.Y - p.Y, p.Y - box.Max.Y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
