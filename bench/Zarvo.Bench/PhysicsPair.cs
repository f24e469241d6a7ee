using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Zarvo.Engine;
using Zarvo.Game.Match;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zarvo.Bench;

/// <summary>
/// The match's physics world beside a bare Aether world made from it: the same bodies, shapes, poses, velocities,
/// joints, gravity, step and solver iterations, with triggers as plain Aether sensors and nothing listening. Both are
/// stepped on their own from the same start, and both get the same tap on the ball every so many steps, so the
/// two see the same kind of play: flights, rim and net contacts, a bounce on the floor. What the engine's step costs
/// beyond the bare one is its own work: moved transforms, forces, the continuous-collision choice, poses written
/// back, trigger sweeps, contact call-backs and the game's handlers of them.
/// </summary>
internal sealed class PhysicsPair
{
    public const int StepsBetweenTaps = 36;

    private static readonly System.Numerics.Vector2[] _taps = [new(2.2f, 7.5f), new(-2.2f, 7.5f)];

    private readonly PhysicsWorld2D _engine;
    private readonly Rigidbody2D _engineBall;
    private readonly World _bare;
    private readonly Body _bareBall;
    private SolverIterations _iterations;
    private int _engineSteps;
    private int _bareSteps;

    private PhysicsPair(PhysicsWorld2D engine, Rigidbody2D engineBall, World bare, Body bareBall)
    {
        _engine = engine;
        _engineBall = engineBall;
        _bare = bare;
        _bareBall = bareBall;
        StepTime = Time.FixedDeltaTime;
    }

    public float StepTime { get; }

    public int Bodies => _bare.BodyList.Count;

    public int Joints => _bare.JointList.Count;

    public int Fixtures { get; private set; }

    /// <summary>The pair for the running match of <paramref name="scene"/> (its ball must be in play).</summary>
    public static PhysicsPair Of(Scene scene)
    {
        var engine = scene.Physics as PhysicsWorld2D ?? throw new InvalidOperationException("the scene has no physics world");
        var ball = ZarvoGame.instance?.Ball?.Body ?? throw new InvalidOperationException("no ball in play");
        var source = engine.World;
        var bare = new World(source.Gravity);
        var copies = new Dictionary<Body, Body>(source.BodyList.Count);
        var fixtures = 0;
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
            copy.FixedRotation = body.FixedRotation;
            copy.IsBullet = body.IsBullet;
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.Awake = body.Awake;
            copy.Enabled = body.Enabled;
            copies[body] = copy;
            if (body.Tag is PhysicsBodyLink link && ReferenceEquals(link.Rigidbody, ball)) bareBall = copy;
        }
        foreach (var joint in source.JointList) bare.Add(CopyJoint(joint, copies));
        var pair = new PhysicsPair(engine, ball, bare, bareBall ?? throw new InvalidOperationException("the ball has no body"))
        {
            Fixtures = fixtures,
        };
        return pair;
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

    /// <summary>One step of the engine's world, as a fixed step of the scene runs it (without FixedUpdate).</summary>
    public void StepEngine()
    {
        if (_engineSteps++ % StepsBetweenTaps == 0) _engineBall.Velocity = _taps[_engineSteps / StepsBetweenTaps % 2];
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
        if (_bareSteps++ % StepsBetweenTaps == 0)
        {
            var v = _taps[_bareSteps / StepsBetweenTaps % 2];
            _bareBall.LinearVelocity = new AVector2(v.X, v.Y);
            _bareBall.Awake = true;
        }
        _iterations.VelocityIterations = Physics2D.VelocityIterations;
        _iterations.PositionIterations = Physics2D.PositionIterations;
        _iterations.TOIVelocityIterations = Settings.TOIVelocityIterations;
        _iterations.TOIPositionIterations = Settings.TOIPositionIterations;
        _iterations.AutoClearForces = true;
        _bare.Step(StepTime, ref _iterations);
    }
}
