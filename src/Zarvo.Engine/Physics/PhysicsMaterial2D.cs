namespace Zarvo.Engine;

/// <summary>
/// A surface shared by colliders (an asset: clones share it). Changing it reaches the colliders that use it when
/// their shape is next built or when <see cref="Collider2D.SharedMaterial"/> is assigned again.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;

    public PhysicsMaterial2D(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction, 0 or more. Two surfaces mix as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = PhysicsChecks.NonNegative(value, _friction, nameof(Friction));
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic). Two surfaces mix as the larger of the two.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = PhysicsChecks.NonNegative(value, _bounciness, nameof(Bounciness));
    }
}
