using Zarvo.Desktop.Backend;

namespace Zarvo.Desktop.Tests.Backend;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 2, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(880, 224, 10)]
    public void There_are_levels_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var expected = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_level_averages_two_by_two_weighting_colours_by_alpha()
    {
        // A 2 by 2 picture: opaque red, transparent black, half-transparent blue, opaque red.
        byte[] picture = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 128, 255, 0, 0, 255];
        var chain = MipChain.Build(picture, 2, 2);
        Assert.Equal(picture, chain[..16]);
        // The transparent pixel adds no black; the red outweighs the half-transparent blue two to a half.
        Assert.Equal(new byte[] { 204, 0, 51, 160 }, chain[16..]);
    }

    [Fact]
    public void An_odd_size_halves_rounding_down()
    {
        // 3 by 1 halves to 1 by 1, the average of the first two pixels; the odd last column drops out.
        byte[] picture = [10, 10, 10, 255, 30, 30, 30, 255, 200, 200, 200, 255];
        var chain = MipChain.Build(picture, 3, 1);
        Assert.Equal(new byte[] { 20, 20, 20, 255 }, chain[12..]);
    }
}
