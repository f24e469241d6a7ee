using Zarvo.Engine;
using Zarvo.Game.Authoring;

namespace Zarvo.Game.Tests.Gift;

/// <summary>The wheel's picture: the light spokes run along the sectors' edges, and each sector's middle is its own colour.</summary>
public sealed class WheelPictureTests
{
    private const int Size = 200;

    // The picture's pixel at a clockwise angle from the top and a share of the radius (y runs down the picture).
    private static Color At(Texture2D picture, float degrees, float share)
    {
        var n = picture.Width;
        var r = n * 0.5f * share;
        var a = degrees * MathF.PI / 180f;
        return picture.GetPixel((int)(n * 0.5f + MathF.Sin(a) * r), (int)(n * 0.5f - MathF.Cos(a) * r));
    }

    private static bool Near(Color a, Color b, float by) => MathF.Abs(a.R - b.R) < by && MathF.Abs(a.G - b.G) < by && MathF.Abs(a.B - b.B) < by;

    [Fact]
    public void Spokes_lie_on_the_edges_between_sectors_and_not_through_their_middles()
    {
        var picture = GiftArt.Wheel(Size).Texture;
        var sectors = GiftWheelLayout.Sectors;
        var step = 360f / sectors.Length;
        for (var k = 0; k < sectors.Length; k++)
        {
            var middle = GiftWheelLayout.DrawnAngle(k);
            foreach (var share in new[] { 0.5f, 0.8f })
            {
                // Lightened towards the centre a little, but never the white of a spoke.
                var inside = At(picture, middle, share);
                Assert.True(Near(inside, Color.Lerp(sectors[k].Color, Color.White, 0.18f * (1f - share)), 0.06f),
                    $"sector {k} at its middle, {share} out: {inside} instead of its colour");
                var edge = At(picture, middle + step / 2f, share);
                Assert.True(edge.R > 0.68f && edge.G > 0.68f && edge.B > 0.68f, $"the edge after sector {k}, {share} out, is not light: {edge}");
            }
        }
    }
}
