using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class ImageTests : UiTestBase
{
    private readonly Canvas _canvas;
    private readonly Image _image;

    // A 200 by 100 image at the window's lower left corner: screen x 0..200, y 860..960.
    public ImageTests()
    {
        _canvas = NewCanvas();
        _image = ImageBox("Image", _canvas.Transform, 0, 860, 200, 100);
        _image.Type = ImageType.Filled;
    }

    private RecordingDrawContext Draw()
    {
        var ctx = new RecordingDrawContext();
        _canvas.Draw(ctx);
        return ctx;
    }

    // Twice the signed area of a triangle in screen coordinates; negative when it winds counter-clockwise as seen.
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.25f, 0.25f, 0, 910, 100, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, false, 0.25f, 0.25f, 100, 910, 100, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 0.25f, 100, 860, 100, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, true, 0.5f, 0.5f, 0, 860, 200, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.125f, 0.125f, 0, 910, 100, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, false, 0.75f, 0.75f, 0, 860, 200, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 1f, 1f, 0, 860, 200, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, 0, 910, 200, 50)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.5f, 0.5f, 0, 860, 200, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.3f, 0.3f, 0, 860, 60, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.3f, 0.3f, 140, 860, 60, 100)]
    public void A_fill_covers_its_share_of_the_rectangle_from_its_origin(
        FillMethod method, FillOrigin origin, bool clockwise, float amount, float share, float x, float y, float w, float h)
    {
        _image.FillMethod = method;
        _image.FillOrigin = origin;
        _image.FillClockwise = clockwise;
        _image.FillAmount = amount;

        var call = Assert.Single(Draw().TriangleCalls);
        var v = call.Vertices;
        Assert.Equal(0, v.Length % 3);
        var area = 0f;
        for (var i = 0; i < v.Length; i += 3)
        {
            var cross = Cross(v[i].Position, v[i + 1].Position, v[i + 2].Position);
            Assert.True(cross <= 1e-3f, $"triangle {i / 3} winds clockwise on screen");
            area -= cross * 0.5f;
        }
        Assert.Equal(share * 200 * 100, area, 1);
        var min = v.Select(p => p.Position).Aggregate(Vector2.Min);
        var max = v.Select(p => p.Position).Aggregate(Vector2.Max);
        Assert.Equal(x, min.X, 3);
        Assert.Equal(y, min.Y, 3);
        Assert.Equal(w, max.X - min.X, 3);
        Assert.Equal(h, max.Y - min.Y, 3);
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        _image.FillAmount = 0f;
        Assert.Empty(Draw().TriangleCalls);
        _image.FillAmount = float.NaN;
        Assert.Empty(Draw().TriangleCalls);
    }

    [Fact]
    public void A_sprite_maps_its_texture_rectangle_and_can_keep_its_proportions()
    {
        var texture = new Texture2D(64, 32);
        _image.Type = ImageType.Simple;
        _image.Sprite = new Sprite(texture, new RectangleF(16, 0, 32, 32), new Vector2(0.5f, 0.5f));
        _image.Color = new Color(1f, 0.5f, 0.5f);

        var call = Assert.Single(Draw().TriangleCalls);
        Assert.Same(texture, call.Texture);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), call.Tint);
        // The lower left corner of the rectangle shows the lower left of the sprite (texture rows run down).
        var lowerLeft = call.Vertices.First(p => p.Position == new Vector2(0, 960));
        Assert.Equal(new Vector2(0.25f, 1f), lowerLeft.Uv);
        Assert.Equal(new Vector2(0.25f, 0.75f), new Vector2(call.Vertices.Min(p => p.Uv.X), call.Vertices.Max(p => p.Uv.X)));

        // Square sprite in a 200 by 100 rectangle: 100 by 100 in the middle.
        _image.PreserveAspect = true;
        var kept = Assert.Single(Draw().TriangleCalls).Vertices;
        Assert.Equal(50, kept.Min(p => p.Position.X), 3);
        Assert.Equal(150, kept.Max(p => p.Position.X), 3);
        Assert.Equal(860, kept.Min(p => p.Position.Y), 3);
    }

    public static TheoryData<float, float, float, float> SlicedSizes => new()
    {
        // rectangle width, height -> the corner's width and height on the screen
        { 200f, 100f, 5f, 5f },
        // Narrower than both borders together: they shrink to half the rectangle each, across only.
        { 6f, 100f, 3f, 5f },
        { 200f, 4f, 5f, 2f },
    };

    [Theory]
    [MemberData(nameof(SlicedSizes))]
    public void A_sliced_image_keeps_its_corners_at_their_size_and_stretches_the_rest(float width, float height, float cornerWidth, float cornerHeight)
    {
        // A 24 by 24 picture with 10-pixel borders at 2 pixels per unit: corners of 5 by 5 units.
        var texture = new Texture2D(24, 24);
        _image.Enabled = false;
        var image = ImageBox("Sliced", _canvas.Transform, 0, 960 - height, width, height);
        image.Type = ImageType.Sliced;
        image.Sprite = new Sprite(texture, new RectangleF(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 2f) { Border = new Vector4(10f) };

        var v = Assert.Single(Draw().TriangleCalls).Vertices;
        Assert.Equal(54, v.Length);
        var left = v.Min(p => p.Position.X);
        var bottom = v.Max(p => p.Position.Y);
        // The lower left quad: the corner's size on the screen, and the texture's lower left 10 by 10 pixels.
        var cornerQuad = v[..6];
        Assert.Equal(cornerWidth, cornerQuad.Max(p => p.Position.X) - left, 3);
        Assert.Equal(cornerHeight, bottom - cornerQuad.Min(p => p.Position.Y), 3);
        Assert.Equal(new Vector2(0f, 1f), cornerQuad.First(p => p.Position == new Vector2(left, bottom)).Uv);
        Assert.Equal(10f / 24f, cornerQuad.Max(p => p.Uv.X), 4);
        Assert.Equal(14f / 24f, cornerQuad.Min(p => p.Uv.Y), 4);
        // The whole rectangle is covered, the whole texture used.
        Assert.Equal(width, v.Max(p => p.Position.X) - left, 3);
        Assert.Equal(new Vector2(1f, 0f), new Vector2(v.Max(p => p.Uv.X), v.Min(p => p.Uv.Y)));
    }

    [Fact]
    public void A_sliced_image_of_a_sprite_without_borders_is_drawn_whole()
    {
        _image.Type = ImageType.Sliced;
        _image.Sprite = Sprite.Create(new Texture2D(8, 8));
        Assert.Equal(6, Assert.Single(Draw().TriangleCalls).Vertices.Length);
    }
}
