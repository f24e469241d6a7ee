/*
 * Checks when a score sets a basket's net alight, using two baskets, one motionless ball and
 * counted scores. The state under test is a static flag that one score leaves behind for the next,
 * so a streak carries over from basket to basket. Each test calls Build first and then scores
 * through ScoreThrough, which also checks the colours and the other basket.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Match;

namespace Zarvo.Game.Tests.Effects;

public sealed class BurningNetVfxTests : EffectsTestBase
{
    private readonly BasketsFixture[] _baskets = new BasketsFixture[2];
    private readonly BurningNetVfx[] _fire = new BurningNetVfx[2];
    private ZarvoBall _ball = null!;

    /// <summary>
    /// xUnit makes a new instance for each test and data row, but the burning flag is static, so
    /// without this a streak would leak into the next case.
    /// </summary>
    public BurningNetVfxTests() => BurningNetVfx.Clear();

    private void Build()
    {
        using (Scene.BeginLoad())
        {
            AddCounterAndRing();
            for (var i = 0; i < 2; i++)
            {
                _baskets[i] = BasketsFixture.Build(i == 0 ? Side.Left : Side.Right);
                _fire[i] = _baskets[i].Fire;
            }
        }
        _ball = Ball(new Vector2(0f, 5f), speed: 0f, gravityScale: 0f);
        Steps(1);
    }

    // Scores through one basket (shown first, as the match does) and tells whether that basket caught fire.
    private bool ScoreThrough(int side, char kind)
    {
        var basket = _baskets[side];
        basket.Basket.Show();
        // Both fires are stopped first, so a fire that plays afterwards was started by this score.
        foreach (var fire in _fire) fire.ParticleSystem!.Stop();
        _ball.LastScoredBasket = basket.Basket;
        Score(_ball, kind);

        var burning = _fire[side].ParticleSystem!.IsPlaying;
        Assert.All(basket.Sprites, s => Assert.Equal(burning ? Color.Black : Color.White, s.Color));
        Assert.Equal(burning ? new Color(0f, 0f, 0f, 0f) : Color.White, basket.Net.Material!.Color);
        Assert.False(_fire[1 - side].ParticleSystem!.IsPlaying);
        return burning;
    }

    /// <summary>
    /// A score burns by the flag the score before it left, not by its own kind. In CCCRC the third
    /// clean shot brings the combo to three, the fourth burns although it touches the ring, and
    /// that touch breaks the combo, so the fifth does not burn.
    /// </summary>
    [Theory]
    // shots through alternating baskets from the given side; which scores burn
    [InlineData("CCCRC", 0, "00010")]
    [InlineData("CCCCC", 0, "00011")]
    [InlineData("CCCCC", 1, "00011")]
    [InlineData("RCCCRR", 1, "000010")]
    [InlineData("CCCRCCCC", 1, "00010001")]
    public void A_score_burns_its_basket_when_the_previous_one_left_the_combo_above_two(string shots, int firstSide, string burns)
    {
        Build();

        var seen = "";
        for (var i = 0; i < shots.Length; i++)
        {
            seen += ScoreThrough((firstSide + i) % 2, shots[i]) ? '1' : '0';
        }

        Assert.Equal(burns, seen);
    }

    [Fact]
    public void A_new_match_forgets_a_burning_streak()
    {
        Build();
        foreach (var shot in "CCC") ScoreThrough(0, shot);
        Assert.True(BurningNetVfx.IsOnFire);

        BurningNetVfx.Clear();
        Counter.ResetScore();

        Assert.False(ScoreThrough(1, 'C'));
    }

    [Fact]
    public void A_score_through_no_known_basket_burns_nothing_and_keeps_the_flag()
    {
        Build();
        foreach (var shot in "CCC") ScoreThrough(0, shot);

        // None of the three shots before burned, so both fires are still stopped here. A ring
        // touch would end the streak, but without a basket the flag stays set.
        _ball.LastScoredBasket = null;
        Score(_ball, 'R');

        Assert.True(BurningNetVfx.IsOnFire);
        Assert.All(_fire, f => Assert.False(f.ParticleSystem!.IsPlaying));
    }

    [Fact]
    public void A_hidden_basket_still_listens_and_a_destroyed_one_stops()
    {
        Build();
        foreach (var shot in "CCC") ScoreThrough(0, shot);
        _baskets[1].Basket.Hide();

        _ball.LastScoredBasket = _baskets[1].Basket;
        Score(_ball, 'C');
        Assert.True(_fire[1].ParticleSystem!.IsPlaying);

        // The ball still names this basket as its last one, so a listener left behind would match
        // the next score.
        EngineObject.Destroy(_baskets[1].Holder);
        Steps(1);
        Score(_ball, 'C'); // the destroyed listener is gone: no failure
        Assert.True(BurningNetVfx.IsOnFire);
    }
}
