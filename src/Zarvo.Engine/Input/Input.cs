using System.Numerics;

namespace Zarvo.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions in screen pixels, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>The keys the game and its host use.</summary>
public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    F11,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F3,
}

/// <summary>
/// What a backend reports for one frame: "down" and "up" are edges that happened since the last sample
/// (so a press and release inside one frame still counts as a press), "held" is the state now.
/// </summary>
public sealed class InputSample
{
    internal const int MouseButtons = 3;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    public bool TouchSupported { get; set; }
    public bool MousePresent { get; set; }
    public Vector2 MousePosition { get; set; }
    public float ScrollDelta { get; set; }
    public bool[] MouseHeld { get; } = new bool[MouseButtons];
    public bool[] MouseDown { get; } = new bool[MouseButtons];
    public bool[] MouseUp { get; } = new bool[MouseButtons];
    public bool[] KeyHeld { get; } = new bool[KeyCount];
    public bool[] KeyDown { get; } = new bool[KeyCount];
    public bool[] KeyUp { get; } = new bool[KeyCount];

    /// <summary>
    /// The primary button's press, hold or release in this sample was made by keys the backend also lets tap with
    /// (the desktop's Space and Enter), not by the mouse: readers of the button see a tap, but the UI takes no
    /// click from it at the pointer, which may rest anywhere (the keys press the focused button instead).
    /// </summary>
    public bool PrimaryFromKeys { get; set; }

    /// <summary>A gamepad is plugged in now (the first one the backend finds).</summary>
    public bool PadConnected { get; set; }

    public bool[] PadHeld { get; } = new bool[PadButtonCount];
    public bool[] PadDown { get; } = new bool[PadButtonCount];
    public bool[] PadUp { get; } = new bool[PadButtonCount];

    /// <summary>The left stick, each axis -1..1, y down as on the screen.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Current touches; the backend keeps their phases.</summary>
    public List<Touch> Touches { get; } = new(10);

    /// <summary>Clears the edges and touches before a backend fills the next frame.</summary>
    public void ClearEdges()
    {
        ScrollDelta = 0f;
        PrimaryFromKeys = false;
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        Array.Clear(KeyDown);
        Array.Clear(KeyUp);
        Array.Clear(PadDown);
        Array.Clear(PadUp);
        Touches.Clear();
    }
}

/// <summary>Fills the input of a frame. The desktop host reads raylib; tests and bots drive a <see cref="ManualInput"/>.</summary>
public interface IInputBackend
{
    /// <summary>Called once per frame, first thing, on the main thread. The sample's edges are already cleared.</summary>
    void Sample(InputSample sample);
}

/// <summary>
/// The input state of the current frame, sampled once at its start. "Down" means it began in this frame.
/// </summary>
public static class Input
{
    private static readonly InputSample _sample = new();
    private static readonly GamepadKeys _pad = new();

    public static bool TouchSupported => _sample.TouchSupported;

    public static bool MousePresent => _sample.MousePresent;

    public static int TouchCount => _sample.Touches.Count;

    public static Touch GetTouch(int index) => _sample.Touches[index];

    public static Vector2 MousePosition => _sample.MousePosition;

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public static float MouseScrollDelta => _sample.ScrollDelta;

    public static bool GetMouseButton(int button) => (uint)button < InputSample.MouseButtons && _sample.MouseHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < InputSample.MouseButtons && _sample.MouseDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < InputSample.MouseButtons && _sample.MouseUp[button];

    /// <summary>The primary button's state this frame was made by tap keys, not the mouse (see <see cref="InputSample.PrimaryFromKeys"/>).</summary>
    public static bool PrimaryFromKeys => _sample.PrimaryFromKeys;

    public static bool GetKey(Key key) => _sample.KeyHeld[(int)key];

    public static bool GetKeyDown(Key key) => _sample.KeyDown[(int)key];

    public static bool GetKeyUp(Key key) => _sample.KeyUp[(int)key];

    /// <summary>A gamepad is plugged in now.</summary>
    public static bool PadConnected => _sample.PadConnected;

    /// <summary>The left stick, each axis -1..1, y down.</summary>
    public static Vector2 LeftStick => _sample.LeftStick;

    /// <summary>
    /// The pad button is down; the d-pad's buttons are also down while the left stick leans that way.
    /// A, B and the d-pad also count as Enter, Escape and the arrows in <see cref="GetKey"/> and its kin.
    /// </summary>
    public static bool GetPadButton(PadButton button) => _sample.PadHeld[(int)button];

    public static bool GetPadButtonDown(PadButton button) => _sample.PadDown[(int)button];

    public static bool GetPadButtonUp(PadButton button) => _sample.PadUp[(int)button];

    /// <summary>The device of the last press: the pad, or the keyboard and mouse (as at start).</summary>
    public static InputDevice LastDevice => _pad.LastDevice;

    /// <summary>Forgets the stick's lean and the last device; tests start from here.</summary>
    public static void ResetGamepad() => _pad.Reset();

    internal static void BeginFrame(IInputBackend? backend)
    {
        _sample.ClearEdges();
        if (backend is null)
        {
            _sample.TouchSupported = false;
            _sample.MousePresent = false;
            _sample.PadConnected = false;
            _sample.LeftStick = Vector2.Zero;
            Array.Clear(_sample.MouseHeld);
            Array.Clear(_sample.KeyHeld);
            Array.Clear(_sample.PadHeld);
            return;
        }
        backend.Sample(_sample);
        _pad.Apply(_sample);
    }
}
