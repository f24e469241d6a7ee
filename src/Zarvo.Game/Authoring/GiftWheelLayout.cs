using Zarvo.Engine;
using Zarvo.Game.Gift;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The eight sectors of the fortune wheel in wheel order: small star amounts often, big ones rarely, and two
/// lucky-ball sectors. Sector k is drawn k + 1 eighths of a turn clockwise from the pointer, so a counter-clockwise
/// turn of (k + 1) × 45 degrees brings it under the pointer.
/// </summary>
public static class GiftWheelLayout
{
    public readonly record struct Entry(FortuneWheelSector.SectorType Type, int Stars, int Weight, Color Color);

    public static readonly Entry[] Sectors =
    [
        new(FortuneWheelSector.SectorType.Stars, 25, 180, UiPalette.Teal),
        new(FortuneWheelSector.SectorType.Stars, 100, 100, UiPalette.Orange),
        new(FortuneWheelSector.SectorType.FortuneBall, 1, 50, UiPalette.Violet),
        new(FortuneWheelSector.SectorType.Stars, 50, 160, UiPalette.Coral),
        new(FortuneWheelSector.SectorType.Stars, 200, 30, UiPalette.Teal),
        new(FortuneWheelSector.SectorType.Stars, 75, 120, UiPalette.Orange),
        new(FortuneWheelSector.SectorType.FortuneBall, 1, 50, UiPalette.Violet),
        new(FortuneWheelSector.SectorType.Stars, 150, 60, UiPalette.Coral),
    ];

    /// <summary>The clockwise angle from the pointer, in degrees, at which sector <paramref name="k"/> is drawn.</summary>
    public static float DrawnAngle(int k) => FortuneWheelManager.SectorAngle(k, Sectors.Length);
}
