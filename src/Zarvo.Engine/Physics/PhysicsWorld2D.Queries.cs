using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    private readonly RayCastReportFixtureDelegate _raycastCallback;
    private int _raycastMask;
    private bool _raycastTriggers;
    private Fixture? _raycastFixture;
    private AVector2 _raycastPoint;
    private AVector2 _raycastNormal;
    private float _raycastFraction;

    /// <summary>
    /// The nearest collider along a ray of <paramref name="distance"/> units from <paramref name="origin"/>, among
    /// those whose category is in <paramref name="categoryMask"/>; triggers only when asked. Colliders that contain the
    /// origin are not hit. Uses body poses as of the last step or teleport.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit,
        int categoryMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(distance > 0f) || !float.IsFinite(distance)) return false;
        if (_world.IsLocked)
        {
            Log.Error("Physics2D.Raycast cannot run while the world steps.");
            return false;
        }
        var end = origin + direction / length * distance;
        _raycastMask = categoryMask;
        _raycastTriggers = hitTriggers;
        _raycastFixture = null;
        _world.RayCast(_raycastCallback, origin.ToAether(), end.ToAether());
        var found = _raycastFixture;
        _raycastFixture = null;
        if (found?.Tag is not Collider2D collider) return false;
        hit = new RaycastHit2D(collider, _raycastPoint.ToNumerics(), _raycastNormal.ToNumerics(), _raycastFraction * distance);
        return true;
    }

    // Returning the fraction clips the ray there, so the last fixture reported is the nearest; -1 skips a fixture.
    private float OnRaycastHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D) return -1f;
        if (IsTrigger(fixture) && !_raycastTriggers) return -1f;
        if (((int)fixture.CollisionCategories & _raycastMask) == 0) return -1f;
        _raycastFixture = fixture;
        _raycastPoint = point;
        _raycastNormal = normal;
        _raycastFraction = fraction;
        return fraction;
    }
}
