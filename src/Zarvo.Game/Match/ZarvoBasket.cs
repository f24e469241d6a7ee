using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Match;

/// <summary>
/// One basket: board, ring, net and score trigger under one object. Only a shown basket is in play: hiding it
/// turns its managed colliders off and plays the hide animation. A basket that comes back from hidden has every
/// body under it put back in its rest pose, so the net does not carry motion over from the last time.
/// </summary>
public sealed class ZarvoBasket : Behaviour
{
    public enum State
    {
        Hidden = 0,
        Ready = 1,
        Triggered = 2,
    }

    /// <summary>The rest pose of one body, taken at creation.</summary>
    public readonly record struct PhysicsResetInfo(
        Rigidbody2D rigidbody,
        Transform transform,
        Vector3 localPosition,
        float localRotation,
        RigidbodyType2D bodyType);

    public static readonly int Hash_IsVisible = Animator.StringToHash("IsVisible");

    /// <summary>The show and hide animation's state of a hidden basket.</summary>
    public const string HiddenStateName = "Hidden";

    private Collider2D[] _managedColliders = [];
    private Animator? _animator;
    private NetRenderer? _netRenderer;

    [NonSerialized] private State _state;
    [NonSerialized] private PhysicsResetInfo[] _resetInfo = [];
    [NonSerialized] private SpriteRenderer[] _renderers = [];
    [NonSerialized] private Animator[] _animators = [];
    [NonSerialized] private WindForce[] _winds = [];
    [NonSerialized] private Vector3 _restHolderPosition;
    [NonSerialized] private (Transform Transform, Vector3 Position, float Rotation)[] _restPoses = [];
    [NonSerialized] private bool _initialized;

    /// <summary>The colliders that are on only while the basket is shown.</summary>
    public Collider2D[] ManagedColliders
    {
        get => _managedColliders;
        set => _managedColliders = value ?? [];
    }

    /// <summary>Plays the show and hide animation from the bool "IsVisible".</summary>
    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>The basket's net, tinted together with the basket.</summary>
    public NetRenderer? NetRenderer
    {
        get => _netRenderer;
        set => _netRenderer = value;
    }

    public State CurrentState => _state;

    protected override void Awake()
    {
        // Another component may already have shown or hidden the basket while the scene was waking.
        if (_initialized) return;
        Initialize();
        Hide();
    }

    public void Show()
    {
        Initialize();
        SetColor(Color.White);
        if (_netRenderer.IsAlive()) _netRenderer.SetColor(Color.White);
        if (_state == State.Hidden) ResetPhysics();
        _state = State.Ready;
        SetVisible(true);
    }

    public void Hide()
    {
        Initialize();
        _state = State.Hidden;
        SetVisible(false);
    }

    /// <summary>Moves the basket's parent (the basket itself when it has none) to world height <paramref name="height"/>.</summary>
    public void SetHeight(float height)
    {
        var holder = Transform.Parent ?? Transform;
        var p = holder.Position;
        holder.Position = new Vector3(p.X, height, p.Z);
    }

    /// <summary>Tints every sprite of the basket, the inactive ones too.</summary>
    public void SetColor(Color color)
    {
        Initialize();
        foreach (var sprite in _renderers)
        {
            if (sprite.IsAlive()) sprite.Color = color;
        }
    }

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _restHolderPosition = (Transform.Parent ?? Transform).Position;
        _renderers = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _animators = GetComponentsInChildren<Animator>(includeInactive: true);
        _winds = GetComponentsInChildren<WindForce>(includeInactive: true);
        _restPoses = Array.ConvertAll(GetComponentsInChildren<Transform>(includeInactive: true),
            static t => (t, t.LocalPosition, t.LocalRotation));
        var bodies = GetComponentsInChildren<Rigidbody2D>(includeInactive: false);
        _resetInfo = new PhysicsResetInfo[bodies.Length];
        for (var i = 0; i < bodies.Length; i++)
        {
            var t = bodies[i].Transform;
            _resetInfo[i] = new PhysicsResetInfo(bodies[i], t, t.LocalPosition, t.LocalRotation, bodies[i].BodyType);
        }
        if (!_animator.IsAlive()) Log.Error($"ZarvoBasket on '{Name}' has no animator; it will not show or hide");
    }

    private void SetVisible(bool visible)
    {
        if (_animator.IsAlive()) _animator.SetBool(Hash_IsVisible, visible);
        foreach (var collider in _managedColliders)
        {
            if (collider.IsAlive()) collider.Enabled = visible;
        }
    }

    /// <summary>Puts every body of the basket back in its rest pose, still; a match does this as it starts.</summary>
    public void ResetToRest()
    {
        Initialize();
        // Back at the height it was made at: a hidden net hanging elsewhere would swing a little differently.
        var holder = Transform.Parent ?? Transform;
        holder.Position = _restHolderPosition;
        // Its animations settled too: a basket hidden a moment ago may still be sliding out or tipping, and a tip
        // cut short leaves its parts turned (the idle state writes nothing).
        foreach (var (t, position, rotation) in _restPoses)
        {
            if (t.IsAlive()) t.SetLocalPositionAndRotation(position, rotation);
        }
        foreach (var animator in _animators)
        {
            if (!animator.IsAlive()) continue;
            if (ReferenceEquals(animator, _animator)) animator.Play(HiddenStateName, 1f);
            else animator.Rebind();
            animator.ApplyNow();
        }
        ResetPhysics();
        foreach (var wind in _winds)
        {
            if (wind.IsAlive()) wind.ResetMotion();
        }
    }

    private void ResetPhysics()
    {
        foreach (var info in _resetInfo)
        {
            if (!info.rigidbody.IsAlive()) continue;
            info.rigidbody.BodyType = RigidbodyType2D.Kinematic;
            info.rigidbody.Velocity = Vector2.Zero;
            info.rigidbody.AngularVelocity = 0f;
            info.transform.SetLocalPositionAndRotation(info.localPosition, info.localRotation);
            info.rigidbody.BodyType = info.bodyType;
        }
    }
}
