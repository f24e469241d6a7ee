namespace Zarvo.Engine;

/// <summary>
/// Where a fill starts. A horizontal fill starts at <see cref="Right"/> or else at the left edge, a vertical fill at
/// <see cref="Top"/> or else at the bottom edge; a radial fill starts at the middle of the named edge.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
