using System.Numerics;
using Raylib_cs;
using Zarvo.Engine;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Reads the first gamepad raylib has, once per frame, into the frame's sample. Pads are looked for every frame,
/// so one plugged in or out while the game runs counts at once; a pad that goes away lets go of what it held.
/// Buttons are raylib's mapped ones by place (the lower face button is A whatever its label says).
/// </summary>
internal sealed class RaylibGamepad
{
    /// <summary>raylib keeps at most this many pads.</summary>
    public const int MaxPads = 4;

    /// <summary>A stick nearer its centre than this reads as centred (worn sticks rest a little off).</summary>
    public const float DeadZone = 0.2f;

    private static readonly (GamepadButton Raylib, PadButton Engine)[] _buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    private readonly bool[] _held = new bool[_buttons.Length];
    private int _pad = -1;

    public void Sample(InputSample sample)
    {
        var pad = FindPad();
        if (pad != _pad)
        {
            if (_pad >= 0) Log.Info("Gamepad unplugged");
            if (pad >= 0) Log.Info($"Gamepad {pad} plugged in");
            _pad = pad;
        }
        sample.PadConnected = pad >= 0;
        for (var i = 0; i < _buttons.Length; i++)
        {
            var (raylibButton, button) = _buttons[i];
            var b = (int)button;
            var held = pad >= 0 && IsGamepadButtonDown(pad, raylibButton);
            // Edges come from raylib's own, plus a held button that vanished with its pad.
            var down = pad >= 0 && IsGamepadButtonPressed(pad, raylibButton);
            var up = pad >= 0 ? (bool)IsGamepadButtonReleased(pad, raylibButton) : _held[i];
            sample.PadHeld[b] = held;
            sample.PadDown[b] = down;
            sample.PadUp[b] = up;
            _held[i] = held;
        }
        sample.LeftStick = pad >= 0
            ? DeadZoned(new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), GetGamepadAxisMovement(pad, GamepadAxis.LeftY)))
            : Vector2.Zero;
    }

    private static int FindPad()
    {
        for (var i = 0; i < MaxPads; i++)
        {
            if (IsGamepadAvailable(i)) return i;
        }
        return -1;
    }

    private static Vector2 DeadZoned(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        return stick.Length() < DeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    }
}
