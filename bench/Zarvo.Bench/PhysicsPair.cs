using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zarvo.Bench;

/// <summary>
/// The match's physics world beside a bare Aether world made from it: the same bodies, shapes, poses, velocities,
/// joints, gravity, step and solver iterations, with triggers as plain Aether sensors and nothing listening. The
/// bare bodies get the same forces: a body with a gravity scale ignores Aether's gravity in the engine and gets its
/// share as a force each step, and so it does here; Aether's time-of-impact pass is off on both sides, as the
/// engine turns it off. Both are stepped on their own from the same start, and both taps follow one rule on their
/// own ball (every so many steps, up and towards the middle of the field), so the two balls fly the same path and
/// stay in play: flights, rim and net contacts, a bounce on the floor. What the engine's step costs beyond the bare
/// one is its own work: moved transforms, forces, the continuous-collision choice, poses written back, trigger
/// sweeps, contact call-backs and the game's handlers of them.
/// </summary>
internal sealed class PhysicsPair
{
    /// <summary>A ball that has not come down to be tapped for this long is tapped anyway.</summary>
    public const int MaxStepsBetweenTaps = 150;

    /// <summary>Sideways speed of a tap per world unit off its target, towards it (capped at <see cref="TapSide"/>).</summary>
    public const float TapPull = 1.2f;

    public const float TapSide = 2.5f;

    /// <summary>A falling ball is tapped once it is this close above the floor: it lands, bounces or is caught.</summary>
    public const float TapAboveFloor = 0.05f;

    /// <summary>A falling ball is kept up once it is this far below the lit ring, so it meets the rim, board and net.</summary>
    public const float KeepUpBelowRing = 0.4f;

    /// <summary>Every so many taps the ball is let down to the floor instead.</summary>
    public const int TapsPerFloorVisit = 8;

    private readonly PhysicsWorld2D _engine;
    private readonly List<(Body Body, float Scale)> _scaledGravity = [];
    private readonly Rigidbody2D _engineBall;
    private readonly World _bare;
    private readonly Body _bareBall;
    private SolverIterations _iterations;
    private int _engineSinceTap;
    private int _bareSinceTap;
    private int _engineTaps;
    private int _tapPhase;
    private int _bareTaps;

    private PhysicsPair(PhysicsWorld2D engine, Rigidbody2D engineBall, World bare, Body bareBall)
    {
        _engine = engine;
        _engineBall = engineBall;
        _bare = bare;
        _bareBall = bareBall;
        StepTime = Time.FixedDeltaTime;
    }

    public float StepTime { get; }

    /// <summary>The ball's jump speed in the game.</summary>
    public float JumpSpeed { get; private init; }

    /// <summary>The middle of the lit basket's rims.</summary>
    public System.Numerics.Vector2 Ring { get; private init; }

    public int Bodies => _bare.BodyList.Count;

    public int Joints => _bare.JointList.Count;

    public int Fixtures { get; private set; }

    /// <summary>
    /// The pair for the running match of <paramref name="scene"/> (its ball must be in play): a bare copy of the
    /// engine's world as it is now. With <paramref name="previous"/>, the engine's ball goes on with its tap rule.
    /// </summary>
    public static PhysicsPair Of(Scene scene, PhysicsPair? previous = null)
    {
        var engine = scene.Physics as PhysicsWorld2D ?? throw new InvalidOperationException("the scene has no physics world");
        var zarvoBall = ZarvoGame.instance?.Ball ?? throw new InvalidOperationException("no ball in play");
        var ball = zarvoBall.Body ?? throw new InvalidOperationException("the ball has no body");
        var source = engine.World;
        var bare = new World(source.Gravity);
        var copies = new Dictionary<Body, Body>(source.BodyList.Count);
        var fixtures = 0;
        var scaled = new List<(Body, float)>();
        Body? bareBall = null;
        foreach (var body in source.BodyList)
        {
            var copy = bare.CreateBody(body.Position, body.Rotation, body.BodyType);
            foreach (var fixture in body.FixtureList)
            {
                var f = copy.CreateFixture(fixture.Shape.Clone());
                f.Friction = fixture.Friction;
                f.Restitution = fixture.Restitution;
                f.IsSensor = fixture.IsSensor || PhysicsWorld2D.IsTrigger(fixture);
                f.CollisionCategories = fixture.CollisionCategories;
                f.CollidesWith = fixture.CollidesWith;
                f.CollisionGroup = fixture.CollisionGroup;
                fixtures++;
            }
            if (body.BodyType == BodyType.Dynamic)
            {
                // Masses the game sets by hand override the shapes' densities.
                copy.Mass = body.Mass;
                copy.Inertia = body.Inertia;
            }
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.LinearDamping = body.LinearDamping;
            copy.AngularDamping = body.AngularDamping;
            copy.IgnoreGravity = body.IgnoreGravity;
            copy.IgnoreCCD = body.IgnoreCCD;
            copy.FixedRotation = body.FixedRotation;
            copy.IsBullet = body.IsBullet;
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.Awake = body.Awake;
            copy.Enabled = body.Enabled;
            copies[body] = copy;
            if (body.Tag is PhysicsBodyLink link && ReferenceEquals(link.Rigidbody, ball)) bareBall = copy;
            if (body.BodyType == BodyType.Dynamic && body.Tag is PhysicsBodyLink { Rigidbody: { } rb } && rb.GravityScale != 1f)
            {
                scaled.Add((copy, rb.GravityScale));
            }
        }
        foreach (var joint in source.JointList) bare.Add(CopyJoint(joint, copies));
        // Adding a joint wakes its bodies: the nets asleep in the engine's world sleep here too.
        foreach (var (body, copy) in copies) copy.Awake = body.Awake;
        var pair = new PhysicsPair(engine, ball, bare, bareBall ?? throw new InvalidOperationException("the ball has no body"))
        {
            Fixtures = fixtures,
            JumpSpeed = zarvoBall.DesiredSpeed,
            Ring = LitRing(source),
        };
        pair._scaledGravity.AddRange(scaled);
        if (previous is not null)
        {
            // Both sides go on from the engine's place in the tap rule.
            pair._engineSinceTap = pair._bareSinceTap = previous._engineSinceTap;
            pair._tapPhase = previous._tapPhase + previous._engineTaps;
        }
        return pair;
    }

    private static System.Numerics.Vector2 LitRing(World world)
    {
        var sum = System.Numerics.Vector2.Zero;
        var n = 0;
        foreach (var body in world.BodyList)
        {
            foreach (var fixture in body.FixtureList)
            {
                if (fixture.Tag is not Collider2D { IsInWorld: true } c || !c.CompareTag(ScoreBonusChecker.RingTag)) continue;
                sum += c.Bounds.Center;
                n++;
            }
        }
        return n > 0 ? sum / n : throw new InvalidOperationException("no lit ring in the match");
    }

    private static Joint CopyJoint(Joint joint, Dictionary<Body, Body> copies)
    {
        var a = copies[joint.BodyA];
        var b = copies[joint.BodyB];
        Joint copy = joint switch
        {
            RevoluteJoint r => new RevoluteJoint(a, b, r.LocalAnchorA, r.LocalAnchorB)
            {
                ReferenceAngle = r.ReferenceAngle,
                LimitEnabled = r.LimitEnabled,
                LowerLimit = r.LowerLimit,
                UpperLimit = r.UpperLimit,
                MotorEnabled = r.MotorEnabled,
                MotorSpeed = r.MotorSpeed,
                MaxMotorTorque = r.MaxMotorTorque,
            },
            DistanceJoint d => new DistanceJoint(a, b, d.LocalAnchorA, d.LocalAnchorB)
            {
                Length = d.Length,
                Frequency = d.Frequency,
                DampingRatio = d.DampingRatio,
            },
            RopeJoint r => new RopeJoint(a, b, r.LocalAnchorA, r.LocalAnchorB) { MaxLength = r.MaxLength },
            _ => throw new NotSupportedException($"no copy for a {joint.GetType().Name}"),
        };
        copy.CollideConnected = joint.CollideConnected;
        copy.Enabled = joint.Enabled;
        return copy;
    }

    /// <summary>Bodies with a gravity scale, which get their gravity as a force.</summary>
    public int ScaledGravityBodies => _scaledGravity.Count;

    /// <summary>The engine's ball and the bare one, where they are now.</summary>
    public (System.Numerics.Vector2 Engine, System.Numerics.Vector2 Bare) Balls =>
        (_engineBall.Position, new System.Numerics.Vector2(_bareBall.Position.X, _bareBall.Position.Y));

    /// <summary>Taps given so far on each side (they follow the same rule, so they should match).</summary>
    public (int Engine, int Bare) Taps => (_engineTaps, _bareTaps);

    /// <summary>
    /// The one rule both sides tap by: a falling ball a little below the lit ring (every few taps: at the floor;
    /// or one not tapped for a long while) jumps with the game's jump speed towards the ring, so it stays in the
    /// field and meets the rims, the board, the net and the floor as a match does.
    /// </summary>
    public bool Tap(System.Numerics.Vector2 position, System.Numerics.Vector2 velocity, ref int sinceTap, ref int taps, out System.Numerics.Vector2 tap)
    {
        tap = default;
        var floorVisit = (_tapPhase + taps) % TapsPerFloorVisit == TapsPerFloorVisit - 1;
        var height = floorVisit ? FieldLayout.FloorTop + FieldLayout.BallRadius + TapAboveFloor : Ring.Y - KeepUpBelowRing;
        var low = velocity.Y <= 0f && position.Y < height;
        if (++sinceTap < MaxStepsBetweenTaps && !low) return false;
        sinceTap = 0;
        taps++;
        tap = new System.Numerics.Vector2(Math.Clamp((Ring.X - position.X) * TapPull, -TapSide, TapSide), JumpSpeed);
        return true;
    }

    /// <summary>Touching contacts of the engine's world and of the bare one, and those of each ball.</summary>
    public (int Engine, int Bare, int EngineBall, int BareBall) TouchingContacts() =>
        (Touching(_engine.World), Touching(_bare), Touching(_engineBall.Body), Touching(_bareBall));

    private static int Touching(World world)
    {
        var n = 0;
        foreach (var c in world.ContactList)
        {
            if (c.IsTouching && c.Enabled && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor) n++;
        }
        return n;
    }

    private static int Touching(Body? body)
    {
        var n = 0;
        for (var e = body?.ContactList; e is not null; e = e.Next)
        {
            if (e.Contact.IsTouching && e.Contact.Enabled && !e.Contact.FixtureA.IsSensor && !e.Contact.FixtureB.IsSensor) n++;
        }
        return n;
    }

    /// <summary>One step of the engine's world, as a fixed step of the scene runs it (without FixedUpdate).</summary>
    public void StepEngine()
    {
        if (Tap(_engineBall.Position, _engineBall.Velocity, ref _engineSinceTap, ref _engineTaps, out var tap)) _engineBall.Velocity = tap;
        Time.BeginFixedStep();
        try
        {
            _engine.Step(StepTime);
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    /// <summary>One step of the bare world with the engine's iterations.</summary>
    public void StepBare()
    {
        var p = _bareBall.Position;
        var u = _bareBall.LinearVelocity;
        if (Tap(new(p.X, p.Y), new(u.X, u.Y), ref _bareSinceTap, ref _bareTaps, out var v))
        {
            _bareBall.LinearVelocity = new AVector2(v.X, v.Y);
            _bareBall.Awake = true;
        }
        // The engine's share of gravity for scaled bodies (Rigidbody2D.BeforeStep).
        var g = Physics2D.Gravity;
        foreach (var (body, scale) in _scaledGravity)
        {
            if (!body.Awake) continue;
            var f = g * (scale * body.Mass);
            body.ApplyForce(new AVector2(f.X, f.Y));
        }
        _iterations.VelocityIterations = Physics2D.VelocityIterations;
        _iterations.PositionIterations = Physics2D.PositionIterations;
        _iterations.TOIVelocityIterations = Settings.TOIVelocityIterations;
        _iterations.TOIPositionIterations = Settings.TOIPositionIterations;
        _iterations.AutoClearForces = true;
        _bare.Step(StepTime, ref _iterations);
    }
}
