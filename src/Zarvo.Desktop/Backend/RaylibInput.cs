using Raylib_cs;
using Zarvo.Engine;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Reads raylib's input once per frame. A left click, Space or Enter is a tap: the primary mouse button goes
/// down at the mouse position. Keys come through raylib's key queue, which keeps a press and release that
/// fall inside one frame (its mouse state does not, so frames must stay short).
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] _keys =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F3, Key.F3),
    ];

    private static readonly MouseButton[] _buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly KeyTap _tap = new();
    private readonly RaylibGamepad _pad = new();

    public void Sample(InputSample sample)
    {
        sample.TouchSupported = false;
        sample.MousePresent = true;
        sample.MousePosition = GetMousePosition();
        sample.ScrollDelta = GetMouseWheelMove();
        for (var b = 0; b < _buttons.Length; b++)
        {
            sample.MouseHeld[b] = IsMouseButtonDown(_buttons[b]);
            sample.MouseDown[b] = IsMouseButtonPressed(_buttons[b]);
            sample.MouseUp[b] = IsMouseButtonReleased(_buttons[b]);
        }

        var tapPressed = false;
        for (var pressed = (KeyboardKey)GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)GetKeyPressed())
        {
            var key = Map(pressed);
            if (key == Key.None) continue;
            sample.KeyDown[(int)key] = true;
            if (key is Key.Space or Key.Enter) tapPressed = true;
        }
        Array.Clear(sample.KeyHeld);
        foreach (var (raylibKey, key) in _keys)
        {
            if (IsKeyDown(raylibKey)) sample.KeyHeld[(int)key] = true;
            if (IsKeyReleased(raylibKey)) sample.KeyUp[(int)key] = true;
        }
        // Pressed and let go inside the frame: the release happened in it too.
        for (var k = 0; k < sample.KeyDown.Length; k++)
        {
            if (sample.KeyDown[k] && !sample.KeyHeld[k]) sample.KeyUp[k] = true;
        }

        _tap.Apply(tapPressed, sample.KeyHeld[(int)Key.Space] || sample.KeyHeld[(int)Key.Enter], sample);
        _pad.Sample(sample);
    }

    private static Key Map(KeyboardKey k)
    {
        foreach (var (raylibKey, key) in _keys)
        {
            if (raylibKey == k) return key;
        }
        return Key.None;
    }
}
