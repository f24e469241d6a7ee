/*
 * Records what a canvas sends to a draw context and compares it, line by line, with the order
 * expected from the hierarchy. The one test builds a tree with hidden, disabled, nested and
 * clipped parts, draws it, then switches the outer canvas off and draws again.
 */
using System.Drawing;

namespace Zarvo.Engine.Tests.UI;

public sealed class CanvasDrawTests : UiTestBase
{
    /// <summary>
    /// The recorded lines name the texture, so each image gets a 1 by 1 texture carrying its own
    /// name.
    /// </summary>
    private static Image Named(Image image)
    {
        image.Sprite = Sprite.Create(new Texture2D(1, 1) { Name = image.Name });
        return image;
    }

    [Fact]
    public void A_canvas_draws_parents_before_children_and_siblings_in_order_clipping_scroll_views()
    {
        var canvas = NewCanvas();
        var a = Named(ImageBox("A", canvas.Transform, 0, 0, 100, 100));
        Named(ImageBox("A1", a.Transform, 10, 10, 50, 50));
        Named(ImageBox("Hidden", canvas.Transform, 0, 0, 10, 10)).GameObject.SetActive(false);
        Named(ImageBox("Off", canvas.Transform, 0, 0, 10, 10)).Enabled = false;
        var nested = new GameObject("Nested", canvas.Transform).AddComponent<Canvas>();
        nested.SortingOrder = 3;
        // N must be missing from the outer canvas's lines and appear only when the nested canvas
        // is drawn.
        Named(ImageBox("N", nested.Transform, 0, 0, 10, 10));
        var scroll = Named(ImageBox("S", canvas.Transform, 100, 200, 300, 400));
        scroll.GameObject.AddComponent<ScrollView>();
        Named(ImageBox("C", scroll.Transform, 0, 0, 300, 800));
        var label = ScreenBox("B", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<Label>();
        label.Text = "b";

        var ctx = new RecordingDrawContext();
        canvas.Draw(ctx);
        Assert.Equal(["triangles A", "triangles A1", "triangles S", "clip", "triangles C", "pop", "text b"], ctx.Lines);
        Assert.Equal(new RectangleF(100, 200, 300, 400), Assert.Single(ctx.Clips));

        // The nested canvas draws on its own, in its own order, over the whole window.
        var own = new RecordingDrawContext();
        nested.Draw(own);
        Assert.Equal(["triangles N"], own.Lines);
        Assert.Equal(2, Scene.ScreenSpaceDrawers.Count);

        // Deactivating the outer object also takes the nested canvas below it out of the drawers,
        // from two to none.
        canvas.GameObject.SetActive(false);
        var none = new RecordingDrawContext();
        canvas.Draw(none);
        Assert.Empty(none.Lines);
        Assert.Empty(Scene.ScreenSpaceDrawers);
    }
}
