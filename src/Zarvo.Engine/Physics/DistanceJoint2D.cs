using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Zarvo.Engine;

/// <summary>
/// Keeps the two anchors <see cref="Distance"/> apart: rigidly, as a spring (<see cref="Frequency"/> above 0), or only
/// as a maximum, like a rope (<see cref="MaxDistanceOnly"/>).
/// </summary>
public sealed class DistanceJoint2D : Joint2D
{
    private float _distance = 1f;
    private bool _autoConfigureDistance = true;
    private bool _maxDistanceOnly;
    private float _frequency;
    private float _dampingRatio;

    /// <summary>
    /// The distance to keep, in world units. With <see cref="AutoConfigureDistance"/> it is set, when the joint is
    /// made, to how far apart the anchors are then.
    /// </summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = PhysicsChecks.NonNegative(value, _distance, nameof(Distance));
            _autoConfigureDistance = false;
            switch (AetherJoint)
            {
                case DistanceJoint d: d.Length = _distance; break;
                case RopeJoint r: r.MaxLength = _distance; break;
            }
        }
    }

    /// <summary>Take the distance from the anchors' positions when the joint is made. Default true.</summary>
    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set
        {
            _autoConfigureDistance = value;
            Rebuild();
        }
    }

    /// <summary>Only stop the anchors from going further apart than <see cref="Distance"/> (a rope). Default false.</summary>
    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            if (_maxDistanceOnly == value) return;
            _maxDistanceOnly = value;
            Rebuild();
        }
    }

    /// <summary>Spring frequency in hertz; 0 keeps the distance rigid. Not used with <see cref="MaxDistanceOnly"/>.</summary>
    public float Frequency
    {
        get => _frequency;
        set
        {
            _frequency = PhysicsChecks.NonNegative(value, _frequency, nameof(Frequency));
            if (AetherJoint is DistanceJoint d) d.Frequency = _frequency;
        }
    }

    /// <summary>Spring damping, 0 (none) to 1 (critical).</summary>
    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = PhysicsChecks.NonNegative(value, _dampingRatio, nameof(DampingRatio));
            if (AetherJoint is DistanceJoint d) d.DampingRatio = _dampingRatio;
        }
    }

    private protected override Joint CreateJoint(Body connected, Body own, Vector2 connectedAnchor, Vector2 ownAnchor,
        Vector2 connectedWorld, Vector2 ownWorld)
    {
        ConfigureDistance(connectedWorld, ownWorld);
        if (_maxDistanceOnly)
            return new RopeJoint(connected, own, connectedAnchor.ToAether(), ownAnchor.ToAether()) { MaxLength = _distance };
        return new DistanceJoint(connected, own, connectedAnchor.ToAether(), ownAnchor.ToAether())
        {
            Length = _distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
    }

    private protected override bool ResetForReuse(Joint joint, Vector2 connectedAnchor, Vector2 ownAnchor,
        Vector2 connectedWorld, Vector2 ownWorld)
    {
        if (_maxDistanceOnly || joint is not DistanceJoint d) return false;
        ConfigureDistance(connectedWorld, ownWorld);
        d.LocalAnchorA = connectedAnchor.ToAether();
        d.LocalAnchorB = ownAnchor.ToAether();
        d.Length = _distance;
        d.Frequency = _frequency;
        d.DampingRatio = _dampingRatio;
        CarriedImpulse(d) = 0f;
        return true;
    }

    private void ConfigureDistance(Vector2 connectedWorld, Vector2 ownWorld)
    {
        if (_autoConfigureDistance) _distance = Vector2.Distance(connectedWorld, ownWorld);
    }

    // The impulse Aether carries from step to step for warm starting; a new joint starts it at zero.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref float CarriedImpulse(DistanceJoint joint);
}
