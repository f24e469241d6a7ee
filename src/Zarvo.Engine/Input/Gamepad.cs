using System.Numerics;

namespace Zarvo.Engine;

/// <summary>A gamepad's buttons by place: A is the lower face button (cross), B the right one (circle).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}

/// <summary>Which kind of device the player pressed last; the control hints follow it.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}

/// <summary>
/// The game's gamepad rules, applied to every frame's sample whatever the backend: the left stick leaning past a
/// threshold counts as the d-pad in that direction (with some give, so a stick held near the edge does not
/// chatter), A is Enter (it taps and presses the focused button), B is Escape (back), the d-pad is the arrows.
/// Start is left to the game (it pauses). Also notes whether the player last used the pad or the keyboard and mouse.
/// </summary>
internal sealed class GamepadKeys
{
    /// <summary>How far the stick must lean to count as a press, and how far back it must come to let go.</summary>
    public const float StickPress = 0.6f;
    public const float StickRelease = 0.35f;

    private static readonly (PadButton Pad, Key Key)[] _keys =
    [
        (PadButton.A, Key.Enter),
        (PadButton.B, Key.Escape),
        (PadButton.DpadUp, Key.Up),
        (PadButton.DpadDown, Key.Down),
        (PadButton.DpadLeft, Key.Left),
        (PadButton.DpadRight, Key.Right),
    ];

    // Up, down, left, right, as the stick leans.
    private readonly bool[] _stickHeld = new bool[4];

    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    public void Apply(InputSample sample)
    {
        // A press counts, a button or stick held from before does not.
        LeanStick(sample, sample.LeftStick);
        var padUsed = false;
        for (var b = 0; b < sample.PadDown.Length; b++) padUsed |= sample.PadDown[b];

        var keyboardUsed = false;
        for (var k = 0; k < sample.KeyDown.Length; k++) keyboardUsed |= sample.KeyDown[k];
        for (var b = 0; b < sample.MouseDown.Length; b++) keyboardUsed |= sample.MouseDown[b];
        if (padUsed) LastDevice = InputDevice.Gamepad;
        else if (keyboardUsed) LastDevice = InputDevice.KeyboardMouse;

        foreach (var (pad, key) in _keys)
        {
            var p = (int)pad;
            var k = (int)key;
            sample.KeyDown[k] |= sample.PadDown[p];
            sample.KeyUp[k] |= sample.PadUp[p];
            sample.KeyHeld[k] |= sample.PadHeld[p];
        }
    }

    // Turns the stick into d-pad edges: down when it leans past the press threshold, up when it comes back.
    private void LeanStick(InputSample sample, Vector2 stick)
    {
        // Screen y grows downwards, as the stick's y does.
        Span<float> lean = [-stick.Y, stick.Y, -stick.X, stick.X];
        for (var d = 0; d < 4; d++)
        {
            var button = (int)PadButton.DpadUp + d;
            var amount = float.IsFinite(lean[d]) ? lean[d] : 0f;
            if (!_stickHeld[d] && amount >= StickPress)
            {
                _stickHeld[d] = true;
                if (!sample.PadHeld[button]) sample.PadDown[button] = true;
            }
            else if (_stickHeld[d] && amount <= StickRelease)
            {
                _stickHeld[d] = false;
                if (!sample.PadHeld[button]) sample.PadUp[button] = true;
            }
            if (_stickHeld[d]) sample.PadHeld[button] = true;
        }
    }

    public void Reset()
    {
        Array.Clear(_stickHeld);
        LastDevice = InputDevice.KeyboardMouse;
    }
}
