namespace Zarvo.Engine;

/// <summary>Where particles start and which way they fly, in the emitter's local space.</summary>
public enum ParticleShape
{
    /// <summary>From the origin, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a disc of the shape radius, away from its centre.</summary>
    Circle,

    /// <summary>From a line of twice the shape radius across the origin, within the cone angle of local up.</summary>
    Cone,
}
