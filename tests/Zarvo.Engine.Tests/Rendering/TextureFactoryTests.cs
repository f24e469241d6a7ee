/*
 * Checks generated textures pixel by pixel: the shapes and fills of TextureFactory, and the
 * painting on demand and whole-image writes of Texture2D. Make turns a short name into a shape, so
 * the coverage theory can list its pixels as plain data. Coordinates are column then row, with row
 * 0 at the top. A painted texture holds a row function that runs when pixels are first needed, and
 * the tests count its calls to show that each row is painted once, even with several threads
 * asking.
 */
namespace Zarvo.Engine.Tests.Rendering;

public sealed class TextureFactoryTests
{
    private static readonly Color _tint = Color.FromHex("#FF8020");

    /// <summary>
    /// InlineData takes only constants, so shapes travel as names and are built here.
    /// </summary>
    private static Texture2D Make(string shape) => shape switch
    {
        "circle" => TextureFactory.Circle(32, _tint),
        "glow" => TextureFactory.Circle(64, _tint, softness: 32f),
        "ring" => TextureFactory.Ring(32, 4f, _tint),
        "rounded" => TextureFactory.RoundedRectangle(40, 20, 8f, _tint),
        "hard" => TextureFactory.Circle(8, _tint, softness: 0f),
        "star" => TextureFactory.Star(64, _tint, points: 5, innerRatio: 0.45f),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Distances run from the shape's centre to the pixel's centre. The ring is 4 thick inside a
    /// radius of 16, so it covers distances 12 to 16: pixel (1, 16) is 14.5 away and covered, (8,
    /// 16) is 7.5 away and in the hole. Star pixel (49, 7) is about 30 away but lies between two
    /// points, where the outline falls back towards 0.45 of the outer radius.
    /// </summary>
    [Theory]
    [InlineData("circle", 16, 16, 1f)]
    [InlineData("circle", 0, 0, 0f)]
    [InlineData("circle", 31, 31, 0f)]
    [InlineData("circle", 1, 16, 1f)]
    // A glow fades to nothing at its outline, so the square's edges never show.
    [InlineData("glow", 32, 32, 1f)]
    [InlineData("glow", 0, 32, 0f)]
    [InlineData("glow", 32, 63, 0f)]
    [InlineData("ring", 16, 16, 0f)]
    [InlineData("ring", 8, 16, 0f)]
    [InlineData("ring", 1, 16, 1f)]
    [InlineData("ring", 16, 30, 1f)]
    [InlineData("rounded", 1, 1, 0f)]
    [InlineData("rounded", 38, 18, 0f)]
    [InlineData("rounded", 20, 0, 1f)]
    [InlineData("rounded", 0, 10, 1f)]
    [InlineData("hard", 4, 4, 1f)]
    [InlineData("hard", 0, 0, 0f)]
    [InlineData("star", 32, 32, 1f)]
    [InlineData("star", 32, 3, 1f)]
    [InlineData("star", 49, 7, 0f)]
    [InlineData("star", 0, 0, 0f)]
    public void Shapes_cover_the_pixels_they_should(string shape, int x, int y, float alpha)
    {
        var pixel = Make(shape).GetPixel(x, y);

        // The margin takes in soft edges: glow pixel (0, 32) is centred half a pixel inside the
        // outline, so its alpha may be just above 0.
        Assert.InRange(pixel.A, alpha - 0.05f, alpha + 0.05f);
        // Uncovered pixels keep the colour too, so filtering blends towards it rather than towards black.
        Assert.Equal(_tint.R, pixel.R, 2);
        Assert.Equal(_tint.G, pixel.G, 2);
        Assert.Equal(_tint.B, pixel.B, 2);
    }

    [Fact]
    public void A_soft_edge_fades_steadily_from_the_centre_to_the_outline()
    {
        var glow = Make("glow");
        // Above any alpha, so the first pixel passes.
        var previous = 2f;
        for (var x = 32; x < 64; x++)
        {
            var a = glow.GetPixel(x, 32).A;
            Assert.True(a <= previous, $"alpha rose at x={x}");
            previous = a;
        }
        // Column 48 is halfway to the outline. The wide range does not tie the fade to one exact
        // curve.
        Assert.InRange(glow.GetPixel(48, 32).A, 0.3f, 0.7f);
    }

    [Fact]
    public void Solid_and_gradient_fill_rows_from_the_top()
    {
        var solid = TextureFactory.Solid(4, 3, Color.Red);
        Assert.Equal((4, 3), (solid.Width, solid.Height));
        // Walks the pixels row by row: i = 6 is column 2 of row 1.
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(Color.Red, solid.GetPixel(i % 4, i / 4)));

        var gradient = TextureFactory.VerticalGradient(2, 5, Color.Red, Color.Blue);
        Assert.Equal(Color.Red, gradient.GetPixel(1, 0));
        Assert.Equal(Color.Blue, gradient.GetPixel(0, 4));
        // Row 2 is halfway between rows 0 and 4, which hold the pure end colours, so the mix is
        // one half.
        var middle = gradient.GetPixel(0, 2);
        Assert.Equal(0.5f, middle.R, 2);
        Assert.Equal(0.5f, middle.B, 2);
    }

    [Fact]
    public void A_pixel_function_gets_column_and_row_with_row_zero_at_the_top()
    {
        // Column goes into red and row into green, so swapped arguments would show.
        var texture = TextureFactory.FromFunction(5, 4, (x, y) => Color.FromBytes((byte)x, (byte)y, 0));

        Assert.Equal(Color.FromBytes(3, 1, 0), texture.GetPixel(3, 1));
        // Rows are stored top first, four bytes a pixel.
        Assert.Equal(2, texture.Pixels[(2 * 5 + 4) * 4 + 1]);
    }

    [Fact]
    public void A_painted_texture_paints_each_row_once_when_its_pixels_are_first_needed()
    {
        var rows = 0;
        var texture = Texture2D.Painted(3, 64, (y, row) =>
        {
            // Rows may be painted on several threads, where a plain increment could lose counts.
            Interlocked.Increment(ref rows);
            for (var x = 0; x < 3; x++) row[x * 4] = (byte)y;
        });
        Assert.False(texture.IsPainted);
        Assert.Equal(0, rows);

        Assert.Equal(Color.FromBytes(40, 0, 0, 0), texture.GetPixel(2, 40));
        Assert.True(texture.IsPainted);
        // A row is 3 pixels of 4 bytes, 12 in all, so this is the red byte of the last pixel in
        // the last row.
        Assert.Equal(63, texture.Pixels[63 * 12 + 8]);
        texture.SetPixel(0, 0, Color.White);
        // Neither the reads nor the write painted a row again.
        Assert.Equal(64, rows);
    }

    [Fact]
    public void A_painted_texture_painted_ahead_on_other_threads_is_painted_once()
    {
        var rows = 0;
        var texture = Texture2D.Painted(2, 256, (y, row) =>
        {
            Interlocked.Increment(ref rows);
            row[3] = 255;
        });
        // Even workers paint while odd ones read the last row at once, so a reader that arrives
        // during painting must wait until it is done.
        Parallel.For(0, 8, i =>
        {
            if (i % 2 == 0) texture.Paint();
            else Assert.Equal(1f, texture.GetPixel(0, 255).A);
        });
        Assert.Equal(256, rows);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(5, 0f)]
    [InlineData(5, 1.5f)]
    public void A_star_needs_two_points_and_an_inner_ratio_in_range(int points, float innerRatio)
        => Assert.Throws<ArgumentOutOfRangeException>(() => TextureFactory.Star(16, _tint, points, innerRatio));

    [Fact]
    public void A_whole_image_write_takes_exactly_its_pixels_and_marks_the_change()
    {
        var texture = new Texture2D(2, 1);
        byte[] rgba = [255, 0, 0, 255, 0, 0, 255, 128];
        texture.SetPixels(rgba);
        Assert.Equal(1, texture.Version);
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), texture.GetPixel(1, 0));

        var error = Assert.Throws<ArgumentException>(() => texture.SetPixels(rgba.AsSpan(0, 4)));
        Assert.Contains("Expected 8 bytes for 2x1, got 4", error.Message);
        // A write of the wrong length must be refused before anything changes, so version and
        // pixels both stay.
        Assert.Equal(1, texture.Version);
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), texture.GetPixel(0, 0));
    }
}
