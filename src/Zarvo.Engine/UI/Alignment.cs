namespace Zarvo.Engine;

/// <summary>Where content sits inside a rectangle: top, middle or bottom row, then left, centre or right.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
