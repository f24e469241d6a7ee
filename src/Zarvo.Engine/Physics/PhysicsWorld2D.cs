using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

/// <summary>
/// The physics of one scene: owns its Aether world and is the scene's <see cref="Scene.Physics"/>. Created by the first
/// body, collider or joint that wakes in the scene (<see cref="For"/>).
/// <para>One <see cref="Step"/>, in this order: transforms that code moved since the last step are pushed into their
/// bodies (a teleport that wakes the body and what touches it, keeping its velocity); forces of the step are applied;
/// Aether steps, with its own time-of-impact pass off for every body; our continuous collision moves fast bodies that
/// passed into a shape back to where they met it (<see cref="SolveContinuous"/>); dynamic and kinematic bodies write
/// their pose, as it now is, back to their transforms; fast bodies are swept against triggers along the path they
/// kept (these three in one pass over the bodies); then the enter, exit and trigger call-backs collected during the step are dispatched, followed by a stay
/// call-back for every touching contact. Creating, enabling, disabling or removing bodies, colliders and joints while
/// a step or its dispatch runs is queued and applied when the dispatch has ended; outside a step it applies at once.
/// Contacts that end because of such a change report their exit with the next step's call-backs.</para>
/// <para>Once the scene is built and Aether's pools have grown, a step allocates nothing, however many bodies rest,
/// roll, sit in triggers or fly fast into things: events are kept in a reused array, <see cref="Collision2D"/>
/// objects come from a pool, triggers are tested without Aether's sensor test, and continuous collision is our own,
/// on fields and reused arrays (Aether's builds vertex arrays for every contact it tests). Structural changes are
/// another matter: creating or enabling a collider makes Aether fixtures.</para>
/// </summary>
public sealed partial class PhysicsWorld2D : IPhysicsSimulation
{
    private World _world;
    private readonly Body _ground;
    private readonly List<PhysicsBodyLink> _links = [];
    private readonly List<Collider2D> _triggers = [];
    private readonly List<Joint2D> _joints = [];
    // Changes asked for inside a step wait here; room for more than a step's call-backs make.
    private readonly List<IPhysicsPart> _queued = new(64);
    private SolverIterations _iterations;
    private int _stepDepth;
    private bool _freshStartPending;
    private long _nextSerial;
    private readonly List<PhysicsBodyLink> _byCreation = [];
    private readonly List<Joint2D> _jointsNow = [];
    private readonly List<Collider2D> _colliders = [];

    private PhysicsWorld2D(Scene scene)
    {
        Scene = scene;
        _world = NewWorld();
        // Anchor of joints that hang from a point in the world rather than from another body.
        _ground = _world.CreateBody(default, 0f, BodyType.Static);
        _raycastCallback = OnRaycastHit;
        _sweepQuery = OnSweepCandidate;
    }

    // A world with its pools grown and the broad phase a new world has (see GrowPools).
    private World NewWorld()
    {
        var broadPhase = new RenewableBroadPhase();
        var world = new World(broadPhase) { Gravity = Physics2D.Gravity.ToAether() };
        GrowPools(world, broadPhase);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        return world;
    }

    /// <summary>
    /// Asks for a fresh start at the next step: the bodies move, as they are, into a new Aether world in the order
    /// they were made, and every joint is made again. What Aether keeps from earlier steps (the order of its contacts
    /// and broad-phase entries, the joints' and contacts' carried impulses, the last step's length) then no longer
    /// depends on what happened before, so a run from here plays out the same as any other run from the same poses.
    /// A match asks for this as it starts, which is what lets a recorded match be replayed exactly. The new world and
    /// the shapes that will come out other than they are are made here, so the step that starts fresh only swaps
    /// them in and reuses the rest (fixtures, bodies and joints that come out the same): ask once the scene stands
    /// as it should start.
    /// </summary>
    public void RequestFreshStart()
    {
        _freshStartPending = true;
        PrepareSpareWorld();
        PrepareShapes();
    }

    private void CollectColliders()
    {
        _colliders.Clear();
        foreach (var link in _links)
        {
            // By index: a foreach over Aether's fixture list makes an enumerator.
            var fixtures = link.Body.FixtureList;
            for (var i = 0; i < fixtures.Count; i++)
            {
                if (fixtures[i].Tag is Collider2D collider) _colliders.Add(collider);
            }
        }
    }

    private void StartFresh()
    {
        _freshStartPending = false;
        // Shapes switched off are taken apart, so they stand as ones never switched on.
        CollectColliders();
        foreach (var collider in _colliders) collider.DropIfSwitchedOff(this);
        _colliders.Clear();
        var old = _world;
        _jointsNow.Clear();
        _jointsNow.AddRange(_joints);
        foreach (var joint in _jointsNow) joint.DropForFreshStart();
        _byCreation.Clear();
        _byCreation.AddRange(_links);
        _byCreation.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        old.Remove(_ground);
        foreach (var link in _byCreation) old.Remove(link.Body);
        var fresh = TakeSpareWorld();
        fresh.Add(_ground);
        foreach (var link in _byCreation)
        {
            // Aether makes broad-phase entries for every body it is given; a parked (disabled) body is parked again.
            var body = link.Body;
            var parked = !body.Enabled;
            if (parked) body.Enabled = true;
            fresh.Add(body);
            if (parked) body.Enabled = false;
        }
        _world = fresh;
        // Our own pass over the bodies follows the same order from here on, and every body takes its pose from its
        // transform: an angle Aether has wound up over many turns is not the same number as the transform's.
        _links.Clear();
        foreach (var link in _byCreation)
        {
            link.Index = _links.Count;
            _links.Add(link);
            Teleport(link, link.Transform.Position.XY(), link.Transform.Rotation);
        }
        // Shapes are built anew from where they now are, in body order.
        CollectColliders();
        foreach (var collider in _colliders) collider.RebuildForFreshStart(this);
        _colliders.Clear();
        foreach (var joint in _jointsNow) ((IPhysicsPart)joint).Reconcile();
        _jointsNow.Clear();
        _byCreation.Clear();
    }

    /// <summary>The world of <paramref name="scene"/>, made and set as its physics on first use.</summary>
    public static PhysicsWorld2D For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        switch (scene.Physics)
        {
            case PhysicsWorld2D existing:
                return existing;
            case null:
                var world = new PhysicsWorld2D(scene);
                scene.Physics = world;
                return world;
            default:
                throw new InvalidOperationException(
                    $"Scene '{scene.Name}' already runs another physics simulation ({scene.Physics.GetType().Name}).");
        }
    }

    public Scene Scene { get; }

    /// <summary>Bodies in the world: one per Rigidbody2D and one per collider without a Rigidbody2D.</summary>
    public int BodyCount => _links.Count;

    /// <summary>Joints in the world.</summary>
    public int JointCount => _world.JointList.Count;

    internal World World => _world;

    internal Body Ground => _ground;

    internal float StepTime { get; private set; }

    /// <summary>Advances the world by <paramref name="fixedDeltaTime"/> seconds; see the class summary for the order.</summary>
    public void Step(float fixedDeltaTime)
    {
        if (!float.IsFinite(fixedDeltaTime) || fixedDeltaTime <= 0f)
        {
            Log.Error($"PhysicsWorld2D.Step needs a positive finite step, got {fixedDeltaTime}; skipped.");
            return;
        }
        if (_stepDepth > 0)
        {
            Log.Error("PhysicsWorld2D.Step was called from inside a physics call-back; skipped.");
            return;
        }
        ApplyQueued();
        if (_freshStartPending) StartFresh();
        _stepDepth++;
        try
        {
            StepTime = fixedDeltaTime;
            _world.Gravity = Physics2D.Gravity.ToAether();
            PrepareBodies(fixedDeltaTime);
            _iterations.VelocityIterations = Physics2D.VelocityIterations;
            _iterations.PositionIterations = Physics2D.PositionIterations;
            _iterations.TOIVelocityIterations = Settings.TOIVelocityIterations;
            _iterations.TOIPositionIterations = Settings.TOIPositionIterations;
            _iterations.AutoClearForces = true;
            _world.Step(fixedDeltaTime, ref _iterations);
            FinishBodies();
            CollectStays();
            Dispatch();
        }
        finally
        {
            _stepDepth--;
            ApplyQueued();
        }
    }

    // ---- Structural changes ----

    internal void Request(IPhysicsPart part)
    {
        if (_stepDepth == 0)
        {
            part.Reconcile();
            return;
        }
        if (part.PhysicsQueued) return;
        part.PhysicsQueued = true;
        _queued.Add(part);
    }

    private void ApplyQueued()
    {
        // Index loop: reconciling one part may queue no more (the step is over), but stay safe if it does.
        for (var i = 0; i < _queued.Count; i++)
        {
            var part = _queued[i];
            part.PhysicsQueued = false;
            try
            {
                part.Reconcile();
            }
            catch (Exception ex)
            {
                Log.Error($"Physics: applying a change to {part} failed: {ex}");
            }
        }
        _queued.Clear();
    }

    internal PhysicsBodyLink CreateLink(Transform transform, Rigidbody2D? rigidbody, BodyType type)
    {
        var body = _world.CreateBody(transform.Position.XY().ToAether(), transform.Rotation * AetherConvert.DegToRad, type);
        // Aether's time-of-impact pass never runs: SolveContinuous takes its place.
        body.IgnoreCCD = true;
        var link = new PhysicsBodyLink(body, transform, rigidbody)
        {
            Index = _links.Count,
            Serial = _nextSerial++,
            LastPosition = transform.Position.XY(),
            LastRotation = transform.Rotation,
        };
        body.Tag = link;
        _links.Add(link);
        return link;
    }

    internal void DestroyLink(PhysicsBodyLink link)
    {
        // Joints go with the body in Aether; let their components know first.
        for (var je = link.Body.JointList; je is not null; je = je.Next)
        {
            if (je.Joint.Tag is Joint2D joint) joint.ForgetJoint();
        }
        var last = _links[^1];
        _links[link.Index] = last;
        last.Index = link.Index;
        _links.RemoveAt(_links.Count - 1);
        link.Index = -1;
        _world.Remove(link.Body);
    }

    internal void AddTrigger(Collider2D collider)
    {
        if (_triggers.Contains(collider)) return;
        _triggers.Add(collider);
        // Room for the step's boxes of the triggers (MakeTriggerBoxes).
        if (_triggerZones.Length < _triggers.Count) Array.Resize(ref _triggerZones, _triggers.Count * 2);
    }

    internal void RemoveTrigger(Collider2D collider) => _triggers.Remove(collider);

    internal void AddJoint(Joint2D joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void RemoveJoint(Joint2D joint) => _joints.Remove(joint);

    // A body appeared: joints that were waiting for it can now be made.
    internal void RetryJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].IsWaitingForBodies) Request(_joints[i]);
        }
    }
}
