/*
 * Checks two UI helpers in a running scene: one that sizes a grid's cells and height from its
 * width, and one that turns pointer input on a text into events. Each test builds its objects
 * inside a load scope, so fields are set before components wake, then runs frames through the base
 * class and reads the result. Sizing shows up after a frame, so an assertion placed before Frames
 * would see the old values. Pointer tests drive the shared manual input, which the constructor
 * hands to the scene.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Tests.Frame;

public sealed class LayoutHelpersTests : GameTestBase
{
    private readonly ManualInput _input = new();

    public LayoutHelpersTests()
    {
        // The window matches the canvas reference resolution set in NewCanvas, so one canvas unit
        // is one pixel and the click positions below can be read as canvas sizes.
        Screen.Width = 540;
        Screen.Height = 960;
        Scene.InputBackend = _input;
    }

    private static Canvas NewCanvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        return canvas;
    }

    // A grid of the given width on a canvas of the window's size, with a few children.
    private (RectTransform Rect, GridLayoutGroup Grid) Grid(float width, int columns, int children, float aspect)
    {
        using (Scene.BeginLoad())
        {
            var canvas = NewCanvas();
            var rect = new GameObject("Grid", canvas.Transform).AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(width, 50f);
            var grid = rect.GameObject.AddComponent<GridLayoutGroup>();
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columns;
            var expand = rect.GameObject.AddComponent<AutoExpandGridLayoutGroup>();
            expand.aspect = aspect;
            for (var i = 0; i < children; i++) new GameObject("Cell " + i, rect.Transform).AddComponent<RectTransform>();
            return (rect, grid);
        }
    }

    /// <summary>
    /// The cell width is width / columns and the cell height is that divided by the aspect; the
    /// rows round up. For 400 wide, 4 columns and aspect 0.5, cells are 100 by 200, and 5 children
    /// need 2 rows, so the height is 400. No children means no rows and height 0.
    /// </summary>
    [Theory]
    // width, columns, children, cell aspect; cell size and the grid's height
    [InlineData(600f, 3, 7, 1f, 200f, 200f, 600f)]
    [InlineData(600f, 3, 6, 1f, 200f, 200f, 400f)]
    [InlineData(600f, 3, 0, 1f, 200f, 200f, 0f)]
    [InlineData(600f, 3, 1, 1f, 200f, 200f, 200f)]
    [InlineData(400f, 4, 5, 0.5f, 100f, 200f, 400f)]
    public void Cells_fill_the_width_and_the_grid_grows_to_its_rows(float width, int columns, int children, float aspect,
        float cellWidth, float cellHeight, float height)
    {
        var (rect, grid) = Grid(width, columns, children, aspect);

        Frames(1);

        Assert.Equal(new Vector2(cellWidth, cellHeight), grid.CellSize);
        Assert.Equal(new Vector2(width, height), rect.SizeDelta);
    }

    [Fact]
    public void A_grid_that_gains_children_or_width_is_sized_again_on_the_next_frame()
    {
        var (rect, grid) = Grid(600f, 3, 3, 1f);
        Frames(1);
        Assert.Equal(200f, rect.SizeDelta.Y);

        using (Scene.BeginLoad()) new GameObject("Late cell", rect.Transform).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300f, rect.SizeDelta.Y);
        Frames(1);

        // Four cells in three columns need two rows of 300 / 3 = 100, so the height is 200 again,
        // as it was with one row of 200. The cell size is therefore what proves that the grid was
        // sized anew.
        Assert.Equal(new Vector2(100f, 100f), grid.CellSize);
        Assert.Equal(200f, rect.SizeDelta.Y);
    }

    [Fact]
    public void A_grid_added_later_is_found_on_the_next_frame()
    {
        RectTransform rect;
        using (Scene.BeginLoad())
        {
            rect = new GameObject("Grid", NewCanvas().Transform).AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(300f, 10f);
            rect.GameObject.AddComponent<AutoExpandGridLayoutGroup>();
            new GameObject("Cell", rect.Transform).AddComponent<RectTransform>();
        }
        Frames(1);
        // With no grid to size, the height stays as authored.
        Assert.Equal(10f, rect.SizeDelta.Y);

        using (Scene.BeginLoad()) rect.GameObject.AddComponent<GridLayoutGroup>().ConstraintCount = 2;
        Frames(1);

        // One cell in two columns is 300 / 2 = 150 wide, and one row of it gives the height.
        Assert.Equal(150f, rect.SizeDelta.Y);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the event system sees the button go down
    /// and then up.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.MousePosition = at;
        _input.PressMouse();
        Frames(1);
        _input.ReleaseMouse();
        Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touchable_text_reports_down_up_and_click_in_order(bool hasTrigger)
    {
        UITouchable text;
        using (Scene.BeginLoad())
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var rect = new GameObject("Text", NewCanvas().Transform).AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(200f, 80f);
            if (hasTrigger) rect.GameObject.AddComponent<EventTrigger>();
            text = rect.GameObject.AddComponent<UITouchable>();
            text.Text = "touch me";
        }
        var seen = new List<string>();
        text.onPointerDown += () => seen.Add("down");
        text.onPointerUp += () => seen.Add("up");
        text.onPointerClick += () => seen.Add("click");

        // The first click is at the middle of the 540 by 960 window, on the text; the second is
        // near a corner, outside its 200 by 80 rectangle, and must add nothing to the list.
        Click(new Vector2(270f, 480f));
        Click(new Vector2(20f, 20f));

        Assert.Equal(["down", "up", "click"], seen);
        var triggers = text.GameObject.GetComponents<EventTrigger>();
        // A trigger that was already on the object is reused and a missing one is added, so both
        // cases end with exactly one.
        Assert.Single(triggers);
        Assert.Equal([EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick],
            triggers[0].Triggers.Select(t => t.EventId));
    }
}
