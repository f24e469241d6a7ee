/*
 * Checks how a Button turns pointer input into clicks and tints, and how UiEvent adds, removes and
 * runs its listeners. The constructor builds two separate buttons on one canvas, and each test
 * then moves, presses and releases the simulated mouse with frames in between. Clicks are recorded
 * in the shared _clicks list, so its content shows which listeners ran and in what order. Tests
 * that need other listeners on a button first remove the one added by the constructor.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class ButtonTests : UiTestBase
{
    private readonly Button _a;
    private readonly Button _b;
    private readonly List<string> _clicks = [];

    // A at 100..200, B at 300..400 (both y 100..200); nothing elsewhere.
    public ButtonTests()
    {
        var canvas = NewCanvas();
        NewEventSystem();
        _a = ButtonBox("A", canvas.Transform, 100, 100, 100, 100);
        _b = ButtonBox("B", canvas.Transform, 300, 100, 100, 100);
        _a.OnClick.AddListener(() => _clicks.Add("A"));
        _b.OnClick.AddListener(() => _clicks.Add("B"));
        // One frame passes before a test sends input, so the presses meet a scene that has already
        // run once.
        Frame();
    }

    /// <summary>
    /// The last three rows must give no click: a press outside released on A, a press on A released
    /// outside, and a press on A released on B. In the last of them neither button may react.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 160, 170, "A")]
    [InlineData(350, 150, 350, 150, "B")]
    [InlineData(20, 20, 150, 150, "")]
    [InlineData(150, 150, 20, 20, "")]
    [InlineData(150, 150, 350, 150, "")]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(float pressX, float pressY, float releaseX, float releaseY, string clicked)
    {
        Press(pressX, pressY);
        // The press alone must not click; the action belongs to the release.
        Assert.Empty(_clicks);
        Release(releaseX, releaseY);
        Assert.Equal(clicked, string.Join(",", _clicks));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_once()
    {
        // Both the press and the release happen before the next frame, so neither may be missed.
        // The second frame shows that the click is not reported again.
        Mouse.Click(new Vector2(150, 150));
        Frame();
        Frame();
        Assert.Equal(["A"], _clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("right button")]
    [InlineData("leaves and comes back while held")]
    public void Only_an_interactable_enabled_button_clicks_on_the_left_button(string change)
    {
        var button = MouseButton.Left;
        // The "leaves" row has no case here, because its movement has to happen while the button
        // is held, further down.
        switch (change)
        {
            case "not interactable": _a.Interactable = false; break;
            case "disabled": _a.Enabled = false; break;
            case "right button": button = MouseButton.Right; break;
        }
        Mouse.MousePosition = new Vector2(150, 150);
        Mouse.PressMouse(button);
        Frame();
        if (change.StartsWith("leaves"))
        {
            MoveMouse(20, 20);
            MoveMouse(150, 150);
        }
        Mouse.ReleaseMouse(button);
        Frame();
        // Leaving the button and returning before the release still counts as a click on A; the
        // other three changes allow none.
        Assert.Equal(change.StartsWith("leaves") ? ["A"] : [], _clicks);
    }

    [Fact]
    public void The_target_graphic_shows_the_pressed_tint_while_held_over_the_button()
    {
        var graphic = _a.TargetGraphic!;
        Assert.Same(_a.GetComponent<Image>(), graphic);
        Assert.Equal(_a.NormalColor, graphic.StateTint);

        Press(150, 150);
        Assert.True(_a.IsPressed);
        Assert.Equal(_a.PressedColor, graphic.StateTint);
        // The authored colour, which animations drive, is left alone.
        Assert.Equal(Color.White, graphic.Color);

        // The button stays held throughout. The tint follows the pointer: normal outside, pressed
        // again on return, and normal after the release.
        MoveMouse(20, 20);
        Assert.Equal(_a.NormalColor, graphic.StateTint);
        MoveMouse(150, 150);
        Assert.Equal(_a.PressedColor, graphic.StateTint);
        Release(150, 150);
        Assert.Equal(_a.NormalColor, graphic.StateTint);

        // No frame runs between this line and the assertions, so setting Interactable has to
        // update the tint at once.
        _a.Interactable = false;
        Assert.Equal(_a.DisabledColor, graphic.StateTint);
        // The drawn colour is the state tint multiplied by the authored colour. White leaves the
        // tint unchanged, so the result is DisabledColor itself.
        Assert.Equal(_a.DisabledColor * Color.White, graphic.DrawColor);
    }

    [Fact]
    public void Listeners_are_added_in_order_and_removed_one_equal_entry_at_a_time()
    {
        // The same delegate is added twice on purpose: the event keeps both entries and calls it
        // twice.
        var log = new List<string>();
        var e = new UiEvent();
        Action first = () => log.Add("first");
        Action second = () => log.Add("second");
        e.AddListener(first);
        e.AddListener(second);
        e.AddListener(first);

        e.Invoke();
        Assert.Equal(["first", "second", "first"], log);

        // The last equal entry goes; an unknown listener changes nothing.
        e.RemoveListener(first);
        // This lambda is a new delegate that was not added before, so removing it must neither
        // throw nor take out another entry.
        e.RemoveListener(() => log.Add("never added"));
        log.Clear();
        e.Invoke();
        // The order shows which entry went. Removing the first equal one from first, second, first
        // would have left second, first.
        Assert.Equal(["first", "second"], log);

        e.RemoveAllListeners();
        log.Clear();
        e.Invoke();
        Assert.Empty(log);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void A_listener_may_remove_others_during_a_click_and_that_counts_from_the_next_click()
    {
        _a.OnClick.RemoveAllListeners();
        Action? late = null;
        late = () => _clicks.Add("late");
        // During the first click this listener removes "late" and adds "added", yet that click
        // still runs the listeners it started with: remover, late. The second gives remover,
        // added. It also adds another "added" entry, which does not run until a later click.
        _a.OnClick.AddListener(() =>
        {
            _clicks.Add("remover");
            _a.OnClick.RemoveListener(late);
            _a.OnClick.AddListener(() => _clicks.Add("added"));
        });
        _a.OnClick.AddListener(late);

        Press(150, 150);
        Release(150, 150);
        Assert.Equal(["remover", "late"], _clicks);

        _clicks.Clear();
        Press(150, 150);
        Release(150, 150);
        Assert.Equal(["remover", "added"], _clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var log = new CapturingLogSink();
        // Removes the constructor's listener, so _clicks can only receive "after".
        _a.OnClick.RemoveAllListeners();
        _a.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        _a.OnClick.AddListener(() => _clicks.Add("after"));

        Press(150, 150);
        Release(150, 150);

        // The exception must not leave the event, or the second listener and the rest of the frame
        // would be skipped. It is logged instead, with its message.
        Assert.Equal(["after"], _clicks);
        Assert.Contains(log.Errors, m => m.Contains("boom"));
    }

    [Fact]
    public void A_cloned_button_tints_its_own_graphic_and_starts_without_listeners()
    {
        // The clone gets the same parent and the same screen rectangle, so both buttons lie under
        // the pointer and only the drawing order decides which is pressed.
        var clone = EngineObject.Instantiate(_a.GameObject, _a.Transform.Parent);
        var button = clone.GetComponent<Button>()!;
        Assert.Same(clone.GetComponent<Image>(), button.TargetGraphic);
        Assert.Equal(0, button.OnClick.ListenerCount);
        // The original keeps its own listener. As that one writes to _clicks, the empty list at
        // the end shows that the covered button did not click.
        Assert.Equal(1, _a.OnClick.ListenerCount);
        Assert.Equal(_a.GetComponent<RectTransform>()!.GetScreenRect(), clone.GetComponent<RectTransform>()!.GetScreenRect());

        // The clone is drawn last, so it takes the press; the original stays untinted.
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        Press(150, 150);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.StateTint);
        Assert.Equal(_a.NormalColor, _a.TargetGraphic!.StateTint);
        Release(150, 150);
        Assert.Equal(1, clicked);
        Assert.Empty(_clicks);
    }

    // The desktop lets Space and Enter tap, as a press of the primary button made by the keys: a tap for whoever
    // reads the button, but no click on the button the pointer happens to rest on.
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "A")]
    public void A_press_made_by_the_tap_keys_clicks_no_button_under_the_pointer(bool fromKeys, string clicked)
    {
        var keys = new TapKeys(Mouse);
        // The wrapper goes in before the next frame, so that frame and the later ones read the
        // mouse through it. The test still drives the same Mouse object underneath.
        Scene.InputBackend = keys;
        Mouse.MousePosition = new Vector2(150, 150);
        Frame();

        // Set before the press and left on until after the release, so the samples of both frames
        // carry the mark.
        keys.FromKeys = fromKeys;
        Mouse.PressMouse();
        Frame();
        // The press still reaches code that reads the button directly; only the click on the UI is
        // held back.
        Assert.True(Input.GetMouseButtonDown(0));
        Mouse.ReleaseMouse();
        Frame();

        Assert.Equal(clicked, string.Join(",", _clicks));
        // A real click after it still clicks.
        keys.FromKeys = false;
        Press(150, 150);
        Release(150, 150);
        // Only the end is compared, because the row with false has already clicked once and now
        // holds "A,A", while the row with true holds "A".
        Assert.EndsWith("A", string.Join(",", _clicks));
    }

    /// <summary>
    /// Passes the pointer state of the inner source through and adds the mark that the primary
    /// button was pressed by keys.
    /// </summary>
    private sealed class TapKeys(ManualInput inner) : IInputBackend
    {
        public bool FromKeys { get; set; }

        public void Sample(InputSample sample)
        {
            inner.Sample(sample);
            // Written after the inner source has filled the sample, so this value stands whatever
            // the inner source put there.
            sample.PrimaryFromKeys = FromKeys;
        }
    }
}
