/*
 * Checks the ball templates in Standard as plain data, with no game run started by these tests.
 * One test covers ids, locks and prices, the other samples icon pixels and compares whole icons.
 */
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

public sealed class BallCatalogueTests : LaunchTestBase
{
    [Fact]
    public void The_catalogue_holds_rising_star_prices_two_video_balls_and_wheel_balls()
    {
        var balls = Standard.Balls;
        Assert.True(balls.Count >= 12);
        Assert.All(balls, b => Assert.Equal(b.GameObject.Name, b.GetContentId()));
        Assert.Equal(balls.Count, balls.Select(b => b.GetContentId()).Distinct().Count());
        Assert.All(balls, b => Assert.Same(b, b.contentLock!.content));

        var prices = balls.Select(b => b.contentLock).OfType<StarsContentLock>().Select(l => l.Price).ToArray();
        Assert.Equal(8, prices.Length);
        Assert.Equal(0, prices[0]);
        // Sorting and dropping repeats must change nothing, so star prices rise strictly in
        // catalogue order. Prices of 0, 100, 100 would fail, as one 100 is dropped.
        Assert.Equal(prices.Order().Distinct(), prices);
        Assert.Same(Standard.FirstBall, balls.First(b => b.contentLock is StarsContentLock));
        Assert.Equal([2, 3], balls.Select(b => b.contentLock).OfType<VideoContentLock>().Select(l => l.Price));
        Assert.True(balls.Count(b => b.contentLock is FortuneWheelContentLock) >= 2);
    }

    [Fact]
    public void Every_ball_has_its_own_round_icon()
    {
        var pictures = new HashSet<string>();
        foreach (var ball in Standard.Balls)
        {
            var texture = ball.Icon!.Texture;
            Assert.Equal((128, 128), (texture.Width, texture.Height));
            Assert.Equal(ball.GetContentId(), ball.Icon.Name);
            // Opposite corners are clear, while the centre and a point three pixels from the edge
            // are solid, which a disc filling the picture satisfies.
            Assert.Equal(0f, texture.GetPixel(0, 0).A);
            Assert.Equal(0f, texture.GetPixel(127, 127).A);
            Assert.Equal(1f, texture.GetPixel(64, 64).A);
            Assert.Equal(1f, texture.GetPixel(64, 3).A);
            // Add returns false for a hash already in the set, so two balls with identical pixels
            // fail here.
            Assert.True(pictures.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(texture.Pixels))), $"{ball.GetContentId()} repeats another icon");
            Assert.NotNull(ball.VfxSet);
        }
    }
}
