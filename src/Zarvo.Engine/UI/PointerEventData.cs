using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// One pointer (a mouse button or a finger) as the event system follows it; the same object is handed to every
/// handler of that pointer, frame after frame. Positions in screen pixels, origin top left, y down.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; internal set; }

    public bool IsTouch { get; internal set; }

    /// <summary>The mouse button; Left for touches.</summary>
    public MouseButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing now would still click; a drag takes it away.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object under the pointer this frame (the one hit, not necessarily a handler).</summary>
    public GameObject? Hit { get; internal set; }

    /// <summary>The object that took the press and will get its release and click.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer last entered.</summary>
    public GameObject? PointerEnter { get; internal set; }

    internal bool IsPressed { get; set; }

    internal bool SeenThisFrame { get; set; }

    internal void ResetPress()
    {
        IsPressed = false;
        IsDragging = false;
        EligibleForClick = false;
        PointerPress = null;
        PointerDrag = null;
        Delta = Vector2.Zero;
    }
}
