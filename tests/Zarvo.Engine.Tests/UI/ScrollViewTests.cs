/*
 * Checks scrolling by wheel, by drag and by inertia, and how the scroll view clips hits on its
 * content. The constructor builds the view once per test, and the tests then drive it with
 * simulated mouse input, where a helper sets the mouse and runs the frame that consumes it. Clicks
 * on the two buttons land in a shared list, which shows whether a gesture counted as a click or as
 * a scroll.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class ScrollViewTests : UiTestBase
{
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;
    private readonly EventSystem _events;
    private readonly List<string> _clicks = [];

    // A viewport at screen 100..300 x 200..500 holding 1000 units of content: a button at its top, one far down.
    public ScrollViewTests()
    {
        var canvas = NewCanvas();
        _events = NewEventSystem();
        var viewport = ImageBox("Viewport", canvas.Transform, 100, 200, 200, 300);
        _scroll = viewport.GameObject.AddComponent<ScrollView>();
        // Without inertia the position depends on the input alone, so exact values can be
        // asserted; the glide tests switch it back on.
        _scroll.Inertia = false;
        _content = Element("Content", viewport.Transform);
        // Stretched across the top with the pivot on the upper edge, the content grows downwards
        // when its height changes. With 1000 units in a 300 high viewport, 700 can be scrolled.
        _content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _scroll.Content = _content;
        var top = ButtonBox("Top", _content.Transform, 0, 0, 200, 100);
        top.OnClick.AddListener(() => _clicks.Add("Top"));
        // At scroll position 0 this button covers screen y 700 to 800, below the viewport's bottom
        // edge at 500.
        var far = ButtonBox("Far", _content.Transform, 0, 500, 200, 100);
        far.OnClick.AddListener(() => _clicks.Add("Far"));
        Frame();
    }

    /// <summary>
    /// The pointer must be over the viewport in the frame that delivers the wheel step, so the move
    /// comes last and runs that frame.
    /// </summary>
    private void Wheel(float amount)
    {
        Mouse.Scroll(amount);
        MoveMouse(200, 350);
    }

    /// <summary>
    /// A wheel unit moves 40: -5 gives 200, and 2 back gives 120. The position is clamped after a
    /// step, so -100 stops at 700 and 1 back gives 660, not a value counted from the overshoot.
    /// Content of 200 fits into the viewport and does not move.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { -5f }, 200f)]
    [InlineData(1000, new[] { -100f }, 700f)]
    [InlineData(1000, new[] { -5f, 2f }, 120f)]
    [InlineData(1000, new[] { 3f }, 0f)]
    [InlineData(1000, new[] { -100f, 1f }, 660f)]
    [InlineData(200, new[] { -5f }, 0f)]
    public void The_wheel_scrolls_within_the_content(float contentHeight, float[] steps, float expected)
    {
        _content.SizeDelta = new Vector2(0, contentHeight);
        foreach (var step in steps) Wheel(step);
        Assert.Equal(expected, _scroll.ScrollPosition, 3);
        Assert.Equal(MathF.Max(0, contentHeight - 300), _scroll.MaxScrollPosition, 3);
    }

    /// <summary>
    /// At 4 pixels the gesture is still a click. At 30 the content follows the full 30, with no
    /// threshold taken off. Dragging down from the top moves nothing, yet still cancels the click.
    /// </summary>
    [Theory]
    [InlineData(4f, true, 0f)]
    [InlineData(30f, false, 30f)]
    [InlineData(-30f, false, 0f)]
    [InlineData(1000f, false, 700f)]
    public void A_drag_beyond_the_threshold_scrolls_and_cancels_the_click(float upward, bool clicks, float expected)
    {
        Press(200, 250);
        MoveMouse(200, 250 - upward / 2);
        MoveMouse(200, 250 - upward);
        // In the 30 pixel rows the pointer is still over the button here, so the missing click
        // comes from the drag and not from leaving the button.
        Release(200, 250 - upward);

        Assert.Equal(clicks ? ["Top"] : [], _clicks);
        Assert.Equal(expected, _scroll.ScrollPosition, 3);
        // The button got its release when the drag took over: no pressed tint is left behind.
        Assert.False(_content.Transform.Find("Top")!.GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void Content_outside_the_viewport_is_neither_hit_nor_clicked()
    {
        // The far button's own rectangle contains this point; the viewport's clipping is what
        // keeps it from being hit.
        Assert.Null(_events.Raycast(new Vector2(200, 750)));
        Press(200, 750);
        Release(200, 750);
        Assert.Empty(_clicks);

        _scroll.ScrollPosition = 400;
        // Scrolled by 400, the far button covers screen y 300 to 400, so the point now hits it.
        Assert.Equal("Far", _events.Raycast(new Vector2(200, 350))?.Name);
        Press(200, 350);
        Release(200, 350);
        Assert.Equal(["Far"], _clicks);
        Assert.Equal(1f - 400f / 700f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Stopping_the_movement_ends_a_glide_where_it_is()
    {
        _scroll.Inertia = true;
        Press(200, 400);
        MoveMouse(200, 380);
        MoveMouse(200, 360);
        Release(200, 360);
        Assert.NotEqual(0f, _scroll.Velocity);
        _scroll.StopMovement();
        var stopped = _scroll.ScrollPosition;
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(stopped, _scroll.ScrollPosition);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_slows_down_and_stays_in_range()
    {
        _scroll.Inertia = true;
        Press(200, 400);
        MoveMouse(200, 380);
        MoveMouse(200, 360);
        Release(200, 360);
        var afterRelease = _scroll.ScrollPosition;
        // The two moves account for 40; anything beyond that was added by the glide in the release
        // frame itself.
        Assert.True(afterRelease > 40f, $"no glide: {afterRelease}");

        // 600 frames are ten seconds, after which the velocity must be exactly zero, not just
        // small.
        for (var i = 0; i < 600; i++) Frame();
        Assert.Equal(0f, _scroll.Velocity);
        Assert.InRange(_scroll.ScrollPosition, afterRelease, 700f);

        // The content shrinking below the scrolled place is brought back in range.
        _content.SizeDelta = new Vector2(0, 350);
        Frame();
        Assert.Equal(50f, _scroll.ScrollPosition, 3);
    }
}
