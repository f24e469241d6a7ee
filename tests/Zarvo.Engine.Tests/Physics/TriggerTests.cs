/*
 * Checks that trigger colliders report one enter and one exit per overlap, however the overlap
 * begins or ends, and do not stop the body. Each test lets balls meet a trigger box while the
 * ContactLog on both sides records the events, then compares the order of the kinds. The logs fill
 * only as Steps runs, so a change made between steps shows up in them after the next call.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    [Fact]
    public void A_body_falling_through_a_trigger_enters_then_leaves_once_and_is_not_stopped()
    {
        var trigger = Box(new Vector2(0f, 2f), new Vector2(1f, 0.5f), "Hoop", trigger: true);
        var ball = Ball(new Vector2(0f, 4f));
        var ballLog = LogOf(ball);
        var hoopLog = LogOf(trigger);
        float? yAtEnter = null;
        float? yAtExit = null;
        // Notes the ball's height at the moment of each event, since the log entries are checked
        // only for kind and name.
        hoopLog.onEvent = (_, kind, _, _) =>
        {
            if (kind == "TriggerEnter") yAtEnter = ball.Position.Y;
            if (kind == "TriggerExit") yAtExit = ball.Position.Y;
        };

        Steps(80);

        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, hoopLog.Kinds);
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, ballLog.Kinds);
        Assert.All(hoopLog.entries, e => Assert.Equal("Ball", e.Other));
        Assert.All(ballLog.entries, e => Assert.Equal("Hoop", e.Other));
        // Reported one step after the overlap begins and ends, as Aether does.
        Assert.InRange(yAtEnter!.Value, 2.25f + 0.12f - 0.3f, 2.25f + 0.12f);
        Assert.InRange(yAtExit!.Value, 1.75f - 0.12f - 0.3f, 1.75f - 0.12f);
        Assert.True(ball.Position.Y < 0f);
    }

    /// <summary>
    /// Ball and line overlap along 0.24 + 0.02 = 0.26 units of the path. At speed 2 a step covers
    /// 0.04, but from 20 on it covers 0.4 or more, so a ball can be above the line after one step
    /// and below it after the next.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_fast_body_through_a_thin_trigger_always_enters_once_then_leaves_once(float speed)
    {
        Physics2D.Gravity = Vector2.Zero;
        var line = Box(new Vector2(0f, 0f), new Vector2(200f, 0.02f), "Line", trigger: true);
        const int passes = 40;
        var travel = speed * Dt;
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < passes; i++)
        {
            // Each pass starts at another phase of the step relative to the line.
            var ball = Ball(new Vector2(i * 1.5f - 30f, 1f + travel * i / passes), name: $"Ball{i}");
            ball.Velocity = new Vector2(0f, -speed);
            balls.Add(ball);
        }

        // Enough steps for 3 units of travel plus five spare. At speed 20 that is 8 + 5 = 13 steps
        // or 5.2 units, which takes even the highest start, just under 1.4, well below -1.
        Steps((int)MathF.Ceiling(3f / travel) + 5);

        Assert.All(balls, b => Assert.True(b.Position.Y < -1f));
        var lineLog = LogOf(line);
        foreach (var ball in balls)
        {
            Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, lineLog.entries.Where(e => e.Other == ball.Name).Select(e => e.Kind));
            Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, LogOf(ball).Kinds);
        }
    }

    [Fact]
    public void A_trigger_crossing_respects_categories()
    {
        Physics2D.Gravity = Vector2.Zero;
        var line = Box(Vector2.Zero, new Vector2(4f, 0.02f), "Line", trigger: true);
        // Every category but 2, the only one the ghost is in.
        line.CollidesWith = ~2;
        var ghost = Ball(new Vector2(0f, 1f), name: "Ghost");
        ghost.GetComponent<CircleCollider2D>()!.CollisionCategories = 2;
        // The ghost moves 0.8 per step, from 0.2 to -0.6 across the line, so no step ends in an
        // overlap and only the handling of crossings could wrongly report it.
        ghost.Velocity = new Vector2(0f, -40f);

        Steps(10);

        Assert.True(ghost.Position.Y < -1f);
        Assert.Empty(LogOf(line).entries);
    }

    public enum Leave { DestroyBall, DisableBallCollider, DeactivateTrigger, MakeTriggerSolid }

    [Theory]
    [InlineData(Leave.DestroyBall, "TriggerExit")]
    [InlineData(Leave.DisableBallCollider, "TriggerExit")]
    [InlineData(Leave.DeactivateTrigger, "TriggerExit")]
    [InlineData(Leave.MakeTriggerSolid, "TriggerExit,Enter,Stay,Stay,Stay")]
    public void A_body_that_stops_overlapping_without_moving_out_still_ends_the_overlap(Leave how, string after)
    {
        Physics2D.Gravity = Vector2.Zero;
        var trigger = Box(Vector2.Zero, new Vector2(2f, 2f), "Zone", trigger: true);
        var ball = Ball(Vector2.Zero);
        Steps(3);
        Assert.Equal(new[] { "TriggerEnter" }, LogOf(trigger).Kinds);

        switch (how)
        {
            case Leave.DestroyBall: EngineObject.Destroy(ball.GameObject); break;
            case Leave.DisableBallCollider: ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case Leave.DeactivateTrigger: trigger.GameObject.SetActive(false); break;
            case Leave.MakeTriggerSolid: trigger.IsTrigger = false; break;
        }
        Steps(3);

        // The side that is still there hears about it.
        var watcher = how == Leave.DeactivateTrigger ? LogOf(ball) : LogOf(trigger);
        // Skips the TriggerEnter checked above. In the solid case the order matters: the trigger
        // overlap has to end before the ordinary contact begins.
        Assert.Equal(after.Split(','), watcher.Kinds.Skip(1));
    }
}
