using System.Numerics;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The field's measures in world units (y up). The ball wraps at x = +-3.5; the camera shows a little more so the
/// ball is never cut off at the edges.
/// </summary>
public static class FieldLayout
{
    public const float HalfWidth = 3.5f;
    public const float CameraHalfHeight = 6.6f;
    public const float FloorTop = -5.2f;

    public static readonly Vector2 BallSpawn = new(0f, FloorTop + 0.6f);
    public const float BallRadius = 0.3f;

    /// <summary>Centre of a ring from the field's centre line; the board stands behind it at the wall.</summary>
    public const float RingX = 2.45f;
    public const float RingHalfWidth = 0.52f;
    public const float BoardOffset = 0.74f;
    public const float BoardHeight = 1.5f;

    /// <summary>Heights (world y of the ring) a newly active basket takes.</summary>
    public const float BasketMinHeight = -0.6f;
    public const float BasketMaxHeight = 2.4f;

    public const float NetNodeSpacing = 0.075f;
}
