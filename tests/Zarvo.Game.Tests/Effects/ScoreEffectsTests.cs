/*
 * Checks two effects that answer a counted score: the burst at the basket scored through, and the
 * pop that shows the points gained above the ball. Build sets up two baskets, the counter, the pop
 * and a motionless ball. ScoreThrough plays one score and encodes what each basket did as text,
 * while the pop test calls the counter directly to see the result before another step runs.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Match;

namespace Zarvo.Game.Tests.Effects;

public sealed class ScoreEffectsTests : EffectsTestBase
{
    private readonly BasketsFixture[] _baskets = new BasketsFixture[2];
    private readonly ClearShotVfx[] _vfx = new ClearShotVfx[2];
    private ScoreCountEffect _pop = null!;
    private Animator _popAnimator = null!;
    private ZarvoBall _ball = null!;

    private static ParticleSystem Effect(string name, Transform parent)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        return ps;
    }

    private void Build()
    {
        using (Scene.BeginLoad())
        {
            AddCounterAndRing();
            for (var i = 0; i < 2; i++)
            {
                _baskets[i] = BasketsFixture.Build(i == 0 ? Side.Left : Side.Right);
                _vfx[i] = _baskets[i].ClearShot;
            }
            var popObject = new GameObject("Pop");
            // The controller gets one state and no transition, so nothing uses up a raised
            // trigger: it can be read after the score and has to be reset by hand.
            var controller = new AnimatorController("Pop");
            controller.AddTrigger("Score");
            controller.DefaultState = controller.AddState("Idle");
            _popAnimator = popObject.AddComponent<Animator>();
            _popAnimator.Controller = controller;
            var label = new GameObject("Text").AddComponent<Label>();
            _pop = popObject.AddComponent<ScoreCountEffect>();
            _pop.animator = _popAnimator;
            _pop.textContainer = label;
        }
        _ball = Ball(new Vector2(0f, 5f), speed: 0f, gravityScale: 0f);
        Steps(1);
    }

    // Scores through one basket and tells which clear-shot effect of each basket started: "-", "b" or "x".
    private string ScoreThrough(int side, char kind)
    {
        // Effects left from earlier shots are stopped, so what plays afterwards was started by
        // this score. A side below zero means a score through no basket.
        foreach (var vfx in _vfx)
        {
            vfx.BaseVfx!.Stop();
            vfx.ExplosionVfx!.Stop();
        }
        _ball.LastScoredBasket = side < 0 ? null : _baskets[side].Basket;
        Score(_ball, kind);
        // One character per basket, left first. A "?" means both effects of one basket play at
        // once; no expected text contains it, so the test fails.
        return string.Concat(_vfx.Select(v => v.BaseVfx!.IsPlaying ? v.ExplosionVfx!.IsPlaying ? "?" : "b" : v.ExplosionVfx!.IsPlaying ? "x" : "-"));
    }

    /// <summary>
    /// In CCCC the first three shots burst and the fourth, at a combo of four, explodes instead. In
    /// CCCRC the ring touch plays nothing and breaks the combo, so the last shot is a plain burst
    /// again.
    /// </summary>
    [Theory]
    // shots through alternating baskets (from the left one); what each basket played per shot
    [InlineData("CCCC", "b- -b b- -x")]
    [InlineData("CCCRC", "b- -b b- -- b-")]
    [InlineData("CCCCCC", "b- -b b- -x x- -x")]
    [InlineData("RRC", "-- -- b-")]
    public void A_clean_shot_bursts_at_its_basket_and_explodes_above_a_combo_of_three(string shots, string played)
    {
        Build();

        var seen = new List<string>();
        for (var i = 0; i < shots.Length; i++) seen.Add(ScoreThrough(i % 2, shots[i]));

        Assert.Equal(played, string.Join(' ', seen));
    }

    [Fact]
    public void A_hidden_basket_still_bursts_and_a_score_through_no_basket_plays_nothing()
    {
        Build();
        _baskets[1].Basket.Hide();

        Assert.Equal("-b", ScoreThrough(1, 'C'));
        Assert.Equal("--", ScoreThrough(-1, 'C'));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_pop_shows_the_points_above_the_ball_towards_the_viewer(int side)
    {
        Build();
        var ball = new Vector3(side == 0 ? -2.5f : 2.5f, 1.25f, 0.5f);
        _ball.Transform.Position = ball;

        var points = new List<string>();
        var expected = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Without this a trigger left from the round before would satisfy the GetBool check
            // below.
            _popAnimator.ResetTrigger(_pop.ScoreTrigger);
            var before = ScoreCounter.Score;
            _ball.LastScoredBasket = _baskets[side].Basket;
            Counter.OnBallScore(_ball);
            Assert.Equal(ball + new Vector3(0f, 1f, -2f), _pop.Transform.Position);
            Assert.True(_popAnimator.GetBool(_pop.ScoreTrigger));
            points.Add(_pop.textContainer!.Text);
            // The expected text comes from the change in score, so the test does not depend on how
            // many points a shot gives.
            expected.Add("+" + (ScoreCounter.Score - before));
            Scene.Frame(Step);
        }

        Assert.Equal(expected, points);
    }
}
