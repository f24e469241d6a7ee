using Zarvo.Engine;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Turns the tap keys (Space, Enter) into presses of the primary mouse button, as a click would make them:
/// down when a key is pressed, held while one is held, up when the last is released. A key pressed and
/// released within one frame gives down and up in that frame. While the mouse's own button is not pressed, the
/// sample says the press is the keys' (<see cref="InputSample.PrimaryFromKeys"/>): a tap, but no click at the pointer.
/// </summary>
internal sealed class KeyTap
{
    private bool _held;

    /// <param name="pressed">A tap key came through the key queue this frame.</param>
    /// <param name="heldNow">A tap key is down at the end of the frame.</param>
    public void Apply(bool pressed, bool heldNow, InputSample sample)
    {
        var mouse = sample.MouseDown[0] || sample.MouseHeld[0] || sample.MouseUp[0];
        if (!mouse && (pressed || _held || heldNow)) sample.PrimaryFromKeys = true;
        if (pressed)
        {
            sample.MouseDown[0] = true;
            if (!heldNow) sample.MouseUp[0] = true;
        }
        else if (_held && !heldNow)
        {
            sample.MouseUp[0] = true;
        }
        _held = heldNow;
        if (heldNow) sample.MouseHeld[0] = true;
    }
}
