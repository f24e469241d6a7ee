using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// What a collision call-back receives, seen from the receiving side: <see cref="OtherCollider"/> is the receiver's own
/// collider and <see cref="Collider"/> the one it touched. The engine reuses these objects from a pool, so a
/// behaviour must copy what it needs and never keep the object beyond the call-back.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D _contact0;
    private ContactPoint2D _contact1;

    internal Collision2D()
    {
    }

    /// <summary>The other collider (it may already be destroyed in an exit call-back).</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or null for a collider without one.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>The receiver's own body, or null.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// The other body's velocity minus the receiver's, in units/s, when the contact began (enter), after the step
    /// (stay) or when it ended (exit). A ball falling at 5 units/s onto a floor gets (0, 5).
    /// </summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Points of the contact: 1 or 2 while touching, 0 in an exit call-back.</summary>
    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact point(s).");
        return index == 0 ? _contact0 : _contact1;
    }

    internal void Set(Collider2D own, Collider2D other, Vector2 relativeVelocity, int count, ContactPoint2D c0, ContactPoint2D c1)
    {
        OtherCollider = own;
        Collider = other;
        OtherRigidbody = own.AttachedRigidbody;
        Rigidbody = other.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        _contact0 = c0;
        _contact1 = c1;
    }

    // Drops the references so a pooled object does not keep destroyed objects alive.
    internal void Clear()
    {
        Collider = null!;
        OtherCollider = null!;
        Rigidbody = null;
        OtherRigidbody = null;
        ContactCount = 0;
    }
}
