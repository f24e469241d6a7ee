/*
 * Drives an event system with simulated mouse and touch input and checks which UI elements react.
 * The test class is built anew for each test, so each one starts with its own canvas, event system
 * and empty log. Elements are placed in screen coordinates with y running down, input is fed
 * through the mouse helpers, and results are read from listener counters or from the log that
 * Trigger fills. Input set directly on Mouse takes effect only when a later frame runs, so the
 * order of input calls and frames matters.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class EventSystemTests : UiTestBase
{
    private readonly Canvas _canvas;
    private readonly EventSystem _events;
    private readonly List<string> _log = [];

    public EventSystemTests()
    {
        _canvas = NewCanvas();
        _events = NewEventSystem();
    }

    /// <summary>
    /// Builds a label with an event trigger that logs only the kinds passed in, each as
    /// name.kind@x,y in whole numbers. Drag entries also carry the vertical delta, so a move from y
    /// 150 to 130 ends in d-20.
    /// </summary>
    private EventTrigger Trigger(string name, float x, float y, float w, float h, params EventTriggerType[] kinds)
    {
        var label = ScreenBox(name, _canvas.Transform, x, y, w, h).GameObject.AddComponent<Label>();
        var trigger = label.GameObject.AddComponent<EventTrigger>();
        foreach (var kind in kinds)
        {
            trigger.AddListener(kind, e => _log.Add(
                $"{name}.{kind}@{e.Position.X:0},{e.Position.Y:0}" + (kind == EventTriggerType.Drag ? $" d{e.Delta.Y:0}" : "")));
        }
        return trigger;
    }

    [Fact]
    public void A_trigger_hears_the_pointer_events_it_has_entries_for()
    {
        Trigger("T", 100, 100, 100, 100,
            EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown,
            EventTriggerType.PointerUp, EventTriggerType.PointerClick, EventTriggerType.BeginDrag,
            EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.Scroll);
        Frame();

        MoveMouse(150, 150);
        Press(150, 150);
        Release(150, 150);
        // The scroll waits for the next frame, which belongs to the following move, so it is
        // logged at 160,150 and not at 150,150.
        Mouse.Scroll(1);
        MoveMouse(160, 150);
        Press(160, 150);
        // One move of 20 pixels yields both BeginDrag and Drag. The release then gives PointerUp
        // before EndDrag, and no PointerClick, because the press has turned into a drag.
        MoveMouse(160, 130);
        Release(160, 130);
        MoveMouse(300, 300);

        Assert.Equal(
        [
            "T.PointerEnter@150,150",
            "T.PointerDown@150,150", "T.PointerUp@150,150", "T.PointerClick@150,150",
            "T.Scroll@160,150",
            "T.PointerDown@160,150", "T.BeginDrag@160,130", "T.Drag@160,130 d-20", "T.PointerUp@160,130", "T.EndDrag@160,130",
            "T.PointerExit@300,300",
        ], _log);
    }

    [Fact]
    public void A_trigger_that_only_listens_to_clicks_leaves_drags_to_the_scroll_view_around_it()
    {
        var viewport = ImageBox("Viewport", _canvas.Transform, 0, 0, 200, 200);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        // Without inertia the content stays where the drag left it, so the position can be
        // compared exactly after the release.
        scroll.Inertia = false;
        var content = Element("Content", viewport.Transform);
        // The content spans the viewport's top edge: a zero width delta makes it as wide as the
        // viewport, and at 600 high it overflows the 200 high viewport, which leaves room to
        // scroll.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        scroll.Content = content;
        var trigger = Trigger("Item", 0, 0, 200, 100, EventTriggerType.PointerClick);
        // Keeping the local placement puts the item at the top left of the content, so it moves
        // with the scrolling.
        trigger.Transform.SetParent(content.Transform, worldPositionStays: false);
        Frame();

        // Dragging from y 50 up to y 10 scrolls by 40. The item has no drag entries, so the scroll
        // view gets the drag, and the item must not report a click either.
        Press(100, 50);
        MoveMouse(100, 10);
        Release(100, 10);
        Assert.Equal(40f, scroll.ScrollPosition, 3);
        Assert.Empty(_log);

        // Scrolled by 40, the item now covers y -40 to 60, so a press at y 50 still lands on it.
        Press(100, 50);
        Release(100, 50);
        Assert.Equal(["Item.PointerClick@100,50"], _log);
    }

    /// <summary>
    /// Each inner array holds the touches of one frame, and the flag tells whether a click is
    /// expected. A touch first seen as Ended still clicks, while one that disappears without Ended
    /// does not. In the last case finger 2 lifts elsewhere while finger 1 holds, and the click
    /// still comes from finger 1.
    /// </summary>
    public static TheoryData<string, Touch[][], bool> TouchSequences => new()
    {
        { "lifted on it", [[new(1, new(150, 150), TouchPhase.Began)], [new(1, new(155, 150), TouchPhase.Ended)]], true },
        { "tapped within a frame", [[new(1, new(150, 150), TouchPhase.Ended)]], true },
        { "slid off", [[new(1, new(150, 150), TouchPhase.Began)], [new(1, new(300, 300), TouchPhase.Moved)], [new(1, new(300, 300), TouchPhase.Ended)]], false },
        { "cancelled", [[new(1, new(150, 150), TouchPhase.Began)], [new(1, new(150, 150), TouchPhase.Canceled)]], false },
        { "vanished", [[new(1, new(150, 150), TouchPhase.Began)], []], false },
        { "second finger lifted elsewhere", [[new(1, new(150, 150), TouchPhase.Began)], [new(1, new(150, 150), TouchPhase.Stationary), new(2, new(300, 300), TouchPhase.Began)], [new(1, new(150, 150), TouchPhase.Stationary), new(2, new(300, 300), TouchPhase.Ended)], [new(1, new(150, 150), TouchPhase.Ended)]], true },
    };

    [Theory]
    [MemberData(nameof(TouchSequences))]
    public void Fingers_click_like_the_mouse(string name, Touch[][] frames, bool clicks)
    {
        var button = ButtonBox("B", _canvas.Transform, 100, 100, 100, 100);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        Frame();
        foreach (var touches in frames)
        {
            Mouse.SetTouches(touches);
            Frame();
        }
        // The extra frame gives a late or repeated click the chance to show up in the count, which
        // must be exactly one or zero.
        Frame();
        Assert.True((clicks ? 1 : 0) == count, $"{name}: {count} clicks");
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_mouse_is_ignored_while_a_finger_is_down()
    {
        var button = ButtonBox("B", _canvas.Transform, 100, 100, 100, 100);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        // Both inputs reach the same frame: the finger is off the button and the mouse click is on
        // it, so any count above zero would come from the mouse.
        Mouse.SetTouches(new Touch(1, new(400, 400), TouchPhase.Began));
        Mouse.Click(new Vector2(150, 150));
        Frame();
        Assert.Equal(0, count);
    }

    [Fact]
    public void A_second_event_system_stays_idle_until_the_first_is_gone()
    {
        // The sink has to exist before the second system is created, or its warning would be
        // missed.
        using var log = new CapturingLogSink();
        var second = NewEventSystem();
        Assert.Contains(log.Warnings, m => m.Contains("already runs the UI"));
        var button = ButtonBox("B", _canvas.Transform, 100, 100, 100, 100);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        Frame();
        Press(150, 150);
        Release(150, 150);
        // A count of 1 also shows that the idle system did not handle the same press a second
        // time.
        Assert.Equal(1, count);
        Assert.Same(_events, EventSystem.Current);

        // With the first one off, the second takes over.
        _events.Enabled = false;
        Frame();
        Press(150, 150);
        Release(150, 150);
        Assert.Equal(2, count);
        Assert.Same(second, EventSystem.Current);
    }

    [Fact]
    public void Steady_frames_of_a_busy_screen_allocate_nothing()
    {
        var button = ButtonBox("Button", _canvas.Transform, 0, 0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var score = ScreenBox("Score", _canvas.Transform, 0, 100, 300, 100).GameObject.AddComponent<Label>();
        score.WordWrap = true;
        var timer = ImageBox("Timer", _canvas.Transform, 0, 200, 100, 100);
        timer.Type = ImageType.Filled;
        var viewport = ImageBox("Viewport", _canvas.Transform, 200, 300, 300, 400);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        var content = Element("Content", viewport.Transform);
        scroll.Content = content;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        for (var i = 0; i < 7; i++) ButtonBox($"Node{i}", content.Transform, 0, 0, 10, 10);
        // The strings are created up front so that Run only swaps references. The text changes at
        // frames 0, 30, 60 and 90 of the measured run, which brings rich text parsing and wrapping
        // into the measurement.
        var texts = new[] { "<b>12</b> <size=80%>pts</size>", "<color=#FF8800>13</color> best" };
        var ctx = new NullDrawContext();

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                score.Text = texts[i / 30 % 2];
                timer.FillAmount = i % 60 / 60f;
                Mouse.MousePosition = new Vector2(i % 2 == 0 ? 50 : 300, 350 + i % 7);
                if (i % 20 == 0) Mouse.Click(new Vector2(50, 50));
                if (i % 20 == 10) Mouse.Scroll(-1);
                Frame();
                _canvas.Draw(ctx);
            }
        }

        // The first run is a warm-up, so one-time costs such as JIT compilation and growing
        // buffers fall outside the measurement. The counter covers only the current thread.
        Run(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each run clicks at frames 0, 20, 40, 60, 80 and 100, so two runs give 12. This proves
        // that the measured frames really handled input.
        Assert.Equal(12, clicks);
    }
}
