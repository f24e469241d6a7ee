using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    // A body counts as fast when some point of it moved more than this share of its thinnest half-width in the step
    // (the measure Box2D 3 uses). Two shapes only pass through each other, or get pushed apart the wrong way, once
    // they have moved by the sum of their half-widths, so a slow body is safe with the plain contact.
    private const float FastShare = 0.5f;

    // Below this turn in one step (radians) a body's shapes have not moved.
    private const float MinSweepTurn = 1e-6f;

    private MovingBody[] _movingKinematics = new MovingBody[4];
    private int _movingKinematicCount;

    private readonly QueryReportFixtureDelegate _sweepQuery;

    // Categories of the solid fixtures of static and kinematic bodies, and of dynamic ones that are not bullets.
    private bool _targetCategoriesKnown;
    private Category _fixedCategories;
    private Category _looseCategories;

    // The body being swept and the first impact found so far; read by the broad-phase call-back.
    private PhysicsBodyLink? _mover;
    private Pose _moverStart;
    private Pose _moverEnd;
    private Impact _impact;

    private struct MovingBody
    {
        public Bounds2D Path;
        public float Travel;
    }

    private struct Impact
    {
        public bool Found;
        public float T;
        public Vector2 LocalStart;
        public Vector2 LocalEnd;
        public Vector2 FeatureOffset;
        public Pose TargetEnd;
    }

    /// <summary>
    /// Our own continuous collision, in place of Aether's time-of-impact pass (switched off for every body with
    /// IgnoreCCD, because each of its tests builds vertex arrays). It runs after Aether's step. Each dynamic body that
    /// moved fast in the step, by itself or against a kinematic body moving near it, has its solid shapes swept from
    /// the pose at the start of the step to the pose at the end against the solid fixtures of static and kinematic
    /// bodies near the path, and of dynamic bodies too when it is a bullet (as Aether's bullets did). The sweep runs
    /// in the frame of the other body, from its start pose to its end pose, so a moving platform is met as well.
    /// A circle sweeps exactly: a ray against the other circle or against the polygon grown by the radius (edges
    /// moved out along their normals, and circles at the corners). A polygon sweeps its corners and the circle inside
    /// it, along straight lines: nothing thin passes through it, though something may get between two corners by
    /// less than the polygon's size, which the plain contact pushes back out.
    /// <para>If the first impact is before the end of the step and Aether did not already have a touching contact
    /// there (then its solver has dealt with it), the body is moved back to where it meets the other shape, sunk in by
    /// Aether's linear slop so that the contact touches at the next step, with its velocity kept: the next step's
    /// contact solver then makes it bounce. The rest of the step's travel is lost, as in Box2D 3. A circle whose centre
    /// went into the other shape is moved back even past a touching contact, which could only push it out the far
    /// side (a heavy body squeezing a light one through a wall).</para>
    /// <para>Everything works on fields and reused arrays, so a step allocates nothing here.</para>
    /// </summary>
    private void BeginContinuous()
    {
        _targetCategoriesKnown = false;
        CollectMovingKinematics();
    }

    // One enabled dynamic body, in body order (FinishBodies), after BeginContinuous. A sweep moves only its own body,
    // and what the bodies after it test against is the same whether the ones before have written their poses back
    // to their transforms yet or not.
    private void SolveContinuous(PhysicsBodyLink link, Body body)
    {
        var shift = 0f;
        var turn = 0f;
        if (body.Awake)
        {
            shift = Travel(link, body);
            turn = MathF.Abs(body.Rotation - link.PreviousAngle);
        }
        // Most bodies rest or crawl, and no platform moves: nothing to measure.
        if (shift * shift < MinSweepTravelSquared && turn < MinSweepTurn && _movingKinematicCount == 0) return;
        if (!MeasureShapes(body, out var limit, out var turnRadius)) return;
        var own = shift + turn * turnRadius;
        if (own <= limit)
        {
            if (_movingKinematicCount == 0 || !SolidBounds(body, out var box)) return;
            if (own + KinematicTravelNear(box) <= limit) return;
        }
        if (MayMeetAnything(body)) SweepBody(link);
    }

    // Whether some fixture the body could be stopped by has a category it collides with: the net's nodes, for one,
    // meet only the ball, so they need no sweep however fast they swing. Worked out once per step, when first asked.
    private bool MayMeetAnything(Body body)
    {
        if (!_targetCategoriesKnown)
        {
            _targetCategoriesKnown = true;
            _fixedCategories = Category.None;
            _looseCategories = Category.None;
            for (var i = 0; i < _links.Count; i++)
            {
                var other = _links[i].Body;
                if (!other.Enabled || other.IsBullet && other.BodyType == BodyType.Dynamic) continue;
                var fixtures = other.FixtureList;
                for (var f = 0; f < fixtures.Count; f++)
                {
                    var fixture = fixtures[f];
                    if (IsTrigger(fixture)) continue;
                    if (other.BodyType == BodyType.Dynamic) _looseCategories |= fixture.CollisionCategories;
                    else _fixedCategories |= fixture.CollisionCategories;
                }
            }
        }
        var wanted = body.IsBullet ? _fixedCategories | _looseCategories : _fixedCategories;
        var own = body.FixtureList;
        for (var f = 0; f < own.Count; f++)
        {
            if (!IsTrigger(own[f]) && (own[f].CollidesWith & wanted) != Category.None) return true;
        }
        return false;
    }

    // How far the centre of mass moved in the step.
    private static float Travel(PhysicsBodyLink link, Body body)
        => Vector2.Distance(link.PreviousCentre, body.WorldCenter.ToNumerics());

    private void CollectMovingKinematics()
    {
        _movingKinematicCount = 0;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            if (!body.Enabled || !body.Awake || body.BodyType != BodyType.Kinematic) continue;
            var turn = MathF.Abs(body.Rotation - link.PreviousAngle);
            var shift = Travel(link, body);
            if (shift * shift < MinSweepTravelSquared && turn < MinSweepTurn) continue;
            if (!MeasureShapes(body, out _, out var turnRadius) || !SolidBounds(body, out var end)) continue;
            var start = SolidBoundsAt(body, new AetherTransform(link.PreviousPosition.ToAether(), link.PreviousAngle));
            if (_movingKinematicCount == _movingKinematics.Length)
                Array.Resize(ref _movingKinematics, _movingKinematics.Length * 2);
            _movingKinematics[_movingKinematicCount++] = new MovingBody
            {
                Path = new Bounds2D(Vector2.Min(start.Min, end.Min), Vector2.Max(start.Max, end.Max)),
                Travel = shift + turn * turnRadius,
            };
        }
    }

    private float KinematicTravelNear(Bounds2D box)
    {
        var most = 0f;
        for (var i = 0; i < _movingKinematicCount; i++)
        {
            ref var k = ref _movingKinematics[i];
            if (k.Path.Intersects(box)) most = MathF.Max(most, k.Travel);
        }
        return most;
    }

    private void SweepBody(PhysicsBodyLink link)
    {
        var body = link.Body;
        var startTransform = new AetherTransform(link.PreviousPosition.ToAether(), link.PreviousAngle);
        if (!SolidBounds(body, out var end)) return;
        var start = SolidBoundsAt(body, startTransform);
        var margin = new Vector2(Settings.AABBExtension);
        var query = new AABB(
            (Vector2.Min(start.Min, end.Min) - margin).ToAether(),
            (Vector2.Max(start.Max, end.Max) + margin).ToAether());
        _mover = link;
        _moverStart = new Pose(link.PreviousPosition, link.PreviousAngle);
        _moverEnd = new Pose(body.Position.ToNumerics(), body.Rotation);
        _impact = default;
        _world.QueryAABB(_sweepQuery, ref query);
        _mover = null;
        if (!_impact.Found) return;

        // Back to the pose of the impact: the touching point follows the other body to its end pose.
        var t = _impact.T;
        var angle = link.PreviousAngle + (body.Rotation - link.PreviousAngle) * t;
        var local = Vector2.Lerp(_impact.LocalStart, _impact.LocalEnd, t);
        var feature = _impact.TargetEnd.ToWorld(local);
        var origin = feature - new Pose(Vector2.Zero, angle).ToWorld(_impact.FeatureOffset);
        body.SetTransform(origin.ToAether(), angle);
        body.Awake = true;
    }

    // Broad-phase call-back: one fixture near the mover's path. Always goes on with the query.
    private bool OnSweepCandidate(Fixture target)
    {
        var mover = _mover!.Body;
        var other = target.Body;
        if (other == mover || !other.Enabled || IsTrigger(target)) return true;
        if (other.BodyType == BodyType.Dynamic && (!mover.IsBullet || other.IsBullet)) return true;
        if (!CollideConnected(mover, other)) return true;
        if (target.Shape is not CircleShape && target.Shape is not PolygonShape) return true;

        Pose targetStart, targetEnd;
        targetEnd = new Pose(other.Position.ToNumerics(), other.Rotation);
        targetStart = other.BodyType != BodyType.Static && other.Tag is PhysicsBodyLink otherLink
            ? new Pose(otherLink.PreviousPosition, otherLink.PreviousAngle)
            : targetEnd;

        var fixtures = mover.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (IsTrigger(fixture) || !Filtered(fixture, target)) continue;
            switch (fixture.Shape)
            {
                case CircleShape circle:
                    CastFeature(circle.Position.ToNumerics(), circle.Radius, true, target, targetStart, targetEnd);
                    break;
                case PolygonShape polygon:
                    var vertices = polygon.Vertices;
                    var normals = polygon.Normals;
                    var middle = Centroid(vertices);
                    var inner = float.MaxValue;
                    for (var v = 0; v < vertices.Count; v++)
                    {
                        var vertex = vertices[v].ToNumerics();
                        inner = MathF.Min(inner, Vector2.Dot(normals[v].ToNumerics(), vertex - middle));
                        CastFeature(vertex, polygon.Radius, false, target, targetStart, targetEnd);
                    }
                    CastFeature(middle, inner + polygon.Radius, true, target, targetStart, targetEnd);
                    break;
            }
        }
        return true;
    }

    // Sweeps one circle of the mover (centre in body coordinates) in the target's frame and keeps the earliest impact.
    // A round feature is a circle of the mover's own rather than a corner.
    private void CastFeature(Vector2 offset, float radius, bool round, Fixture target, in Pose targetStart, in Pose targetEnd)
    {
        var p0 = targetStart.ToLocal(_moverStart.ToWorld(offset));
        var p1 = targetEnd.ToLocal(_moverEnd.ToWorld(offset));
        if (Vector2.DistanceSquared(p0, p1) < MinSweepTravelSquared) return;
        var shape = target.Shape;
        var touching = radius + shape.Radius;
        // Sunk in by the slop, so the contact exists at the next step; a tiny shape keeps half its reach.
        var reach = MathF.Max(touching - Settings.LinearSlop, 0.5f * touching);
        var enters = Entry(p0, p1, shape, reach, out var t);
        // A circle whose centre went into the other shape is past what a contact can push back the right way, even
        // one Aether had touching (a heavy body may squeeze a light one through): back to where it came in, or to
        // the start if it was touching already.
        var through = round && Entry(p0, p1, shape, shape.Radius, out _);
        if (through && !enters) t = 0f;
        else if (!enters) return;
        if (_impact.Found && t >= _impact.T) return;
        // A touching contact was in this step's solve: Aether has already pushed the two apart.
        if (!through && Touches(_mover!.Body, target)) return;
        _impact = new Impact
        {
            Found = true,
            T = t,
            LocalStart = p0,
            LocalEnd = p1,
            FeatureOffset = offset,
            TargetEnd = targetEnd,
        };
    }

    // Where the point first comes within reach of the shape; false for a shape we do not sweep against (edges and
    // chains: our colliders are circles and boxes).
    private static bool Entry(Vector2 p0, Vector2 p1, Shape shape, float reach, out float t)
    {
        switch (shape)
        {
            case CircleShape circle:
                return ShapeSweep.CircleEntry(p0, p1, circle.Position.ToNumerics(), reach, out t);
            case PolygonShape polygon:
                return ShapeSweep.PolygonEntry(p0, p1, polygon, reach, out t);
            default:
                t = 1f;
                return false;
        }
    }

    // False when a joint between the two bodies turns their collision off, as Aether does.
    private static bool CollideConnected(Body a, Body b)
    {
        for (var je = a.JointList; je is not null; je = je.Next)
        {
            if (je.Other == b && !je.Joint.CollideConnected) return false;
        }
        return true;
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
                    var middle = Centroid(vertices);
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
        body.GetTransform(out var pose);
        bounds = SolidBoundsAt(body, pose);
        return bounds.Min.X <= bounds.Max.X;
    }

    // The world box around the body's solid shapes at a pose; inverted (min above max) when it has none.
    private static Bounds2D SolidBoundsAt(Body body, AetherTransform pose)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (IsTrigger(fixture)) continue;
            var shape = fixture.Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out var box, ref pose, child);
                min = Vector2.Min(min, box.LowerBound.ToNumerics());
                max = Vector2.Max(max, box.UpperBound.ToNumerics());
            }
        }
        return new Bounds2D(min, max);
    }

    // A body's origin and rotation (radians), to move points between the world and the body.
    private readonly struct Pose
    {
        private readonly Vector2 _position;
        private readonly float _cos;
        private readonly float _sin;

        public Pose(Vector2 position, float radians)
        {
            _position = position;
            (_sin, _cos) = MathF.SinCos(radians);
        }

        public Vector2 ToWorld(Vector2 local)
            => _position + new Vector2(local.X * _cos - local.Y * _sin, local.X * _sin + local.Y * _cos);

        public Vector2 ToLocal(Vector2 world)
        {
            var d = world - _position;
            return new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos);
        }
    }

    // The mean of a polygon's corners: a point inside it, as the polygon is convex.
    private static Vector2 Centroid(nkast.Aether.Physics2D.Common.Vertices vertices)
    {
        var middle = Vector2.Zero;
        for (var v = 0; v < vertices.Count; v++) middle += vertices[v].ToNumerics();
        return middle / vertices.Count;
    }
}
