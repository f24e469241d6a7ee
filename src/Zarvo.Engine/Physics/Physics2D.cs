using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Settings shared by every physics world (read at each step) and queries on the active scene's world.
/// The world is y-up and measured in world units, which are metres.
/// </summary>
public static class Physics2D
{
    /// <summary>The version of the physics library underneath; a replay records it, as a change of it changes every match.</summary>
    public static string EngineVersion { get; } =
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    private static Vector2 _gravity = DefaultGravity;
    private static int _velocityIterations = 8;
    private static int _positionIterations = 3;

    /// <summary>Acceleration of gravity in units/s², applied to dynamic bodies times their gravity scale.</summary>
    public static Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = PhysicsChecks.Finite(value, _gravity, nameof(Gravity));
    }

    /// <summary>Velocity iterations of the contact and joint solver per step (more = stiffer stacks and chains).</summary>
    public static int VelocityIterations
    {
        get => _velocityIterations;
        set => _velocityIterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least 1.");
    }

    /// <summary>Position iterations per step (more = less overlap left after a step).</summary>
    public static int PositionIterations
    {
        get => _positionIterations;
        set => _positionIterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least 1.");
    }

    /// <summary>
    /// Casts a ray in the active scene from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="distance"/> units and reports the nearest collider whose category is in
    /// <paramref name="categoryMask"/>. Colliders that contain the origin are not hit. False without a physics world.
    /// </summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit,
        int categoryMask = ~0, bool hitTriggers = false)
    {
        if (Scene.Active?.Physics is PhysicsWorld2D world)
            return world.Raycast(origin, direction, distance, out hit, categoryMask, hitTriggers);
        hit = default;
        return false;
    }

    /// <summary>Back to the start-up settings; for tests.</summary>
    public static void Reset()
    {
        _gravity = DefaultGravity;
        _velocityIterations = 8;
        _positionIterations = 3;
    }
}
