using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Zarvo.Engine;

/// <summary>
/// Pins this body to the connected body (or the world) at the anchor and lets it turn freely about it, or within
/// <see cref="LowerAngle"/>..<see cref="UpperAngle"/> when <see cref="UseLimits"/> is on. Angles are in degrees,
/// counter-clockwise: this body's rotation relative to the connected one, 0 when the joint was made.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool _useLimits;
    private float _lowerAngle;
    private float _upperAngle;

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplyLimits();
        }
    }

    /// <summary>Lowest relative angle in degrees (0 or less to allow turning clockwise).</summary>
    public float LowerAngle
    {
        get => _lowerAngle;
        set
        {
            _lowerAngle = PhysicsChecks.Finite(value, _lowerAngle, nameof(LowerAngle));
            ApplyLimits();
        }
    }

    /// <summary>Highest relative angle in degrees.</summary>
    public float UpperAngle
    {
        get => _upperAngle;
        set
        {
            _upperAngle = PhysicsChecks.Finite(value, _upperAngle, nameof(UpperAngle));
            ApplyLimits();
        }
    }

    /// <summary>This body's rotation relative to the connected one since the joint was made, in degrees.</summary>
    public float JointAngle => AetherJoint is RevoluteJoint j ? j.JointAngle * AetherConvert.RadToDeg : 0f;

    /// <summary>How fast <see cref="JointAngle"/> changes, in degrees per second.</summary>
    public float JointSpeed => AetherJoint is RevoluteJoint j ? j.JointSpeed * AetherConvert.RadToDeg : 0f;

    private protected override Joint CreateJoint(Body connected, Body own, Vector2 connectedAnchor, Vector2 ownAnchor,
        Vector2 connectedWorld, Vector2 ownWorld)
    {
        var joint = new RevoluteJoint(connected, own, connectedAnchor.ToAether(), ownAnchor.ToAether());
        Configure(joint);
        return joint;
    }

    private protected override bool ResetForReuse(Joint joint, Vector2 connectedAnchor, Vector2 ownAnchor,
        Vector2 connectedWorld, Vector2 ownWorld)
    {
        if (joint is not RevoluteJoint r) return false;
        // As the constructor sets them: anchors, the angle between the bodies now, nothing carried.
        r.LocalAnchorA = connectedAnchor.ToAether();
        r.LocalAnchorB = ownAnchor.ToAether();
        r.ReferenceAngle = r.BodyB.Rotation - r.BodyA.Rotation;
        CarriedImpulse(r) = default;
        CarriedMotorImpulse(r) = 0f;
        LimitStateOf(r) = LimitState.Inactive;
        Configure(r);
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector3 CarriedImpulse(RevoluteJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_motorImpulse")]
    private static extern ref float CarriedMotorImpulse(RevoluteJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_limitState")]
    private static extern ref LimitState LimitStateOf(RevoluteJoint joint);

    private void ApplyLimits()
    {
        if (AetherJoint is RevoluteJoint joint) Configure(joint);
    }

    private void Configure(RevoluteJoint joint)
    {
        var lower = _lowerAngle;
        var upper = _upperAngle;
        if (_useLimits && lower > upper)
        {
            Log.Error($"HingeJoint2D on '{Name}': lower angle {lower} is above upper angle {upper}; using them swapped.");
            (lower, upper) = (upper, lower);
        }
        joint.LimitEnabled = _useLimits;
        joint.SetLimits(lower * AetherConvert.DegToRad, upper * AetherConvert.DegToRad);
    }
}
