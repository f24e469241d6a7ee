/*
 * Checks hinge and distance joints by building small hanging scenes, stepping the world and
 * measuring where the bodies end up. Chain builds the hinged links shared by the swinging and the
 * cutting tests, and WorstHingeGap measures from the transforms how well the hinges hold. The
 * other tests hang one body from the world or from a fixed ball, so the expected rest pose follows
 * from plain geometry. A step is 0.02 s, so the long runs of 200 to 600 steps give damped bodies 4
 * to 12 s to settle.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class JointTests : PhysicsTestBase
{
    private const float LinkLength = 0.4f;
    private static readonly Vector2 _top = new(0f, 5f);

    /// <summary>
    /// A chain of thin links hanging from <see cref="_top"/>, each hinged at its top end to the end of the one above;
    /// laid out to the right (horizontal) so that it first has to fall and swing down.
    /// </summary>
    private static List<Rigidbody2D> Chain(int links, bool horizontal)
    {
        var chain = new List<Rigidbody2D>();
        for (var i = 0; i < links; i++)
        {
            var go = new GameObject($"Link{i}");
            // Centre of link i measured from the pin: 0.2, 0.6, 1.0 m and so on, so neighbouring
            // ends meet exactly and the hinges start without a gap.
            var along = (i + 0.5f) * LinkLength;
            go.Transform.Position = horizontal ? new Vector3(_top.X + along, _top.Y, 0f) : new Vector3(_top.X, _top.Y - along, 0f);
            // At 90 degrees the local top end (0, 0.2) points to (-0.2, 0), towards the pin, so
            // the same anchor serves both layouts.
            go.Transform.Rotation = horizontal ? 90f : 0f;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = 0.2f;
            rb.LinearDamping = 1f;
            rb.AngularDamping = 1f;
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, LinkLength);
            var hinge = go.AddComponent<HingeJoint2D>();
            // The first link has no body above it, so it is hinged to the world; the others need
            // the previous link to be in the list already.
            hinge.ConnectedBody = i == 0 ? null : chain[i - 1];
            hinge.Anchor = new Vector2(0f, LinkLength / 2f);
            chain.Add(rb);
        }
        return chain;
    }

    // How far each hinge's two ends have drifted apart, at worst.
    private static float WorstHingeGap(List<Rigidbody2D> chain)
    {
        var worst = 0f;
        for (var i = 0; i < chain.Count; i++)
        {
            var top = chain[i].Transform.TransformPoint(new Vector3(0f, LinkLength / 2f, 0f)).XY();
            // The pin is a fixed point for the first link; below it, the partner is the bottom end
            // of the link above.
            var above = i == 0 ? _top : chain[i - 1].Transform.TransformPoint(new Vector3(0f, -LinkLength / 2f, 0f)).XY();
            worst = MathF.Max(worst, Vector2.Distance(top, above));
        }
        return worst;
    }

    /// <summary>
    /// Three stages on one chain: it settles from horizontal, is struck while the hinges are
    /// watched at each step, and must hang straight again once the ball is gone.
    /// </summary>
    [Fact]
    public void A_hinged_chain_falls_into_a_hanging_line_and_gives_way_to_a_ball_then_hangs_again()
    {
        var chain = Chain(5, horizontal: true);
        Assert.Equal(5, World.JointCount);

        Steps(500);
        foreach (var (link, i) in chain.Select((l, i) => (l, i)))
        {
            Assert.Equal(_top.X, link.Position.X, 1);
            Assert.Equal(_top.Y - (i + 0.5f) * LinkLength, link.Position.Y, 1);
        }
        Assert.True(WorstHingeGap(chain) < 0.01f, $"gap {WorstHingeGap(chain)}");

        // Height 3.5 lies on the fourth link, which spans 3.4 to 3.8. Without gravity the ball
        // flies level and needs about 12 of the 60 steps to cover the gap.
        var ball = Ball(new Vector2(-2f, _top.Y - 1.5f), radius: 0.15f);
        ball.Mass = 0.5f;
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(8f, 0f);
        var widest = 0f;
        var worstGap = 0f;
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            widest = MathF.Max(widest, chain.Max(l => l.Position.X - _top.X));
            // Sampled at each step because a hinge could open under the blow and close again
            // before the end.
            worstGap = MathF.Max(worstGap, WorstHingeGap(chain));
        }

        Assert.True(widest > 0.2f, $"the chain swung out only {widest}");
        Assert.True(worstGap < 0.05f, $"a hinge opened by {worstGap}");
        Assert.True(ball.Position.X > 0f);
        Assert.Contains("Enter", LogOf(ball).Kinds);

        EngineObject.Destroy(ball.GameObject);
        Steps(600);
        Assert.All(chain, link => Assert.Equal(_top.X, link.Position.X, 1));
    }

    /// <summary>
    /// The bar starts at 0 degrees and sinks onto its lower limit. With limits 5 to 40 it starts
    /// outside the range and must be lifted to 5 against gravity; without limits it hangs straight
    /// down at -90 and the two zeros play no part.
    /// </summary>
    [Theory]
    [InlineData(true, -30f, 30f, -30f)]
    [InlineData(true, -55f, 10f, -55f)]
    [InlineData(true, 5f, 40f, 5f)]
    [InlineData(false, 0f, 0f, -90f)]
    public void Hinge_limits_are_in_degrees_of_the_body_relative_to_what_it_hangs_from(bool useLimits, float lower, float upper, float restAngle)
    {
        // A bar pinned at its left end to the world; gravity turns it clockwise (negative angles).
        var go = new GameObject("Bar");
        go.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.AngularDamping = 4f;
        rb.LinearDamping = 1f;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.1f);
        var hinge = go.AddComponent<HingeJoint2D>();
        // The left end of the 1 m bar lies at the world origin, since its centre is at x = 0.5. No
        // connected body is set, so the joint angle and the bar's own rotation must agree.
        hinge.Anchor = new Vector2(-0.5f, 0f);
        hinge.UseLimits = useLimits;
        hinge.LowerAngle = lower;
        hinge.UpperAngle = upper;

        Steps(400);

        Assert.InRange(hinge.JointAngle, restAngle - 3f, restAngle + 3f);
        Assert.InRange(go.Transform.Rotation, restAngle - 3f, restAngle + 3f);
        Assert.Equal(Vector2.Zero.X, go.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f)).X, 2);
    }

    /// <summary>
    /// Colliding, the bob rests where the radii meet, at 0.2 + 0.2 = 0.4. Otherwise it drops
    /// through the anchor until the rope is taut at y = -1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_joined_by_a_rope_pass_through_each_other_unless_the_joint_lets_them_collide(bool collide)
    {
        // A ball on a 1 m rope from a fixed ball right below it: it falls onto that ball, or through it to the rope's end.
        var anchor = Ball(Vector2.Zero, radius: 0.2f, name: "Anchor");
        anchor.BodyType = RigidbodyType2D.Static;
        var bob = Ball(new Vector2(0f, 0.6f), radius: 0.2f, name: "Bob");
        bob.LinearDamping = 1f;
        var rope = bob.GameObject.AddComponent<DistanceJoint2D>();
        rope.ConnectedBody = anchor;
        rope.ConnectedAnchor = Vector2.Zero;
        // The bob starts 0.6 m away, so the rope is slack at first and must not push it out to 1
        // m.
        rope.MaxDistanceOnly = true;
        rope.Distance = 1f;
        rope.EnableCollision = collide;

        Steps(200);

        if (collide) Assert.InRange(bob.Position.Y, 0.38f, 0.42f);
        else Assert.InRange(bob.Position.Y, -1.01f, -0.95f);
    }

    public enum Mode { Rigid, Rope, Spring }

    /// <summary>
    /// The bob is tied to the world origin, so its distance from there is the joint's length. The
    /// spring stretches until it carries the weight: 9.81 / (2π · 2)² is about 0.062 m, whatever
    /// the mass, which gives 1.062.
    /// </summary>
    [Theory]
    [InlineData(Mode.Rigid, 1f, 1f)]
    [InlineData(Mode.Rope, 0.4f, 1f)]
    [InlineData(Mode.Spring, 1f, 1.062f)]
    public void Distance_joints_hold_a_rigid_length_a_maximum_or_a_spring(Mode mode, float startX, float restDistance)
    {
        var go = new GameObject("Bob");
        go.Transform.Position = new Vector3(startX, 0f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.LinearDamping = 1f;
        go.AddComponent<CircleCollider2D>().Radius = 0.05f;
        var joint = go.AddComponent<DistanceJoint2D>();
        joint.ConnectedAnchor = Vector2.Zero;
        switch (mode)
        {
            case Mode.Rope:
                joint.MaxDistanceOnly = true;
                joint.Distance = 1f;
                break;
            case Mode.Spring:
                joint.Frequency = 2f;
                joint.DampingRatio = 0.7f;
                break;
        }
        // Rigid and Spring leave the length to be taken from the starting distance of 1 m; only
        // the rope case sets its own, which must leave automatic configuration off.
        Assert.Equal(mode != Mode.Rope, joint.AutoConfigureDistance);

        // The extremes over the whole run show what the final pose can't: that the rigid joint
        // never shortened, and that the rope stayed slack near its 0.4 m start yet never
        // overstretched.
        var shortest = float.MaxValue;
        var longest = 0f;
        for (var i = 0; i < 500; i++)
        {
            Steps(1);
            var d = rb.Position.Length();
            shortest = MathF.Min(shortest, d);
            longest = MathF.Max(longest, d);
        }

        Assert.Equal(1f, joint.Distance, 3);
        Assert.Equal(restDistance, rb.Position.Length(), 2);
        Assert.InRange(rb.Position.X, -0.02f, 0.02f);
        if (mode == Mode.Rigid) Assert.InRange(shortest, 0.99f, 1f);
        if (mode == Mode.Rope) Assert.True(longest < 1.01f && shortest < 0.5f, $"{shortest}..{longest}");
    }

    public enum Cut { DestroyLink, DeactivateLink, DisableLinkBody }

    /// <summary>
    /// The middle link has two hinges: its own and the one on the link below that connects to it.
    /// Destroying it takes both out of the count (5 - 2 = 3), deactivating it takes one, and
    /// disabling its body none. In all three cases the lower links must fall, so a joint that is
    /// still counted must not hold them up.
    /// </summary>
    [Theory]
    [InlineData(Cut.DestroyLink, 3)]
    [InlineData(Cut.DeactivateLink, 4)]
    [InlineData(Cut.DisableLinkBody, 5)]
    public void Joints_follow_their_bodies_out_of_the_world(Cut how, int jointsLeft)
    {
        // Built already hanging, so the heights read after five steps are a steady baseline.
        var chain = Chain(5, horizontal: false);
        Steps(5);
        var middle = chain[2];
        var aboveY = chain[1].Position.Y;
        var belowY = chain[4].Position.Y;

        switch (how)
        {
            case Cut.DestroyLink: EngineObject.Destroy(middle.GameObject); break;
            case Cut.DeactivateLink: middle.GameObject.SetActive(false); break;
            case Cut.DisableLinkBody: middle.Enabled = false; break;
        }
        Steps(50);

        Assert.Equal(jointsLeft, World.JointCount);
        Assert.Equal(aboveY, chain[1].Position.Y, 2);
        // One second of falling with this damping covers over 3 m, so a drop of 1 m clearly tells
        // falling from sagging.
        Assert.True(chain[4].Position.Y < belowY - 1f, $"the lower links did not fall: {chain[4].Position.Y}");
    }
}
