using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Zarvo.Engine;

/// <summary>
/// A 2D body in the scene's physics world. Its colliders are the Collider2D components on its object and on children
/// that have no Rigidbody2D of their own. The body enters the world when the behaviour is first enabled, leaves it
/// while the behaviour is disabled, its object inactive or <see cref="Simulated"/> is false, and is removed (with
/// its joints) when the behaviour is destroyed. Units: world units (metres), seconds, degrees counter-clockwise.
/// </summary>
public sealed class Rigidbody2D : Behaviour, IPhysicsPart
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private bool _useAutoMass;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _simulated = true;
    private bool _isBullet;
    private bool _freezeRotation;

    [NonSerialized] private PhysicsWorld2D? _world;
    [NonSerialized] private PhysicsBodyLink? _link;
    [NonSerialized] private List<Collider2D> _colliders = [];
    [NonSerialized] private bool _torn;
    [NonSerialized] private bool _queued;
    [NonSerialized] private Vector2 _force;
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private float _angularVelocity;
    [NonSerialized] private bool _hasMovePosition;
    [NonSerialized] private Vector2 _movePosition;
    [NonSerialized] private bool _hasMoveRotation;
    [NonSerialized] private float _moveRotation;
    [NonSerialized] private bool _moving;
    [NonSerialized] private nkast.Aether.Physics2D.Common.Vector2 _velocityBeforeMove;
    [NonSerialized] private float _angularVelocityBeforeMove;

    /// <summary>Dynamic, kinematic or static. Default dynamic.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body is not { } body) return;
            body.BodyType = ToAether(value);
            // Aether recomputes the mass from the fixtures when the type changes.
            ApplyMass();
        }
    }

    /// <summary>
    /// Mass in kilograms. Setting it makes the mass explicit (<see cref="UseAutoMass"/> false); the rotational inertia
    /// follows it in proportion. With <see cref="UseAutoMass"/> it is the colliders' density times their area. Default 1.
    /// </summary>
    public float Mass
    {
        get => _useAutoMass && Body is { BodyType: AetherBodyType.Dynamic } body ? body.Mass : _mass;
        set
        {
            _mass = PhysicsChecks.Positive(value, _mass, nameof(Mass));
            _useAutoMass = false;
            ApplyMass();
        }
    }

    /// <summary>Mass from the colliders' density and area instead of <see cref="Mass"/>. Default false.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set
        {
            _useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body (0 = no gravity). Default 1.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = PhysicsChecks.Finite(value, _gravityScale, nameof(GravityScale));
    }

    /// <summary>Velocity loss per second (v *= 1 / (1 + dt * damping) each step). Default 0.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = PhysicsChecks.NonNegative(value, _linearDamping, nameof(LinearDamping));
            if (Body is { } body) body.LinearDamping = _linearDamping;
        }
    }

    /// <summary>Angular velocity loss per second. Default 0.05.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = PhysicsChecks.NonNegative(value, _angularDamping, nameof(AngularDamping));
            if (Body is { } body) body.AngularDamping = _angularDamping;
        }
    }

    /// <summary>False takes the body out of the simulation (no motion, no contacts) until it is set back. Default true.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            _world?.Request(this);
        }
    }

    /// <summary>Continuous collision against dynamic bodies too, so a fast body cannot pass through them. Default false.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set
        {
            _isBullet = value;
            if (Body is { } body) body.IsBullet = value;
        }
    }

    /// <summary>The body keeps its rotation whatever hits it. Default false.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not { } body) return;
            body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>Linear velocity in units per second. Always zero for a static body.</summary>
    public Vector2 Velocity
    {
        get => Body is { } body ? body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            value = PhysicsChecks.Finite(value, Velocity, nameof(Velocity));
            if (Body is { } body)
            {
                if (body.BodyType != AetherBodyType.Static) body.LinearVelocity = value.ToAether();
            }
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, positive counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity * AetherConvert.RadToDeg : _angularVelocity;
        set
        {
            value = PhysicsChecks.Finite(value, AngularVelocity, nameof(AngularVelocity));
            if (Body is { } body)
            {
                if (body.BodyType != AetherBodyType.Static) body.AngularVelocity = value * AetherConvert.DegToRad;
            }
            else _angularVelocity = value;
        }
    }

    /// <summary>
    /// The body's position in the world. Setting it teleports the body at once (and its transform), wakes it and keeps
    /// its velocity.
    /// </summary>
    public Vector2 Position
    {
        get => _link is { } link && link.Body.Enabled ? link.Body.Position.ToNumerics() : Transform.Position.XY();
        set => Teleport(PhysicsChecks.Finite(value, Position, nameof(Position)), Rotation);
    }

    /// <summary>The body's rotation in degrees, counter-clockwise. Setting it turns the body at once, like <see cref="Position"/>.</summary>
    public float Rotation
    {
        get => _link is { } link && link.Body.Enabled ? link.Body.Rotation * AetherConvert.RadToDeg : Transform.Rotation;
        set => Teleport(Position, PhysicsChecks.Finite(value, Rotation, nameof(Rotation)));
    }

    /// <summary>True while the body rests and is skipped by the solver; a teleport, force or velocity wakes it.</summary>
    public bool IsSleeping => Body is { } body && body.Enabled && body.BodyType != AetherBodyType.Static && !body.Awake;

    /// <summary>True while the body is in the world and taking part in the simulation.</summary>
    public bool IsInWorld => Body is { Enabled: true };

    /// <summary>The colliders attached to this body.</summary>
    public IReadOnlyList<Collider2D> AttachedColliders => _colliders;

    internal Body? Body => _link?.Body;

    internal PhysicsBodyLink? Link => _link;

    internal bool IsTorn => _torn;

    bool IPhysicsPart.PhysicsQueued { get => _queued; set => _queued = value; }

    /// <summary>A force in newtons at the centre of mass, acting during the coming physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        _force += PhysicsChecks.Finite(force, Vector2.Zero, nameof(force));
    }

    /// <summary>Changes the velocity at once by impulse / mass (newton-seconds).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        impulse = PhysicsChecks.Finite(impulse, Vector2.Zero, nameof(impulse));
        if (Body is { } body)
        {
            if (body.BodyType == AetherBodyType.Dynamic) body.ApplyLinearImpulse(impulse.ToAether());
        }
        else if (_bodyType == RigidbodyType2D.Dynamic) _velocity += impulse / _mass;
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step, through a velocity, so that it pushes what
    /// is in the way. Meant for kinematic bodies, which stop again after that step; a dynamic body keeps the velocity.
    /// A move of 2 units or more, or a turn of 90 degrees or more, is too far for one step and becomes a teleport.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        _movePosition = PhysicsChecks.Finite(position, Position, nameof(position));
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float degrees)
    {
        _moveRotation = PhysicsChecks.Finite(degrees, Rotation, nameof(degrees));
        _hasMoveRotation = true;
    }

    public void WakeUp()
    {
        if (Body is { } body && body.BodyType != AetherBodyType.Static) body.Awake = true;
    }

    public void Sleep()
    {
        if (Body is { } body) body.Awake = false;
    }

    protected override void OnEnable()
    {
        _world ??= PhysicsWorld2D.For(GameObject.Scene!);
        _world.Request(this);
    }

    protected override void OnDisable() => _world?.Request(this);

    protected override void OnDestroy()
    {
        _torn = true;
        _world?.Request(this);
    }

    void IPhysicsPart.Reconcile()
    {
        var world = _world;
        if (world is null) return;
        if (_torn)
        {
            if (_link is not null) RemoveBody(world);
            return;
        }
        if (_link is null)
        {
            if (!IsEnabledInScene) return;
            CreateBody(world);
        }
        var link = _link!;
        var wanted = IsEnabledInScene && _simulated;
        if (!wanted)
        {
            // Forces and moves asked for while out of the world are not kept for later.
            _force = Vector2.Zero;
            _hasMovePosition = false;
            _hasMoveRotation = false;
        }
        if (link.Body.Enabled == wanted) return;
        link.Body.Enabled = wanted;
        if (wanted)
        {
            // The transform may have moved while the body was out of the world.
            world.Teleport(link, Transform.Position.XY(), Transform.Rotation);
        }
    }

    private void CreateBody(PhysicsWorld2D world)
    {
        var link = world.CreateLink(Transform, this, ToAether(_bodyType));
        _link = link;
        var body = link.Body;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IsBullet = _isBullet;
        body.FixedRotation = _freezeRotation;
        if (_bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = _velocity.ToAether();
            body.AngularVelocity = _angularVelocity * AetherConvert.DegToRad;
        }
        _velocity = default;
        _angularVelocity = 0f;
        // Colliders on this object and below that were waiting for a body, or sat on their own static one.
        foreach (var collider in GetComponentsInChildren<Collider2D>())
        {
            if (collider.IsAwakeForPhysics) collider.RequestReconcile();
        }
        ApplyMass();
        world.RetryJoints();
    }

    private void RemoveBody(PhysicsWorld2D world)
    {
        var link = _link!;
        _link = null;
        var colliders = _colliders.ToArray();
        foreach (var c in colliders) c.ForgetBody();
        _colliders.Clear();
        world.DestroyLink(link);
        // Colliders below a removed body that are still enabled fall back to bodies of their own.
        foreach (var c in colliders) c.RequestReconcile();
    }

    internal void Attach(Collider2D collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Detach(Collider2D collider) => _colliders.Remove(collider);

    // Explicit mass replaces the density's, and the inertia scales with it so spin responds as the shape implies.
    internal void ApplyMass()
    {
        if (Body is not { BodyType: AetherBodyType.Dynamic } body || _world!.World.IsLocked) return;
        body.ResetMassData();
        if (_useAutoMass) return;
        var densityMass = body.Mass;
        var densityInertia = body.Inertia;
        body.Mass = _mass;
        if (!_freezeRotation && densityMass > 0f && densityInertia > 0f) body.Inertia = densityInertia * _mass / densityMass;
    }

    private void Teleport(Vector2 position, float rotation)
    {
        Transform.Position = new Vector3(position, Transform.Position.Z);
        Transform.Rotation = rotation;
        if (_link is { } link && link.Body.Enabled) _world!.Teleport(link, Transform.Position.XY(), Transform.Rotation);
    }

    // ---- Per step, called by the world ----

    internal void BeforeStep(float dt)
    {
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].CheckPoseOnBody();
        var body = _link!.Body;
        if (body.BodyType == AetherBodyType.Dynamic)
        {
            // Aether has one gravity for all; a scaled body ignores it and gets its own share as a force.
            var scaled = _gravityScale != 1f;
            if (body.IgnoreGravity != scaled) body.IgnoreGravity = scaled;
            var force = _force;
            if (force != Vector2.Zero) body.Awake = true;
            if (scaled && body.Awake) force += Physics2D.Gravity * (_gravityScale * body.Mass);
            if (force != Vector2.Zero) body.ApplyForce(force.ToAether());
        }
        _force = Vector2.Zero;

        _moving = _hasMovePosition || _hasMoveRotation;
        if (!_moving || body.BodyType == AetherBodyType.Static)
        {
            _moving = false;
            return;
        }
        var targetPosition = _hasMovePosition ? _movePosition : body.Position.ToNumerics();
        var targetRotation = _hasMoveRotation ? _moveRotation * AetherConvert.DegToRad : body.Rotation;
        _hasMovePosition = false;
        _hasMoveRotation = false;
        var travel = targetPosition - body.Position.ToNumerics();
        var turn = targetRotation - body.Rotation;
        if (travel.Length() >= Settings.MaxTranslation * 0.99f || MathF.Abs(turn) >= Settings.MaxRotation * 0.99f)
        {
            // Aether caps how far a body moves in one step; a longer move is a teleport.
            _moving = false;
            Transform.Position = new Vector3(targetPosition, Transform.Position.Z);
            Transform.Rotation = targetRotation * AetherConvert.RadToDeg;
            _world!.Teleport(_link!, Transform.Position.XY(), Transform.Rotation);
            return;
        }
        _velocityBeforeMove = body.LinearVelocity;
        _angularVelocityBeforeMove = body.AngularVelocity;
        body.LinearVelocity = (travel / dt).ToAether();
        body.AngularVelocity = turn / dt;
        body.Awake = true;
    }

    internal void AfterStep()
    {
        if (!_moving) return;
        _moving = false;
        var body = _link!.Body;
        if (body.BodyType != AetherBodyType.Kinematic) return;
        body.LinearVelocity = _velocityBeforeMove;
        body.AngularVelocity = _angularVelocityBeforeMove;
    }

    private static AetherBodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
