using Zarvo.Engine;

namespace Zarvo.Game.Effects;

/// <summary>
/// Marks an object that casts a blob shadow on the floor. It only keeps itself in <see cref="Items"/> while it is
/// active; the shadow renderer gives the i-th caster the i-th shadow sprite, so the order of activation decides
/// who gets a shadow when there are more casters than sprites.
/// </summary>
public sealed class ShadowCaster : Behaviour
{
    private static readonly List<ShadowCaster> _items = [];

    /// <summary>The active casters, in the order they were activated.</summary>
    public static IReadOnlyList<ShadowCaster> Items => _items;

    protected override void OnEnable() => _items.Add(this);

    protected override void OnDisable() => _items.Remove(this);
}
