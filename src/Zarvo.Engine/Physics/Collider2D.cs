using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

/// <summary>
/// A shape in the physics world. It belongs to the Rigidbody2D on its object or on the nearest parent that has one;
/// without any it sits on a static body of its own that follows its transform. The shape is built from the
/// transform's world scale when the collider is enabled and whenever its size, offset or density changes.
/// It is in the world while the behaviour is enabled and its object active (and its body simulated).
/// </summary>
public abstract class Collider2D : Behaviour, IPhysicsPart
{
    private Vector2 _offset;
    private bool _isTrigger;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;
    private PhysicsMaterial2D? _sharedMaterial;
    private int _collisionCategories = 1;
    private int _collidesWith = ~0;

    [NonSerialized] private PhysicsWorld2D? _world;
    [NonSerialized] private Rigidbody2D? _attached;
    // The body's Rigidbody2D is on this collider's own object: its pose is the body's, no check before a step.
    [NonSerialized] private bool _onBodyObject;
    [NonSerialized] private PhysicsBodyLink? _ownBody;
    // The body of its own last taken out of the world, put back when the shape needs one again.
    [NonSerialized] private PhysicsBodyLink? _spareOwnBody;
    // Switched off while on a body shared with others: the fixture stays on the body but meets nothing.
    [NonSerialized] private bool _parked;
    // The versions of the transforms between this collider and its body when the shape was built.
    [NonSerialized] private int _poseStamp;
    [NonSerialized] private Fixture? _fixture;
    [NonSerialized] private ShapeInputs _inputs;
    // The fixture last taken off the world, with the inputs its shape was built from: when the shape is built again
    // from the same inputs (switched on again, or a fresh start), it goes back instead of a new one.
    [NonSerialized] private Fixture? _spareFixture;
    [NonSerialized] private ShapeInputs _spareInputs;
    // A fixture made ahead for the next fresh start, with its inputs (see PrepareRebuild).
    [NonSerialized] private Fixture? _readyFixture;
    [NonSerialized] private ShapeInputs _readyInputs;
    [NonSerialized] private bool _fixtureIsTrigger;
    [NonSerialized] private bool _shapeDirty;
    [NonSerialized] private bool _torn;
    [NonSerialized] private bool _awake;
    [NonSerialized] private bool _queued;

    /// <summary>Centre of the shape in the collider's local space (scaled by the transform).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = PhysicsChecks.Finite(value, _offset, nameof(Offset));
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D / Exit2D) and does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Rebuilt rather than switched, so what overlaps it now ends one kind of contact and begins the other.
            ShapeChanged();
        }
    }

    /// <summary>Kilograms per square unit; gives the body's mass when it uses auto mass, and its centre of mass. Default 1.</summary>
    public float Density
    {
        get => _density;
        set
        {
            _density = PhysicsChecks.NonNegative(value, _density, nameof(Density));
            ShapeChanged();
        }
    }

    /// <summary>Friction of the surface, from <see cref="SharedMaterial"/> when one is set. Default 0.4.</summary>
    public float Friction
    {
        get => _sharedMaterial?.Friction ?? _friction;
        set
        {
            _friction = PhysicsChecks.NonNegative(value, _friction, nameof(Friction));
            ApplySurface();
        }
    }

    /// <summary>Bounce of the surface (0 to 1), from <see cref="SharedMaterial"/> when one is set. Default 0.</summary>
    public float Bounciness
    {
        get => _sharedMaterial?.Bounciness ?? _bounciness;
        set
        {
            _bounciness = PhysicsChecks.NonNegative(value, _bounciness, nameof(Bounciness));
            ApplySurface();
        }
    }

    /// <summary>A surface shared with other colliders; when set it overrides this collider's friction and bounciness.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            ApplySurface();
        }
    }

    /// <summary>Bits of the categories this collider is in. Default 1.</summary>
    public int CollisionCategories
    {
        get => _collisionCategories;
        set
        {
            _collisionCategories = value;
            if (_fixture is not null && !_parked) _fixture.CollisionCategories = (Category)value;
        }
    }

    /// <summary>Bits of the categories this collider touches; two colliders meet only if each accepts the other. Default all.</summary>
    public int CollidesWith
    {
        get => _collidesWith;
        set
        {
            _collidesWith = value;
            if (_fixture is not null && !_parked) _fixture.CollidesWith = (Category)value;
        }
    }

    /// <summary>The body this collider belongs to, or null when it has none (then it is static).</summary>
    public Rigidbody2D? AttachedRigidbody => _attached;

    /// <summary>The shape's axis-aligned box in the world, from the current transforms.</summary>
    public Bounds2D Bounds => ComputeBounds();

    /// <summary>True while the shape is in the physics world.</summary>
    public bool IsInWorld => _fixture is { Body.Enabled: true } && !_parked;

    internal Fixture? Fixture => _fixture;

    /// <summary>
    /// Whether the fixture was built as a trigger. It stays with the fixture until the next one is built, so the
    /// exits Aether reports while an old fixture is taken down still count as what that fixture was.
    /// </summary>
    internal bool FixtureIsTrigger => _fixtureIsTrigger;

    internal bool IsAwakeForPhysics => _awake && !_torn;

    bool IPhysicsPart.PhysicsQueued { get => _queued; set => _queued = value; }

    /// <summary>The world-space box of the shape as the transforms place it now.</summary>
    protected abstract Bounds2D ComputeBounds();

    /// <summary>What the shape is built from in the frame of the body it goes on; false (after logging) when its size is unusable.</summary>
    internal abstract bool ComputeShapeInputs(in BodyFrame frame, float density, out ShapeInputs inputs, bool logUnusable = true);

    /// <summary>A new shape built from <paramref name="inputs"/>.</summary>
    internal abstract Shape CreateShape(in ShapeInputs inputs);

    /// <summary>
    /// Rewrites <paramref name="shape"/>, built from <paramref name="from"/>, into exactly the shape
    /// <see cref="CreateShape"/> would build from <paramref name="to"/>, to the last bit, making nothing; false
    /// (and the shape untouched) when that cannot be promised.
    /// </summary>
    internal virtual bool TryReshape(Shape shape, in ShapeInputs from, in ShapeInputs to) => false;

    // Size, offset, density or the trigger flag changed: the fixture is rebuilt.
    protected void ShapeChanged()
    {
        if (!_awake || _torn) return;
        _shapeDirty = true;
        RequestReconcile();
    }

    protected override void OnEnable()
    {
        _awake = true;
        _world ??= PhysicsWorld2D.For(GameObject.Scene!);
        _world.Request(this);
    }

    protected override void OnDisable() => _world?.Request(this);

    protected override void OnDestroy()
    {
        _torn = true;
        _world?.Request(this);
    }

    internal void RequestReconcile() => _world?.Request(this);

    // The body was removed from the world and took the fixture with it.
    internal void ForgetBody()
    {
        if (_fixture is not null) _world?.RemoveTrigger(this);
        _fixture = null;
        SetAttached(null);
    }

    private void SetAttached(Rigidbody2D? rb)
    {
        _attached = rb;
        _onBodyObject = rb is not null && ReferenceEquals(rb.Transform, Transform);
    }

    void IPhysicsPart.Reconcile()
    {
        var world = _world;
        if (world is null) return;
        var wanted = !_torn && IsEnabledInScene;
        if (wanted)
        {
            var rb = FindRigidbody();
            if (!ReferenceEquals(rb, _attached))
            {
                _attached?.Detach(this);
                SetAttached(rb);
                rb?.Attach(this);
            }
        }
        else if (_torn && _attached is not null)
        {
            _attached.Detach(this);
            SetAttached(null);
        }

        // A collider that is only switched off keeps its shape (and its body of its own) out of the world without
        // taking them apart, so switching it on again builds nothing: a basket shown and hidden on every score
        // makes no garbage. On a body of its own the body leaves the world (Aether's Enabled); on a shared body the
        // shape stays but meets nothing.
        if (!wanted && !_torn && _fixture is not null && !_shapeDirty)
        {
            if (_attached is null && _ownBody is not null && _fixture.Body == _ownBody.Body)
            {
                if (_ownBody.Body.Enabled) _ownBody.Body.Enabled = false;
                return;
            }
            if (_attached is not null && _fixture.Body == _attached.Body)
            {
                if (!_parked) Park(world);
                return;
            }
        }
        if (_parked && (!wanted || _shapeDirty || _attached is null || _fixture?.Body != _attached.Body)) _parked = false;
        else if (_parked)
        {
            Unpark(world);
            return;
        }
        if (wanted && _attached is null && _ownBody is { Body.Enabled: false } parked)
        {
            parked.Body.Enabled = true;
            // The transform may have moved while the body was out of the world.
            world.Teleport(parked, Transform.Position.XY(), Transform.Rotation);
        }

        Body? target = null;
        if (wanted) target = _attached is not null ? _attached.Body : OwnBody(world).Body;
        if (_fixture is not null && (!wanted || _shapeDirty || _fixture.Body != target)) RemoveFixture(world);
        if ((!wanted || _attached is not null) && _ownBody is not null)
        {
            DropOwnBody(world);
        }
        // A body that has not woken yet builds its colliders when it does.
        if (wanted && target is not null && _fixture is null) BuildFixture(world, target);
    }

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && !rb.IsTorn) return rb;
        }
        return null;
    }

    private PhysicsBodyLink OwnBody(PhysicsWorld2D world)
    {
        if (_ownBody is not null) return _ownBody;
        if (_spareOwnBody is { } spare)
        {
            _spareOwnBody = null;
            return _ownBody = world.ReviveLink(spare);
        }
        return _ownBody = world.CreateLink(Transform, null, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
    }

    private void DropOwnBody(PhysicsWorld2D world)
    {
        var link = _ownBody!;
        _ownBody = null;
        world.DestroyLink(link);
        if (link.Body.World is null && link.Body.FixtureList.Count == 0) _spareOwnBody = link;
    }

    private void BuildFixture(PhysicsWorld2D world, Body body)
    {
        _shapeDirty = false;
        _poseStamp = PoseStamp();
        var frameTransform = _attached?.Transform ?? Transform;
        if (!ComputeShapeInputs(BodyFrame.Of(frameTransform), _density, out var inputs)) return;
        Fixture fixture;
        if (_readyFixture is { } ready && inputs.Equals(_readyInputs))
        {
            // Made ahead from these inputs: it goes in as the new one it is.
            _readyFixture = null;
            body.Add(ready);
            fixture = ready;
        }
        else if (_spareFixture is { } spare && inputs.Equals(_spareInputs))
        {
            // The same shape to the last bit: the kept fixture goes back as a new one would (at the end of the
            // body's list, with new broad-phase entries), and nothing is made.
            _spareFixture = null;
            body.Add(spare);
            fixture = spare;
        }
        else if (_spareFixture is { } kept && TryReshape(kept.Shape, _spareInputs, inputs))
        {
            // The kept fixture's shape rewritten in place into the one a new fixture would get (a basket's board
            // moved to a new height), and it goes back as a new one would.
            _spareFixture = null;
            body.Add(kept);
            fixture = kept;
        }
        else
        {
            fixture = body.CreateFixture(CreateShape(inputs));
        }
        _inputs = inputs;
        fixture.Tag = this;
        // Not an Aether sensor: its overlap test builds two vertex arrays per contact and step. The world switches
        // the contact off in its pre-solve instead, so the trigger is tested like a solid shape and pushes nothing.
        _fixtureIsTrigger = _isTrigger;
        fixture.Friction = Friction;
        fixture.Restitution = Bounciness;
        fixture.CollisionCategories = (Category)_collisionCategories;
        fixture.CollidesWith = (Category)_collidesWith;
        _fixture = fixture;
        if (_isTrigger) world.AddTrigger(this);
        _attached?.ApplyMass();
    }

    /// <summary>
    /// Called by its body before each step: a collider below its body's object that was moved, turned or scaled
    /// since its shape was built gets its shape built anew where it now is.
    /// </summary>
    internal void CheckPoseOnBody()
    {
        if (_onBodyObject || _fixture is null || _attached is null || ReferenceEquals(Transform, _attached.Transform)) return;
        if (PoseStamp() != _poseStamp) ShapeChanged();
    }

    private int PoseStamp()
    {
        var stamp = 0;
        var stop = _attached?.Transform;
        for (var t = Transform; t is not null && !ReferenceEquals(t, stop); t = t.Parent) stamp += t.Version;
        return stamp;
    }

    /// <summary>
    /// When the world starts fresh, a shape that is switched off is taken apart (with its body of its own), so that
    /// it stands exactly as one that was never switched on; it is built again when it is switched on. True if so.
    /// </summary>
    internal bool DropIfSwitchedOff(PhysicsWorld2D world)
    {
        if (_fixture is null) return false;
        var ownOff = _attached is null && _ownBody is not null && _fixture.Body == _ownBody.Body && !_ownBody.Body.Enabled;
        if (!_parked && !ownOff) return false;
        _parked = false;
        RemoveFixture(world);
        if (ownOff)
        {
            DropOwnBody(world);
        }
        return true;
    }

    /// <summary>
    /// When the world starts fresh, a shape that is on is built again where it now is: a shape is kept in its body's
    /// frame, and one built long ago, elsewhere, differs from a new one in its last bits.
    /// </summary>
    internal void PrepareRebuild()
    {
        if (_fixture is null || _parked) return;
        var frameTransform = _attached?.Transform ?? Transform;
        if (!ComputeShapeInputs(BodyFrame.Of(frameTransform), _density, out var inputs, logUnusable: false)) return;
        // The same inputs as the fixture it has (or one made before): the rebuild puts that back and makes nothing.
        if (inputs.Equals(_inputs) || (_readyFixture is not null && inputs.Equals(_readyInputs))) return;
        _readyFixture = new Fixture(CreateShape(inputs));
        _readyInputs = inputs;
    }

    internal void RebuildForFreshStart(PhysicsWorld2D world)
    {
        if (_fixture is not { Body: { } body } || _parked) return;
        RemoveFixture(world);
        BuildFixture(world, body);
    }

    private void Park(PhysicsWorld2D world)
    {
        _parked = true;
        _fixture!.CollisionCategories = Category.None;
        _fixture.CollidesWith = Category.None;
        world.RemoveTrigger(this);
    }

    private void Unpark(PhysicsWorld2D world)
    {
        _parked = false;
        var fixture = _fixture!;
        fixture.CollisionCategories = (Category)_collisionCategories;
        fixture.CollidesWith = (Category)_collidesWith;
        fixture.Friction = Friction;
        fixture.Restitution = Bounciness;
        if (_isTrigger) world.AddTrigger(this);
    }

    private void RemoveFixture(PhysicsWorld2D world)
    {
        var fixture = _fixture!;
        _fixture = null;
        world.RemoveTrigger(this);
        var body = fixture.Body;
        if (body?.World is not null) body.Remove(fixture);
        if (fixture.Body is null)
        {
            _spareFixture = fixture;
            _spareInputs = _inputs;
        }
        _attached?.ApplyMass();
    }

    private void ApplySurface()
    {
        if (_fixture is null) return;
        _fixture.Friction = Friction;
        _fixture.Restitution = Bounciness;
    }

    // Largest absolute scale of x and y: circles stay circles under uneven scale.
    protected float MaxScale()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    protected Vector2 WorldPoint(Vector2 local) => Transform.TransformPoint(new Vector3(local, 0f)).XY();
}
