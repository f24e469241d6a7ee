using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Match;

/// <summary>
/// Swings the net when its basket moves: every physics step it pushes the bodies under it sideways against the
/// horizontal acceleration of its own object, more the further a body hangs from the height anchor. A step with an
/// absurd acceleration is taken as a teleport of the object (a new basket placement), not as motion.
/// </summary>
public sealed class WindForce : Behaviour
{
    /// <summary>Accelerations above this (units/s²) are jumps of the object, not motion.</summary>
    public const float JumpAcceleration = 2000f;

    /// <summary>Strength of the push.</summary>
    public float forceFactor = 1f;

    /// <summary>Height reference: bodies level with it get no push.</summary>
    public Transform? heightAnchor;

    [NonSerialized] private Rigidbody2D[] _targets = [];
    [NonSerialized] private float _prevX;
    [NonSerialized] private float _prevV;

    protected override void Awake()
    {
        _targets = GetComponentsInChildren<Rigidbody2D>(includeInactive: false);
        _prevX = Transform.Position.X;
        _prevV = 0f;
        if (!heightAnchor.IsAlive()) Log.Error($"WindForce on '{Name}' has no height anchor; it pushes nothing");
    }

    /// <summary>Forgets the motion seen so far: the object stands still where it is now.</summary>
    public void ResetMotion()
    {
        _prevX = Transform.Position.X;
        _prevV = 0f;
    }

    protected override void FixedUpdate()
    {
        var h = Time.DeltaTime;
        if (h <= 0f) return;
        var x = Transform.Position.X;
        var v = (x - _prevX) / h;
        _prevX = x;
        var a = -(v - _prevV) / h;
        _prevV = v;
        if (MathF.Abs(a) > JumpAcceleration)
        {
            _prevV = 0f;
            return;
        }
        if (!heightAnchor.IsAlive()) return;
        var anchorY = heightAnchor.Position.Y;
        foreach (var body in _targets)
        {
            if (!body.IsAlive()) continue;
            var dy = anchorY - body.Transform.Position.Y;
            body.AddForce(new Vector2(a * forceFactor * dy * dy * body.Mass, 0f));
        }
    }
}
