using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Match;

/// <summary>
/// The ball, the one thing the player moves. Each tap replaces its velocity with a fixed jump tilted from the
/// vertical towards the travel direction and sets a fixed spin; between taps physics moves it. It wraps around
/// the left and right edges of the field and reports every physics step of a floor contact.
/// </summary>
public sealed class ZarvoBall : Behaviour
{
    public const string FloorTag = "Floor";

    private SpriteRenderer? _sprite;
    private CircleCollider2D? _collider2D;
    private Rigidbody2D? _rb;
    private float _desiredAngularVelocity;
    private float _desiredSpeed;
    private float _angle;
    private float _wrapWidth = 3.5f;
    private float _wrapThreshold = 0.2f;
    private ThrowVfx? _throwVfx;
    private ComboVfx? _comboVfx;

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private ZarvoBasket? _lastScoredBasket;
    [NonSerialized] private bool _inputEnabled = true;
    [NonSerialized] private ScoreBonusChecker? _bonusChecker;
    // Sized when the ball is made, so that collecting them when it starts allocates nothing mid-match.
    [NonSerialized] private readonly List<ParticleSystem> _childParticleSystems = new(16);
    [NonSerialized] private int _framesToParticleSystemsEnable;

    /// <summary>Raised in every physics step in which the ball touches an object tagged "Floor".</summary>
    public static event Action<ZarvoBall>? OnBallTouchFloor;

    /// <summary>Raised in the physics step of each jump a tap gives.</summary>
    public static event Action<ZarvoBall>? OnJump;

    /// <summary>The ball's picture; the skin's icon replaces its image.</summary>
    public SpriteRenderer? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>The ball's collider; its bounds give <see cref="Center"/>.</summary>
    public CircleCollider2D? Collider
    {
        get => _collider2D;
        set => _collider2D = value;
    }

    public Rigidbody2D? Body
    {
        get => _rb;
        set => _rb = value;
    }

    /// <summary>Spin of each jump in degrees per second; its sign follows the direction.</summary>
    public float DesiredAngularVelocity
    {
        get => _desiredAngularVelocity;
        set => _desiredAngularVelocity = value;
    }

    /// <summary>Speed of each jump and of the opening jump, in units per second.</summary>
    public float DesiredSpeed
    {
        get => _desiredSpeed;
        set => _desiredSpeed = value;
    }

    /// <summary>Tilt of the jump from the vertical towards the travel direction, in degrees.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = value;
    }

    /// <summary>Half the field's width: the ball wraps when its x passes this on either side. Default 3.5.</summary>
    public float WrapWidth
    {
        get => _wrapWidth;
        set => _wrapWidth = value;
    }

    /// <summary>How far inside the opposite edge a wrapped ball reappears. Default 0.2.</summary>
    public float WrapThreshold
    {
        get => _wrapThreshold;
        set => _wrapThreshold = value;
    }

    public ThrowVfx? ThrowVfx
    {
        get => _throwVfx;
        set => _throwVfx = value;
    }

    public ComboVfx? ComboVfx
    {
        get => _comboVfx;
        set => _comboVfx = value;
    }

    /// <summary>A clean shot when no ring was touched since the last jump.</summary>
    public BonusOnScore Bonus => _bonusChecker is { } checker ? checker.Bonus : BonusOnScore.ClearShot;

    /// <summary>The basket the ball last scored through.</summary>
    public ZarvoBasket? LastScoredBasket
    {
        get => _lastScoredBasket;
        set => _lastScoredBasket = value;
    }

    /// <summary>Whether taps make the ball jump.</summary>
    public bool InputEnabled
    {
        get => _inputEnabled;
        set => _inputEnabled = value;
    }

    /// <summary>The centre of the collider's world bounds.</summary>
    public Vector2 Center => _collider2D.IsAlive() ? _collider2D.Bounds.Center : Flat(Transform.Position);

    /// <summary>The velocity with which the ball entered the current (or last) physics step.</summary>
    public Vector2 Velocity => _velocity;

    internal ScoreBonusChecker? BonusChecker => _bonusChecker;

    /// <summary>Dresses the ball in a skin: its picture and its effect set.</summary>
    public void Init(BallContent content)
    {
        if (_sprite.IsAlive()) _sprite.Sprite = content.Icon;
        if (_throwVfx.IsAlive()) _throwVfx.Init(content.VfxSet);
        if (_comboVfx.IsAlive()) _comboVfx.Init(content.VfxSet);
    }

    /// <summary>Takes the ball out of the simulation: it neither moves nor touches anything until <see cref="Unfreeze"/>.</summary>
    public void Freeze()
    {
        if (_rb.IsAlive()) _rb.Simulated = false;
    }

    public void Unfreeze()
    {
        if (_rb.IsAlive()) _rb.Simulated = true;
    }

    /// <summary>Finds every particle effect on the ball and under it, inactive ones included.</summary>
    public void CollectChildParticleSystems()
    {
        _childParticleSystems.Clear();
        GameObject.GetComponentsInChildren(true, _childParticleSystems);
    }

    protected override void Awake()
    {
        _inputEnabled = true;
        _bonusChecker = GameObject.AddComponent<ScoreBonusChecker>();
        if (!_rb.IsAlive()) Log.Error($"{nameof(ZarvoBall)} on '{Name}' has no rigid body.");
        _velocity = _rb.IsAlive() ? _rb.Velocity : Vector2.Zero;
    }

    protected override void Start()
    {
        CollectChildParticleSystems();
        SetVelocity(Vector2.UnitY * _desiredSpeed);
    }

    protected override void FixedUpdate()
    {
        if (_inputEnabled) ProcessInput();
        Wrap();
        if (_rb.IsAlive()) _velocity = _rb.Velocity;
    }

    private void ProcessInput()
    {
        if (!PlayerInput.IsPointerDown) return;
        _bonusChecker?.ResetTouchInfo();
        if (_rb.IsAlive()) _rb.AngularVelocity = GetDesiredAngularVelocity();
        var force = SetVelocity(GetDesiredVelocity());
        if (_throwVfx.IsAlive()) _throwVfx.OnThrow(force);
        OnJump?.Invoke(this);
    }

    private void Wrap()
    {
        var position = Transform.Position;
        var x = position.X;
        if (x >= -_wrapWidth && x <= _wrapWidth) return;
        var s = x >= 0f ? 1f : -1f;
        var d = MathF.Min(MathF.Abs(x), _wrapWidth - _wrapThreshold);
        Transform.Position = new Vector3(-s * d, position.Y, 0f);
        _framesToParticleSystemsEnable = 2;
        SetEmission(false);
    }

    protected override void Update()
    {
        if (_framesToParticleSystemsEnable <= 0) return;
        _framesToParticleSystemsEnable--;
        if (_framesToParticleSystemsEnable == 0) SetEmission(true);
    }

    private void SetEmission(bool enabled)
    {
        foreach (var ps in _childParticleSystems)
        {
            if (ps.IsAlive()) ps.EmissionEnabled = enabled;
        }
    }

    /// <summary>The jump velocity: the jump speed tilted by the jump angle towards the travel direction.</summary>
    internal Vector2 GetDesiredVelocity()
    {
        var s = ZarvoBallDirection.Direction == Direction.LeftToRight ? 1f : -1f;
        var theta = _angle * MathF.PI / 180f;
        return (Vector2.UnitY * MathF.Cos(theta) + Vector2.UnitX * (s * MathF.Sin(theta))) * _desiredSpeed;
    }

    /// <summary>The jump spin: clockwise (negative) while travelling to the right.</summary>
    internal float GetDesiredAngularVelocity() =>
        ZarvoBallDirection.Direction == Direction.LeftToRight ? -_desiredAngularVelocity : _desiredAngularVelocity;

    /// <summary>
    /// Adds the force that changes the body's velocity by exactly target - v over the coming physics step, so it
    /// leaves the step at the target plus what gravity and contacts add. Returns that force.
    /// </summary>
    private Vector2 SetVelocity(Vector2 target)
    {
        if (!_rb.IsAlive()) return Vector2.Zero;
        var force = _rb.Mass * (target - _rb.Velocity) / Time.FixedDeltaTime;
        _rb.AddForce(force);
        return force;
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        // Stay also comes in the step a contact begins, so this raises once per step of the contact.
        if (collision.GameObject.CompareTag(FloorTag)) OnBallTouchFloor?.Invoke(this);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var collectible = other.GetComponent<Collectible>();
        if (collectible.IsAlive()) collectible.Collect();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
