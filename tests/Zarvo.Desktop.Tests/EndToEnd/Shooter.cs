using System.Diagnostics;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// Plays a match from the pictures alone, as a person watching the screen: keeps the ball in the air with taps
/// and, when a tap now would drop it through the lit ring from above, taps then. The ball's flight between taps
/// is the game's own: the jump replaces the velocity, then gravity alone acts until something is hit.
/// </summary>
public sealed class Shooter(GameWindow window, Action<string> trace)
{
    // From the pointer press to the physics step that takes it: starting xdotool, the next frame's input poll,
    // the next fixed step. A guess; the aim leaves room on both sides of it.
    private const float TapLatency = 0.035f;

    private static readonly float _gravity = Physics2D.DefaultGravity.Y * BallTemplateBuilder.GravityScale;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Process? _tap;
    private float _lastTap = -1f;

    public int Taps { get; private set; }

    /// <summary>Pictures in which the ball was seen to move, each one a chance to aim.</summary>
    public int Pictures { get; private set; }

    public static Vector2 Jump(int direction)
    {
        var (sin, cos) = MathF.SinCos(BallTemplateBuilder.JumpAngle * MathF.PI / 180f);
        return new Vector2(direction * sin, cos) * BallTemplateBuilder.JumpSpeed;
    }

    /// <summary>
    /// Taps until the lit basket changes side (a score) or the time runs out; returns whether it scored. The
    /// pointer stays where it was put, over the field.
    /// </summary>
    public bool PlayUntilScore(int wall, float ringY, TimeSpan timeout)
    {
        (float T, Vector2 P)? previous = null;
        while (_clock.Elapsed < timeout)
        {
            var t0 = Now;
            var image = window.Capture();
            var t = (t0 + Now) / 2f;
            var basket = Court.FindBasket(image);
            if (basket is { } b && b.Wall != wall)
            {
                trace($"{t:0.000} scored: the {(b.Wall < 0 ? "left" : "right")} basket is lit at {b.RingHeight:0.00}");
                Finish();
                return true;
            }
            if (Court.FindBall(image) is not { } ball) continue;
            if (_tap is { HasExited: false } || t < _lastTap + 0.15f)
            {
                previous = null;
                continue;
            }
            if (previous is not { } p || t - p.T < 0.015f || t - p.T > 0.2f)
            {
                previous = (t, ball);
                continue;
            }

            // Two pictures of one frame: the window had not drawn again yet. A ball that stays put for longer rests.
            var still = Vector2.Distance(ball, p.P) * Places.PixelsPerUnit < 0.5f;
            if (still && t - p.T < 0.25f) continue;
            var dt = t - p.T;
            var velocity = still ? Vector2.Zero : (ball - p.P) / dt + new Vector2(0f, 0.5f * _gravity * dt);
            previous = (t, ball);
            Pictures++;
            var fireIn = Aim(ball, velocity, Now - t + TapLatency, wall, ringY);
            if (fireIn is { } wait)
            {
                trace($"{t:0.000} shot: ball {ball.X:0.00},{ball.Y:0.00} v {velocity.X:0.00},{velocity.Y:0.00}, tap in {wait:0.000}");
                if (wait > 0f) Thread.Sleep(TimeSpan.FromSeconds(wait));
                Tap();
            }
            else if (KeepUp(ball, velocity, wall, ringY))
            {
                trace($"{t:0.000} keep up: ball {ball.X:0.00},{ball.Y:0.00} v {velocity.X:0.00},{velocity.Y:0.00}");
                Tap();
            }
        }
        Finish();
        return false;
    }

    private float Now => (float)_clock.Elapsed.TotalSeconds;

    private void Tap()
    {
        _tap?.Dispose();
        _tap = window.TapInBackground();
        _lastTap = Now;
        Taps++;
    }

    private void Finish()
    {
        _tap?.WaitForExit();
        _tap?.Dispose();
        _tap = null;
    }

    /// <summary>
    /// Seconds to wait before a tap that scores, or null. The ball flies freely from where it is; a tap is good
    /// when taps a little earlier and later score too, so the guessed latency can be off either way.
    /// </summary>
    private static float? Aim(Vector2 ball, Vector2 velocity, float soonest, int wall, float ringY)
    {
        const float step = 0.005f, room = 0.025f, look = 0.09f;
        for (var delay = soonest; delay < soonest + look; delay += step)
        {
            var ok = true;
            for (var d = delay - room; d <= delay + room + 1e-4f && ok; d += step)
            {
                var at = ball + velocity * d + new Vector2(0f, 0.5f * _gravity * d * d);
                ok = at.Y > FieldLayout.FloorTop + FieldLayout.BallRadius && Scores(at, wall, ringY, margin: 0.03f);
            }
            if (ok) return delay - soonest;
        }
        return null;
    }

    /// <summary>
    /// A tap to keep the ball up: when it falls below the ring, unless it is right under the ring (where a jump
    /// would run into the net), and whenever it lies on the floor.
    /// </summary>
    private static bool KeepUp(Vector2 ball, Vector2 velocity, int wall, float ringY)
    {
        var onFloor = ball.Y < FieldLayout.FloorTop + FieldLayout.BallRadius + 0.15f && MathF.Abs(velocity.Y) < 1.5f;
        if (onFloor) return true;
        if (velocity.Y > 0f || ball.Y > ringY - 0.3f) return false;
        var underRing = MathF.Abs(ball.X - wall * FieldLayout.RingX) < FieldLayout.RingHalfWidth + 0.5f;
        return !underRing || ball.Y < FieldLayout.FloorTop + 1f;
    }

    /// <summary>
    /// Whether a tap with the ball at <paramref name="from"/> drops it through the ring from above while keeping
    /// <paramref name="margin"/> clear of both rims and the board.
    /// </summary>
    public static bool Scores(Vector2 from, int wall, float ringY, float margin)
    {
        var jump = Jump(wall);
        var ringX = wall * FieldLayout.RingX;
        var rims = new[] { new Vector2(ringX - FieldLayout.RingHalfWidth, ringY), new Vector2(ringX + FieldLayout.RingHalfWidth, ringY) };
        var board = new Vector2(wall * (FieldLayout.RingX + FieldLayout.BoardOffset), ringY + FieldLayout.BoardHeight / 2f - 0.3f);
        var boardHalf = new Vector2(BasketBuilder.BoardThickness, FieldLayout.BoardHeight) / 2f;
        var r = FieldLayout.BallRadius;
        var previous = from;
        for (var t = 0.005f; t < 2f; t += 0.005f)
        {
            var p = from + jump * t + new Vector2(0f, 0.5f * _gravity * t * t);
            if (MathF.Abs(p.X) > FieldLayout.HalfWidth) return false;
            foreach (var rim in rims)
            {
                if (Vector2.Distance(p, rim) < r + BasketBuilder.RimRadius + margin) return false;
            }
            var outside = Vector2.Max(Vector2.Abs(p - board) - boardHalf, Vector2.Zero);
            if (outside.Length() < r + margin) return false;
            var inside = p.X > rims[0].X && p.X < rims[1].X;
            if (previous.Y < ringY && p.Y >= ringY && inside) return false;
            if (previous.Y >= ringY && p.Y < ringY) return inside;
            previous = p;
        }
        return false;
    }
}
