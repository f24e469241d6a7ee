using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Zarvo.Engine;

/// <summary>
/// A joint between the Rigidbody2D on this object and <see cref="ConnectedBody"/>, or a fixed point in the world
/// when that is null. Anchors are in the frame of their body (world units, rotated with the body, not scaled); without
/// a connected body <see cref="ConnectedAnchor"/> is a world point. The joint exists while the behaviour is enabled
/// and both bodies are in the world; while a body is out of the simulation the joint has no effect, and removing a
/// body removes its joints (they come back if the body does).
/// </summary>
public abstract class Joint2D : Behaviour, IPhysicsPart
{
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private bool _enableCollision;

    [NonSerialized] private PhysicsWorld2D? _world;
    [NonSerialized] private Joint? _joint;
    // The Aether joint last taken out of the world: made again between the same bodies, it is set as a new one
    // would be and goes back instead (see ResetForReuse).
    [NonSerialized] private Joint? _spare;
    [NonSerialized] private bool _rebuild;
    [NonSerialized] private bool _torn;
    [NonSerialized] private bool _queued;

    /// <summary>The other body, or null to hang from <see cref="ConnectedAnchor"/> in the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The joint's point on this object's body, in that body's frame.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = PhysicsChecks.Finite(value, _anchor, nameof(Anchor));
            Rebuild();
        }
    }

    /// <summary>
    /// The joint's point on the connected body, in its frame, or a world point without one. With
    /// <see cref="AutoConfigureConnectedAnchor"/> it is set, when the joint is made, to where <see cref="Anchor"/> is then.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = PhysicsChecks.Finite(value, _connectedAnchor, nameof(ConnectedAnchor));
            _autoConfigureConnectedAnchor = false;
            Rebuild();
        }
    }

    /// <summary>Place the connected anchor on top of <see cref="Anchor"/> when the joint is made. Default true.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>Let the two joined bodies collide with each other. Default false.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            if (_joint is not null) _joint.CollideConnected = value;
        }
    }

    /// <summary>The body this joint is on (the Rigidbody2D of its object).</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>True while the joint is in the physics world.</summary>
    public bool IsInWorld => _joint is not null;

    internal Joint? AetherJoint => _joint;

    internal bool IsWaitingForBodies => !_torn && IsEnabledInScene && _joint is null;

    bool IPhysicsPart.PhysicsQueued { get => _queued; set => _queued = value; }

    /// <summary>
    /// Makes the Aether joint between <paramref name="connected"/> (body A) and <paramref name="own"/> (body B), with
    /// anchors in each body's frame and the same anchors in the world.
    /// </summary>
    private protected abstract Joint CreateJoint(Body connected, Body own, Vector2 connectedAnchor, Vector2 ownAnchor,
        Vector2 connectedWorld, Vector2 ownWorld);

    /// <summary>
    /// Sets <paramref name="joint"/>, an Aether joint of this component taken out of the world and between the same
    /// bodies, to exactly what <see cref="CreateJoint"/> would make now, carried impulses at zero; false if it cannot.
    /// </summary>
    private protected virtual bool ResetForReuse(Joint joint, Vector2 connectedAnchor, Vector2 ownAnchor,
        Vector2 connectedWorld, Vector2 ownWorld) => false;

    // An authored value that Aether fixes at creation changed: make the joint again.
    private protected void Rebuild()
    {
        if (_joint is null) return;
        _rebuild = true;
        _world?.Request(this);
    }

    protected override void OnEnable()
    {
        _world ??= PhysicsWorld2D.For(GameObject.Scene!);
        _world.AddJoint(this);
        _world.Request(this);
    }

    // By the first frame the body should be there; a joint without one does nothing, so say so.
    protected override void Start()
    {
        if (AttachedRigidbody is null)
            Log.Warning($"{GetType().Name} on '{Name}' has no Rigidbody2D on its object; it joins nothing until one is added.");
    }

    protected override void OnDisable() => _world?.Request(this);

    protected override void OnDestroy()
    {
        _torn = true;
        _world?.RemoveJoint(this);
        _world?.Request(this);
    }

    // The body was removed and took the Aether joint with it.
    internal void ForgetJoint() => _joint = null;

    // The world starts fresh: this joint is made again in the new one, with nothing carried over.
    internal void DropForFreshStart()
    {
        if (_joint?.World is { } world)
        {
            world.Remove(_joint);
            if (_joint.World is null) _spare = _joint;
        }
        _joint = null;
    }

    void IPhysicsPart.Reconcile()
    {
        var world = _world;
        if (world is null) return;
        var wanted = !_torn && IsEnabledInScene;
        var own = AttachedRigidbody;
        if (own is not null && own.IsTorn) own = null;
        Body? ownBody = own?.Body;
        Body? otherBody;
        if (_connectedBody is null) otherBody = world.Ground;
        else otherBody = _connectedBody.IsAlive() && !_connectedBody.IsTorn ? _connectedBody.Body : null;

        if (_joint is not null && (!wanted || _rebuild || ownBody is null || otherBody is null
            || _joint.BodyB != ownBody || _joint.BodyA != otherBody))
        {
            if (_joint.World is not null) world.World.Remove(_joint);
            _joint = null;
        }
        _rebuild = false;
        if (!wanted || _joint is not null || ownBody is null || otherBody is null) return;
        if (otherBody == ownBody)
        {
            Log.Error($"{GetType().Name} on '{Name}' is connected to its own body; it joins nothing.");
            return;
        }

        // Work from the poses the transforms have now, and make the bodies agree with them.
        world.SyncPose(own!.Link!);
        if (_connectedBody is not null) world.SyncPose(_connectedBody.Link!);
        var ownWorld = BodyFrame.Of(own.Transform).ToWorld(_anchor);
        if (_autoConfigureConnectedAnchor)
            _connectedAnchor = _connectedBody is null ? ownWorld : BodyFrame.Of(_connectedBody.Transform).ToLocal(ownWorld);
        var connectedWorld = _connectedBody is null ? _connectedAnchor : BodyFrame.Of(_connectedBody.Transform).ToWorld(_connectedAnchor);

        var spare = _spare;
        _spare = null;
        var joint = spare is not null && spare.BodyA == otherBody && spare.BodyB == ownBody
            && ResetForReuse(spare, _connectedAnchor, _anchor, connectedWorld, ownWorld)
            ? spare
            : CreateJoint(otherBody, ownBody, _connectedAnchor, _anchor, connectedWorld, ownWorld);
        joint.CollideConnected = _enableCollision;
        joint.Tag = this;
        world.World.Add(joint);
        _joint = joint;
        if (ownBody.Enabled) ownBody.Awake = true;
        if (otherBody.Enabled && otherBody.BodyType != BodyType.Static) otherBody.Awake = true;
    }
}
