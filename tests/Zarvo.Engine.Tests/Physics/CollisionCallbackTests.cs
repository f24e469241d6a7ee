/*
 * Checks which collision call-backs objects receive, in which frame, and with what data. Most
 * tests drop a ball on a floor with Steps and then read the ContactLog on either side, whose
 * entries keep the kind, the frame and the contact values. Where a test must act or look inside a
 * call-back, it sets the log's onEvent handler before stepping. The order relied on is Enter and
 * Stay in the frame of first touch, Stay in later frames, and Exit in the step after the contact
 * is lost.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class CollisionCallbackTests : PhysicsTestBase
{
    [Fact]
    public void A_resting_ball_gets_enter_then_a_stay_in_every_step_even_asleep_and_exit_when_lifted()
    {
        var floor = Floor();
        var ball = Ball(new Vector2(0f, 1.2f));
        var ballLog = LogOf(ball);
        var floorLog = LogOf(floor);

        // Long enough for the ball to land, come to rest and fall asleep, which the next assertion
        // requires; without the sleep the test would not cover Stay for a sleeping body.
        Steps(120);

        Assert.True(ball.IsSleeping);
        var enter = Assert.Single(ballLog.entries, e => e.Kind == "Enter");
        Assert.Equal(new[] { "Enter", "Stay" }, ballLog.KindsIn(enter.Frame));
        // Goes through the frames one by one, so a frame with a missing or doubled Stay fails,
        // which a total count could hide.
        for (var frame = enter.Frame + 1; frame <= Time.FrameCount; frame++)
            Assert.Equal(new[] { "Stay" }, ballLog.KindsIn(frame));
        Assert.All(ballLog.entries, e => Assert.Equal("Floor", e.Other));
        Assert.Equal(ballLog.Kinds, floorLog.Kinds);
        Assert.All(floorLog.entries, e => Assert.Equal("Ball", e.Other));

        ball.Position = new Vector2(0f, 3f);
        // Taken after the position is set, so only entries from later steps are compared: setting
        // the position sends nothing by itself that counts here. From y = 3 the ball cannot be
        // back on the floor within 10 steps, so Exit stands alone.
        var lifted = Time.FrameCount;
        Steps(10);
        Assert.Equal(new[] { "Exit" }, ballLog.entries.Where(e => e.Frame > lifted).Select(e => e.Kind));
        Assert.Equal(new[] { "Exit" }, floorLog.entries.Where(e => e.Frame > lifted).Select(e => e.Kind));
    }

    /// <summary>
    /// A circle touches the flat floor in one point, a box lying on it in two, at the ends of its
    /// lower edge.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Contacts_carry_the_other_side_points_normals_into_the_receiver_and_relative_velocity(bool box, int points)
    {
        var floor = Floor();
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        Collider2D own = box
            ? go.AddComponent<BoxCollider2D>()
            : go.AddComponent<CircleCollider2D>();
        if (own is CircleCollider2D circle) circle.Radius = 0.2f;
        else ((BoxCollider2D)own).Size = new Vector2(0.4f, 0.4f);
        Collision2D? seen = null;
        var ownEnter = new List<(Collider2D Collider, Collider2D Own, Rigidbody2D? Rigidbody, Rigidbody2D? OwnBody, GameObject Other, int Count)>();
        var log = go.AddComponent<ContactLog>();
        // The values are copied out while the call-back runs, because the collision object is
        // reused afterwards. The reference itself is kept only to look at its state later.
        log.onEvent = (_, kind, c, _) =>
        {
            if (kind != "Enter") return;
            seen = c;
            ownEnter.Add((c!.Collider, c.OtherCollider, c.Rigidbody, c.OtherRigidbody, c.GameObject, c.ContactCount));
            Assert.Throws<ArgumentOutOfRangeException>(() => c.GetContact(c.ContactCount));
        };

        Steps(40);

        var (collider, ownCollider, otherBody, ownBody, otherObject, count) = Assert.Single(ownEnter);
        Assert.Same(floor, collider);
        Assert.Same(own, ownCollider);
        Assert.Null(otherBody);
        Assert.Same(rb, ownBody);
        Assert.Same(floor.GameObject, otherObject);
        Assert.Equal(points, count);

        var ballEnter = log.entries.First(e => e.Kind == "Enter");
        var floorEnter = LogOf(floor).entries.First(e => e.Kind == "Enter");
        Assert.Equal(0f, ballEnter.Normal.X, 3);
        // The ball lies above the floor, so the normal into the ball points up and the one into
        // the floor points down.
        Assert.Equal(1f, ballEnter.Normal.Y, 3);
        Assert.Equal(-1f, floorEnter.Normal.Y, 3);
        Assert.Equal(0.5f, ballEnter.Point.Y, 1);
        Assert.Equal(ballEnter.Point, floorEnter.Point);
        // The ball fell about a metre: it met the floor at some 4 units/s.
        Assert.InRange(ballEnter.RelativeVelocity.Y, 3f, 5f);
        // The velocity is the other side's minus the receiver's own. For the ball falling at about
        // -4 on a still floor that is 0 - (-4) = 4, and for the floor it is -4.
        Assert.Equal(-ballEnter.RelativeVelocity, floorEnter.RelativeVelocity);
        // The object handed to the call-back went back to the pool afterwards.
        Assert.Null(seen!.Rigidbody);
        // The count was 1 or 2 inside the handler, so zero shows that the object has been cleared.
        Assert.Equal(0, seen.ContactCount);
    }

    /// <summary>
    /// With the collider on the body's own object, both logs are the same one, and a single Enter
    /// shows that the object is not called twice. With the collider on a child, the child and the
    /// body's object get one each.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Call_backs_reach_the_collider_object_and_the_body_object_once_each_and_skip_disabled_behaviours(bool colliderOnChild)
    {
        Floor();
        var ballObject = new GameObject("Ball");
        ballObject.Transform.Position = new Vector3(0f, 1.2f, 0f);
        ballObject.AddComponent<Rigidbody2D>();
        var bodyLog = ballObject.AddComponent<ContactLog>();
        var muted = ballObject.AddComponent<ContactLog>();
        muted.Enabled = false;
        var shapeObject = colliderOnChild ? new GameObject("Shell", ballObject.Transform) : ballObject;
        shapeObject.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var shapeLog = colliderOnChild ? shapeObject.AddComponent<ContactLog>() : bodyLog;

        Steps(30);

        Assert.Single(bodyLog.entries, e => e.Kind == "Enter");
        Assert.Single(shapeLog.entries, e => e.Kind == "Enter");
        Assert.Equal(bodyLog.Kinds, shapeLog.Kinds);
        Assert.Empty(muted.entries);
    }

    /// <summary>
    /// The first two end the ball's body for good; the other four only take its shape out of the
    /// world and leave the body in place, which the body count at the end tells apart.
    /// </summary>
    public enum Removal { DestroyObject, DestroyObjectImmediately, DisableBody, NotSimulated, DisableCollider, DeactivateObject }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyObjectImmediately)]
    [InlineData(Removal.DisableBody)]
    [InlineData(Removal.NotSimulated)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    public void A_handler_may_remove_its_own_body_and_the_other_side_gets_one_exit_in_the_next_step(Removal how)
    {
        using var logSink = new CapturingLogSink();
        var floor = Floor();
        var ball = Ball(new Vector2(0f, 1.2f));
        var shape = ball.GetComponent<CircleCollider2D>()!;
        // The removal happens in the middle of delivering Enter, while the floor's call-backs for
        // the same contact must still arrive.
        LogOf(ball).onEvent = (_, kind, _, _) =>
        {
            if (kind != "Enter") return;
            switch (how)
            {
                case Removal.DestroyObject: EngineObject.Destroy(ball.GameObject); break;
                case Removal.DestroyObjectImmediately: EngineObject.DestroyImmediate(ball.GameObject); break;
                case Removal.DisableBody: ball.Enabled = false; break;
                case Removal.NotSimulated: ball.Simulated = false; break;
                case Removal.DisableCollider: ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
                case Removal.DeactivateObject: ball.GameObject.SetActive(false); break;
            }
        };

        Steps(60);

        Assert.Empty(logSink.Errors);
        var floorLog = LogOf(floor);
        var enter = Assert.Single(floorLog.entries, e => e.Kind == "Enter");
        // The floor's sequence is the same for all six ways: the touch frame is completed with
        // Enter and Stay, Exit follows one frame later, and the total of three rules out anything
        // after that.
        Assert.Equal(new[] { "Enter", "Stay" }, floorLog.KindsIn(enter.Frame));
        Assert.Equal(new[] { "Exit" }, floorLog.KindsIn(enter.Frame + 1));
        Assert.Equal(3, floorLog.entries.Count);
        Assert.False(shape.IsInWorld);
        // One is the floor's body alone; two means that the ball's body is still counted, though
        // its shape has left.
        Assert.Equal(how is Removal.DestroyObject or Removal.DestroyObjectImmediately ? 1 : 2, World.BodyCount);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_still_gets_its_call_back()
    {
        using var logSink = new CapturingLogSink();
        var floor = Floor();
        var ball = Ball(new Vector2(0f, 0.8f));
        // Throws for all kinds of event, so Stay is interrupted as well as Enter, and the floor
        // must nevertheless receive both.
        LogOf(ball).onEvent = (_, kind, _, _) => throw new InvalidOperationException("boom in " + kind);

        Steps(20);

        Assert.Contains(logSink.Errors, e => e.Contains("OnCollisionEnter2D") && e.Contains("boom in Enter"));
        Assert.Contains("Enter", LogOf(floor).Kinds);
        Assert.Contains("Stay", LogOf(floor).Kinds);
    }

    /// <summary>
    /// Both directions must agree: the ball's category must be in the floor's mask and the floor's
    /// category in the ball's mask. In the second row 1 &amp; ~1 = 0, so they pass through each
    /// other; in the last, 4 &amp; 4 and 2 &amp; 6 are both non-zero, so they meet.
    /// </summary>
    [Theory]
    [InlineData(1, ~0, 2, ~0, true)]
    [InlineData(1, ~0, 2, ~1, false)]
    [InlineData(1, 1, 2, ~0, false)]
    [InlineData(4, 4 | 2, 2, 4, true)]
    public void Categories_and_masks_decide_which_colliders_meet(int ballCategory, int ballMask, int floorCategory, int floorMask, bool meet)
    {
        var floor = Floor();
        floor.CollisionCategories = floorCategory;
        floor.CollidesWith = floorMask;
        var ball = Ball(new Vector2(0f, 1f));
        var shape = ball.GetComponent<CircleCollider2D>()!;
        shape.CollisionCategories = ballCategory;
        shape.CollidesWith = ballMask;

        Steps(50);

        // Starting from y = 1, a ball that is held stays above 0.5, while one that passes through
        // has fallen below it by now.
        Assert.Equal(meet, ball.Position.Y > 0.5f);
        Assert.Equal(meet, LogOf(ball).Kinds.Contains("Enter"));
    }
}
