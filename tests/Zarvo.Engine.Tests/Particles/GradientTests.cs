/*
 * Checks that Gradient.Evaluate sorts its keys by time, blends linearly between neighbours and
 * holds the end colours outside them, and that its constructor rejects missing keys and NaN times.
 */
namespace Zarvo.Engine.Tests.Particles;

public sealed class GradientTests
{
    /// <summary>
    /// Given out of order on purpose, so the expected colours only come out if the gradient sorts
    /// them.
    /// </summary>
    private static readonly Gradient _threeKeys = new(
        new GradientKey(0.5f, Color.Green),
        new GradientKey(0f, Color.Red),
        new GradientKey(1f, Color.Blue));

    /// <summary>
    /// At 0.25 the time is halfway from red at 0 to green at 0.5, giving (0.5, 0.5, 0). NaN gives
    /// the first key's colour.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Keys_are_ordered_blended_between_and_held_outside(float t, float r, float g, float b)
    {
        var c = _threeKeys.Evaluate(t);

        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }

    [Fact]
    public void A_gradient_needs_keys_at_finite_times()
    {
        Assert.Throws<ArgumentException>(() => new Gradient());
        Assert.Throws<ArgumentException>(() => new Gradient(new GradientKey(float.NaN, Color.Red)));
    }
}
