using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    // A body counts as fast when some point of it may move more than this share of its thinnest half-width in one
    // step (the measure Box2D 3 uses). Two shapes only pass through each other, or get pushed apart the wrong way,
    // once they have moved by the sum of their half-widths, so a slow body stays safe even if a collision during the
    // step doubles its speed.
    private const float FastShare = 0.5f;

    // How far a fast body's reach goes beyond its box, in lengths of its travel: once for its own move in any
    // direction, twice more for a body it knocks, which may leave at about twice its speed.
    private const float ReachTravels = 3f;

    private Bounds2D[] _fastReach = new Bounds2D[8];
    private int _fastCount;

    /// <summary>
    /// Aether's continuous collision tests every contact of a static, kinematic or bullet body with an awake body at
    /// every step, and each test builds two small vertex arrays: a ball resting on the floor costs 88 bytes a step.
    /// The test only matters where something moves far enough in one step to pass through a shape, so before each step
    /// it is switched off (Aether's IgnoreCCD) for every body except the static, kinematic and bullet bodies within
    /// reach of a fast body (a fast body is within its own reach). Where it stays on, Aether tests all the contacts of
    /// those bodies, as it always did; that is the one place a step still allocates. Where it is off, a slow body
    /// meets a static or kinematic shape the way two dynamic bodies always meet: it may sink in by up to its travel
    /// for one step before the contact pushes it out.
    /// </summary>
    private void PrepareContinuous(float dt)
    {
        _fastCount = 0;
        var gravity = _world.Gravity.ToNumerics();
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            if (!body.Enabled || !body.Awake || body.BodyType == BodyType.Static) continue;
            if (!MeasureShapes(body, out var limit, out var turnRadius)) continue;
            var travel = PredictedTravel(link, gravity, turnRadius, dt);
            if (travel <= limit || !SolidBounds(body, out var box)) continue;
            var margin = new Vector2(ReachTravels * travel + Settings.AABBExtension);
            if (_fastCount == _fastReach.Length) Array.Resize(ref _fastReach, _fastReach.Length * 2);
            _fastReach[_fastCount++] = new Bounds2D(box.Min - margin, box.Max + margin);
        }
        for (var i = 0; i < _links.Count; i++)
        {
            var body = _links[i].Body;
            // Aether never runs the test between two dynamic bodies that are not bullets, whatever the flag says.
            if (body.BodyType == BodyType.Dynamic && !body.IsBullet) continue;
            var ignore = _fastCount == 0 || !body.Enabled || !SolidBounds(body, out var box) || !WithinFastReach(box);
            if (body.IgnoreCCD != ignore) body.IgnoreCCD = ignore;
        }
    }

    // Distance the farthest-moving point of the body may cover in the step, with the velocity the step will give it
    // before contacts and joints act, as Aether integrates it.
    private static float PredictedTravel(PhysicsBodyLink link, Vector2 gravity, float turnRadius, float dt)
    {
        var body = link.Body;
        var velocity = body.LinearVelocity.ToNumerics();
        if (body.BodyType == BodyType.Dynamic)
        {
            var acceleration = body.IgnoreGravity ? Vector2.Zero : gravity;
            if (link.Rigidbody is { } rb && body.Mass > 0f) acceleration += rb.StepForce / body.Mass;
            velocity += acceleration * dt;
        }
        return (velocity.Length() + MathF.Abs(body.AngularVelocity) * turnRadius) * dt;
    }

    // The travel above which the body is fast, and how far its shapes reach from its centre of mass (a turn moves
    // a point that far out by the angle times that distance; a circle turning about its own centre moves no edge).
    // False when it has no solid shape, so nothing for continuous collision to stop.
    private static bool MeasureShapes(Body body, out float limit, out float turnRadius)
    {
        var thinnest = float.MaxValue;
        var hollow = false;
        turnRadius = 0f;
        var centre = body.LocalCenter.ToNumerics();
        var any = false;
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (IsTrigger(fixture)) continue;
            any = true;
            switch (fixture.Shape)
            {
                case CircleShape circle:
                    thinnest = MathF.Min(thinnest, circle.Radius);
                    turnRadius = MathF.Max(turnRadius, Vector2.Distance(circle.Position.ToNumerics(), centre));
                    break;
                case PolygonShape polygon:
                    var vertices = polygon.Vertices;
                    var normals = polygon.Normals;
                    var middle = Vector2.Zero;
                    for (var v = 0; v < vertices.Count; v++) middle += vertices[v].ToNumerics();
                    middle /= vertices.Count;
                    for (var v = 0; v < vertices.Count; v++)
                    {
                        var vertex = vertices[v].ToNumerics();
                        thinnest = MathF.Min(thinnest, Vector2.Dot(normals[v].ToNumerics(), vertex - middle));
                        turnRadius = MathF.Max(turnRadius, Vector2.Distance(vertex, centre));
                    }
                    break;
                default:
                    // An edge or chain has no inside: any move may carry it through something.
                    hollow = true;
                    break;
            }
        }
        limit = hollow ? -1f : thinnest * FastShare;
        return any;
    }

    // The world box around the body's solid shapes as it stands; false when it has none.
    private static bool SolidBounds(Body body, out Bounds2D bounds)
    {
        bounds = default;
        body.GetTransform(out var pose);
        var any = false;
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (IsTrigger(fixture)) continue;
            var shape = fixture.Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out var box, ref pose, child);
                var b = new Bounds2D(box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics());
                bounds = any ? new Bounds2D(Vector2.Min(bounds.Min, b.Min), Vector2.Max(bounds.Max, b.Max)) : b;
                any = true;
            }
        }
        return any;
    }

    private bool WithinFastReach(Bounds2D box)
    {
        for (var i = 0; i < _fastCount; i++)
        {
            if (_fastReach[i].Intersects(box)) return true;
        }
        return false;
    }
}
