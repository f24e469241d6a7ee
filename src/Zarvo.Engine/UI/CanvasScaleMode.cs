namespace Zarvo.Engine;

/// <summary>How a canvas turns its reference resolution into a scale for the window it is shown in.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference area is always visible.</summary>
    Expand,

    /// <summary>The width ratio: the reference width always fills the window.</summary>
    MatchWidth,

    /// <summary>The height ratio: the reference height always fills the window.</summary>
    MatchHeight,

    /// <summary>The larger of the two ratios: the reference area always covers the window.</summary>
    Shrink,
}
