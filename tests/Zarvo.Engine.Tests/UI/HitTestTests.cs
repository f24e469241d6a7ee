/*
 * Checks which element a raycast from the event system finds at a screen point. Each test builds
 * overlapping or scaled boxes and compares the name of the hit element, with null standing for no
 * hit. Between them they cover sibling order, parent and child, disabled parts, scaling and the
 * order of several canvases.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class HitTestTests : UiTestBase
{
    // A at 100..300 x 100..300; B, a later sibling, at 200..400 x 200..400 on top of it; B's child B1 inside B.
    [Theory]
    [InlineData("", 250, 250, "B")]
    [InlineData("", 150, 150, "A")]
    [InlineData("", 350, 350, "B")]
    [InlineData("", 500, 500, null)]
    [InlineData("", 390, 390, "B1")]
    [InlineData("B inactive", 250, 250, "A")]
    [InlineData("B inactive", 390, 390, null)]
    [InlineData("B graphic disabled", 250, 250, "A")]
    [InlineData("B graphic disabled", 390, 390, "B1")]
    [InlineData("B not a raycast target", 250, 250, "A")]
    [InlineData("B1 not a raycast target", 390, 390, "B")]
    [InlineData("B moved first", 250, 250, "A")]
    [InlineData("canvas disabled", 150, 150, null)]
    public void The_topmost_active_raycast_target_is_hit(string change, float x, float y, string? expected)
    {
        var canvas = NewCanvas();
        var events = NewEventSystem();
        ImageBox("A", canvas.Transform, 100, 100, 200, 200);
        var b = ImageBox("B", canvas.Transform, 200, 200, 200, 200);
        // Its position is relative to B, so on the screen it covers 380 to 400 both ways and
        // contains the point 390, 390.
        var b1 = ImageBox("B1", b.Transform, 180, 180, 20, 20);
        // An empty change matches no case and leaves the layout as built. Deactivating B removes
        // B1 as well, while disabling only B's graphic leaves B1 to be hit. Sibling index 0 puts B
        // below A, so A wins where they overlap.
        switch (change)
        {
            case "B inactive": b.GameObject.SetActive(false); break;
            case "B graphic disabled": b.Enabled = false; break;
            case "B not a raycast target": b.RaycastTarget = false; break;
            case "B1 not a raycast target": b1.RaycastTarget = false; break;
            case "B moved first": b.Transform.SetSiblingIndex(0); break;
            case "canvas disabled": canvas.Enabled = false; break;
        }
        Assert.Equal(expected, events.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void A_scaled_parent_grows_the_hit_area_of_its_children()
    {
        var canvas = NewCanvas();
        var events = NewEventSystem();
        var panel = ScreenBox("Panel", canvas.Transform, 200, 400, 100, 100);
        ImageBox("Child", panel.Transform, 0, 0, 100, 100);
        // Unscaled, the child ends at 300, 500, so this point misses it.
        Assert.Null(events.Raycast(new Vector2(350, 550)));

        // The panel's pivot is its upper left corner (200, 400): doubled, the child reaches 400, 600.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal("Child", events.Raycast(new Vector2(350, 550))?.Name);
        Assert.Null(events.Raycast(new Vector2(410, 550)));

        // Zero scale collapses the panel to the single point 200, 400, and even that point must
        // not count as a hit.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.Null(events.Raycast(new Vector2(200, 400)));
    }

    [Theory]
    [InlineData(0, 0, "Second")]
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    [InlineData(-1, -1, "Second")]
    public void Canvases_are_tested_from_the_highest_sorting_order_and_the_last_registered(int firstOrder, int secondOrder, string expected)
    {
        var events = NewEventSystem();
        var first = NewCanvas("First", firstOrder);
        // Both images fill the window, so only the canvas order can decide the hit. With equal
        // orders, 0 and 0 or -1 and -1, the canvas created later wins.
        ImageBox("First", first.Transform, 0, 0, 540, 960);
        var second = NewCanvas("Second", secondOrder);
        ImageBox("Second", second.Transform, 0, 0, 540, 960);

        Assert.Equal(expected, events.Raycast(new Vector2(270, 480))?.Name);
    }

    [Fact]
    public void Is_pointer_over_ui_answers_for_the_current_mouse_position()
    {
        var canvas = NewCanvas();
        // The system needs no variable here, since the pointer is queried through a static
        // property.
        NewEventSystem();
        ImageBox("Panel", canvas.Transform, 0, 0, 100, 100);
        // The pointer at 250, 50 is over this image, but an image that is no raycast target does
        // not count as UI.
        ImageBox("Decoration", canvas.Transform, 200, 0, 100, 100).RaycastTarget = false;

        MoveMouse(50, 50);
        Assert.True(EventSystem.IsPointerOverUI);
        MoveMouse(250, 50);
        Assert.False(EventSystem.IsPointerOverUI);
    }
}
