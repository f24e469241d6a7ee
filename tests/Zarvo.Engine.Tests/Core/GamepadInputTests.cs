/*
 * Checks how gamepad state set on a ManualInput backend reaches the static Input class, one poll
 * per frame. A, B and the d-pad also act as keyboard keys, and the left stick acts as the d-pad.
 * Tests change the backend, run a frame and then read Input, because changes become visible only
 * when a frame polls them. Input keeps gamepad state between tests, so it is reset both before and
 * after each one.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Core;

/// <summary>A gamepad through the input backend seam, as the game reads it each frame.</summary>
public sealed class GamepadInputTests : SceneTestBase
{
    private readonly ManualInput _input = new() { PadConnected = true };

    public GamepadInputTests()
    {
        // Clears what an earlier test left in the static Input class, such as the last device,
        // before this test's backend is polled.
        Input.ResetGamepad();
        Scene.InputBackend = _input;
    }

    [Theory]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.DpadUp, Key.Up)]
    [InlineData(PadButton.DpadDown, Key.Down)]
    [InlineData(PadButton.DpadLeft, Key.Left)]
    [InlineData(PadButton.DpadRight, Key.Right)]
    public void A_pad_button_is_its_key_for_one_press_while_held_and_at_its_release(PadButton button, Key key)
    {
        _input.PressPad(button);
        Frames(1);
        // In the first frame the press shows on the button and on its key, and the key counts as
        // held.
        Assert.Equal((true, true, true), (Input.GetPadButtonDown(button), Input.GetKeyDown(key), Input.GetKey(key)));
        Frames(1);
        // One frame later the press edge is gone from both, while the key is still held.
        Assert.Equal((false, false, true), (Input.GetPadButtonDown(button), Input.GetKeyDown(key), Input.GetKey(key)));
        _input.ReleasePad(button);
        Frames(1);
        // The release edge arrives in the frame that polls it, and the key no longer reads as held
        // in that same frame.
        Assert.Equal((true, false), (Input.GetKeyUp(key), Input.GetKey(key)));
    }

    [Fact]
    public void Start_and_the_other_buttons_stay_pad_buttons_only()
    {
        _input.PressPad(PadButton.Start);
        _input.PressPad(PadButton.X);
        Frames(1);
        Assert.True(Input.GetPadButtonDown(PadButton.Start));
        // Goes through the whole Key enum, so a mapping of Start or X to any key would be caught.
        foreach (var key in Enum.GetValues<Key>()) Assert.False(Input.GetKeyDown(key), $"{key} is down");
    }

    [Fact]
    public void The_stick_leaning_past_the_threshold_is_one_dpad_press_until_it_comes_back()
    {
        // Right, held near the edge with a wobble that must not press again, then back through the give.
        float[] lean = [0.3f, 0.7f, 0.55f, 0.65f, 0.4f, 0.3f, 0.8f];
        // Pressing and releasing use different limits. The lean of 0.7 presses, 0.55 and even 0.4
        // keep the hold, and 0.3 lets go, so the final 0.8 counts as a new press.
        bool[] down = [false, true, false, false, false, false, true];
        bool[] held = [false, true, true, true, true, false, true];
        for (var i = 0; i < lean.Length; i++)
        {
            _input.LeftStick = new Vector2(lean[i], 0f);
            Frames(1);
            // The key shows the press edge and the d-pad button shows the hold, so the stick is
            // checked through both routes.
            Assert.True(down[i] == Input.GetKeyDown(Key.Right), $"frame {i}: down {Input.GetKeyDown(Key.Right)}");
            Assert.True(held[i] == Input.GetPadButton(PadButton.DpadRight), $"frame {i}: held {Input.GetPadButton(PadButton.DpadRight)}");
        }
        Assert.False(Input.GetKeyDown(Key.Left));
    }

    [Theory]
    [InlineData(0f, -1f, Key.Up)]
    [InlineData(0f, 1f, Key.Down)]
    [InlineData(-1f, 0f, Key.Left)]
    [InlineData(1f, 0f, Key.Right)]
    public void The_stick_moves_the_way_it_leans_with_y_down(float x, float y, Key key)
    {
        _input.LeftStick = new Vector2(x, y);
        Frames(1);
        // Each direction must press its own key and leave the other three alone; a negative y
        // means up.
        foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right }) Assert.Equal(k == key, Input.GetKeyDown(k));
    }

    [Fact]
    public void A_stick_that_reads_garbage_presses_nothing()
    {
        // NaN fails every comparison, while infinity would pass any threshold, so the two bad
        // values test different paths.
        _input.LeftStick = new Vector2(float.NaN, float.PositiveInfinity);
        Frames(1);
        foreach (var key in Enum.GetValues<Key>()) Assert.False(Input.GetKeyDown(key));
    }

    [Fact]
    public void Unplugging_a_pad_lets_go_of_what_it_held()
    {
        _input.PressPad(PadButton.A);
        _input.LeftStick = new Vector2(0f, 1f);
        Frames(1);
        Assert.True(Input.GetKey(Key.Enter));
        // Neither the button nor the stick is released by hand. Losing the connection alone must
        // produce the release edge for both, or their keys would stay held.
        _input.PadConnected = false;
        Frames(1);
        Assert.False(Input.PadConnected);
        Assert.Equal((true, false), (Input.GetKeyUp(Key.Enter), Input.GetKey(Key.Enter)));
        Assert.Equal((true, false), (Input.GetKeyUp(Key.Down), Input.GetKey(Key.Down)));
        // Plugged in again, it works at once.
        _input.PadConnected = true;
        _input.PressPad(PadButton.B);
        Frames(1);
        Assert.True(Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void The_last_device_is_the_one_pressed_last_and_resting_changes_nothing()
    {
        Assert.Equal(InputDevice.KeyboardMouse, Input.LastDevice);
        _input.PressPad(PadButton.A);
        Frames(1);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        _input.ReleasePad(PadButton.A);
        // Releasing a button and moving the mouse are not presses, so the gamepad stays the last
        // device.
        _input.MousePosition = new Vector2(40f, 40f);
        Frames(3);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        _input.Click(new Vector2(10f, 10f));
        Frames(1);
        Assert.Equal(InputDevice.KeyboardMouse, Input.LastDevice);
        // A stick lean past the threshold counts as a press and switches the device back to the
        // gamepad.
        _input.LeftStick = new Vector2(0.9f, 0f);
        Frames(1);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        _input.PressKey(Key.Space);
        Frames(1);
        Assert.Equal(InputDevice.KeyboardMouse, Input.LastDevice);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Done after the base clean-up, so no gamepad state is carried into the next test.
        Input.ResetGamepad();
    }
}
