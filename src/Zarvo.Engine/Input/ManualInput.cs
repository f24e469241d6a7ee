/*
 * Keeps input state between frames in two forms: levels (held buttons, mouse position, stick,
 * flags) that persist until changed, and one-shot data (down and up edges, scroll, touches) that a
 * single sample uses up. The press, release and set methods only write to these fields; Sample
 * copies them into the caller's InputSample and then empties the one-shot part. Input must
 * therefore be queued before the Sample call that should report it. There is no locking, so
 * queueing and sampling belong on one thread.
 */
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// An input backend driven by code: tests, the autoplay bot and the headless host queue presses and
/// releases, and each frame's sample reports what was queued since the last one.
/// </summary>
public sealed class ManualInput : IInputBackend
{
    /// <summary>
    /// Down and up are separate flags rather than one state, so a press and release between two
    /// samples still shows both edges, with held already false.
    /// </summary>
    private readonly bool[] _mouseDown = new bool[InputSample.MouseButtons];
    private readonly bool[] _mouseUp = new bool[InputSample.MouseButtons];
    private readonly bool[] _mouseHeld = new bool[InputSample.MouseButtons];
    private readonly bool[] _keyDown = new bool[InputSample.KeyCount];
    private readonly bool[] _keyUp = new bool[InputSample.KeyCount];
    private readonly bool[] _keyHeld = new bool[InputSample.KeyCount];
    private readonly bool[] _padDown = new bool[InputSample.PadButtonCount];
    private readonly bool[] _padUp = new bool[InputSample.PadButtonCount];
    private readonly bool[] _padHeld = new bool[InputSample.PadButtonCount];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _touchesNextFrame = [];
    private Vector2 _mousePosition;
    /// <summary>
    /// Adds up between samples: Scroll(1) then Scroll(2) reports 3, and the following sample
    /// reports 0.
    /// </summary>
    private float _scroll;
    private bool _padConnected;

    public bool TouchSupported { get; set; }

    public bool MousePresent { get; set; } = true;

    public Vector2 MousePosition
    {
        get => _mousePosition;
        set => _mousePosition = value;
    }

    public void PressMouse(MouseButton button = MouseButton.Left)
    {
        _mouseDown[(int)button] = true;
        _mouseHeld[(int)button] = true;
    }

    public void ReleaseMouse(MouseButton button = MouseButton.Left)
    {
        _mouseUp[(int)button] = true;
        _mouseHeld[(int)button] = false;
    }

    /// <summary>A press and release that both land in the next frame.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        _mousePosition = position;
        PressMouse(button);
        ReleaseMouse(button);
    }

    public void Scroll(float amount) => _scroll += amount;

    /// <summary>
    /// Does not check whether the key is already held, so pressing it again queues another down
    /// edge.
    /// </summary>
    public void PressKey(Key key)
    {
        _keyDown[(int)key] = true;
        _keyHeld[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        _keyUp[(int)key] = true;
        _keyHeld[(int)key] = false;
    }

    /// <summary>A gamepad is plugged in; unplugging it lets go of its buttons and stick.</summary>
    public bool PadConnected
    {
        get => _padConnected;
        set
        {
            _padConnected = value;
            if (value) return;
            for (var b = 0; b < _padHeld.Length; b++)
            {
                // Going through ReleasePad queues an up edge for held buttons only, so the next
                // sample shows them let go. Setting false again finds nothing held and adds no
                // edges.
                if (_padHeld[b]) ReleasePad((PadButton)b);
            }
            LeftStick = Vector2.Zero;
        }
    }

    /// <summary>The left stick, each axis -1..1, y down.</summary>
    public Vector2 LeftStick { get; set; }

    public void PressPad(PadButton button)
    {
        _padDown[(int)button] = true;
        _padHeld[(int)button] = true;
    }

    public void ReleasePad(PadButton button)
    {
        _padUp[(int)button] = true;
        _padHeld[(int)button] = false;
    }

    /// <summary>Sets the touches of the next frame exactly (phases included).</summary>
    public void SetTouches(params Touch[] touches)
    {
        // Replaces the queued touches, so the last call before a sample wins. A finger that stays
        // down must be set again for every frame.
        _touchesNextFrame.Clear();
        _touchesNextFrame.AddRange(touches);
    }

    /// <summary>
    /// Not a pure read: a second call with nothing queued in between reports the same levels but no
    /// edges, scroll or touches.
    /// </summary>
    public void Sample(InputSample sample)
    {
        sample.TouchSupported = TouchSupported;
        sample.MousePresent = MousePresent;
        sample.MousePosition = _mousePosition;
        sample.ScrollDelta = _scroll;
        _scroll = 0f;
        Copy(_mouseHeld, sample.MouseHeld);
        Move(_mouseDown, sample.MouseDown);
        Move(_mouseUp, sample.MouseUp);
        Copy(_keyHeld, sample.KeyHeld);
        Move(_keyDown, sample.KeyDown);
        Move(_keyUp, sample.KeyUp);
        sample.PadConnected = _padConnected;
        sample.LeftStick = LeftStick;
        Copy(_padHeld, sample.PadHeld);
        Move(_padDown, sample.PadDown);
        Move(_padUp, sample.PadUp);
        _touches.Clear();
        _touches.AddRange(_touchesNextFrame);
        _touchesNextFrame.Clear();
        sample.Touches.AddRange(_touches);
    }

    private static void Copy(bool[] from, bool[] to) => Array.Copy(from, to, to.Length);

    /// <summary>
    /// Hands over the edges and clears them, so each is reported once.
    /// </summary>
    private static void Move(bool[] from, bool[] to)
    {
        Array.Copy(from, to, to.Length);
        Array.Clear(from);
    }
}
