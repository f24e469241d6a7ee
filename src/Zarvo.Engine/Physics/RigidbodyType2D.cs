namespace Zarvo.Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies and ignores forces.</summary>
    Kinematic = 1,

    /// <summary>Does not move on its own; moving its transform teleports it.</summary>
    Static = 2,
}
