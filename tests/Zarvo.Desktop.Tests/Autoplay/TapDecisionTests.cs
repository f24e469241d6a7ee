/*
 * Checks the bot's choice to tap at three levels: a single decision from a given ball state, the
 * flight that follows one tap, and whole play until a score. ShotFixture supplies the ball, basket
 * and bot, and a frame of Step seconds runs one physics step, so decisions and flight advance
 * together. The last test needs no ball and checks only where on the screen a tap is put.
 */
using System.Numerics;
using Zarvo.Desktop.Autoplay;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>The bot's tap decision on a ball and one basket on real physics.</summary>
public sealed class TapDecisionTests : SceneTestBase
{
    /// <summary>
    /// With the ring at this height and centred on x 2.45, its rims sit at x 1.93 and 2.97. The
    /// ball places in the rows below are to be read against that.
    /// </summary>
    private const float RingHeight = 1f;

    // Ball place and velocity, with or without the basket in view, and what the bot should do in the coming frame.
    [Theory]
    [InlineData("falling below the height a jump needs", 0f, -1.5f, 2.5f, -2f, true, TapReason.KeepUp)]
    [InlineData("falling low right under the ring", 2.45f, -1.5f, 0f, -1f, true, TapReason.KeepUp)]
    [InlineData("just below that height, where a jump would hit the basket from below", 2.3f, -0.5f, 2.5f, -1f, true, TapReason.None)]
    [InlineData("far below it, where a jump would still hit the basket", 2.3f, -1.35f, 2.5f, -1f, true, TapReason.KeepUp)]
    [InlineData("falling, still high enough, far from the basket", -2f, 0.5f, 2.5f, -1f, true, TapReason.None)]
    [InlineData("rising below the ring", 0f, -1.5f, 2.5f, 3f, true, TapReason.None)]
    [InlineData("dropping straight through the middle of the ring", 2.45f, 2.5f, 0f, 0f, true, TapReason.None)]
    [InlineData("about to touch the floor, no basket in play", 0f, -4.7f, 0f, -3f, false, TapReason.Floor)]
    [InlineData("about to touch the floor, basket in play", -2f, -4.7f, 2.5f, -3f, true, TapReason.KeepUp)]
    [InlineData("falling high, no basket in play", 0f, 0f, 0f, -3f, false, TapReason.None)]
    public void The_bot_taps_only_when_the_situation_asks_for_it(
        string situation, float x, float y, float vx, float vy, bool basketInPlay, TapReason expected)
    {
        // The first frame uses up the ball's opening jump. Placing the ball before it would let
        // that jump replace the velocity under test.
        var f = ShotFixture.Build(Scene, RingHeight, new Vector2(x, y));
        Scene.Frame(Step);
        f.Place(new Vector2(x, y), new Vector2(vx, vy));

        // Decide returns a reason and presses nothing, so the ball is still in the placed state
        // when the result is compared.
        var decision = f.Bot.Decide(f.Ball, basketInPlay ? f.Basket : null, stepsNextFrame: 1);

        Assert.True(expected == decision, $"{situation}: {expected} expected, the bot chose {decision}");
    }

    /// <summary>
    /// Ties LowestTapHeight to real physics: a tap just under that height must carry the ball over
    /// the rims, but not much higher than the headroom asks for.
    /// </summary>
    [Fact]
    public void A_keep_up_tap_from_the_lowest_tap_height_lifts_the_ball_over_the_rims()
    {
        var f = ShotFixture.Build(Scene, RingHeight, new Vector2(-2f, 0f));
        Scene.Frame(Step);
        var model = FlightModel.Of(f.Ball);
        var jump = FlightModel.JumpVelocity(ShotFixture.Speed, ShotFixture.AngleDegrees, Direction.LeftToRight);
        var lowest = AutoplayBot.LowestTapHeight(model, jump, ShotFixture.BallRadius, f.Basket);
        // A hundredth below the limit and falling, the ball is just inside the range where a
        // keep-up tap is due. It starts well left of the basket, so the climb is clear of the
        // rims.
        f.Place(new Vector2(-2.5f, lowest - 0.01f), new Vector2(2.5f, -1f));

        Assert.Equal(TapReason.KeepUp, f.Bot.Decide(f.Ball, f.Basket, stepsNextFrame: 1));
        // The decision alone moves nothing; the click on the bot's device is what makes the ball
        // jump in the next frame.
        f.Bot.Input.Click(Vector2.Zero);
        var highest = float.MinValue;
        // 40 steps of 0.02 s follow the ball for 0.8 s, and the highest centre seen stands for the
        // top of the jump.
        for (var i = 0; i < 40; i++)
        {
            Scene.Frame(Step);
            highest = MathF.Max(highest, f.Ball.Center.Y);
        }
        // This is the height of the ball's centre when its underside is level with the top of the
        // rims: 1 + 0.07 + 0.3 = 1.37.
        var rimTop = RingHeight + ShotFixture.RimRadius + ShotFixture.BallRadius;
        Assert.InRange(highest, rimTop + 0.5f * AutoplayBot.Headroom, rimTop + AutoplayBot.Headroom + 0.1f);
    }

    // Ring heights across the field's range, both walls, and a start at the edge that wraps before it comes round.
    [Theory]
    [InlineData(Side.Right, -0.6f, -1f)]
    [InlineData(Side.Right, 1f, 0f)]
    [InlineData(Side.Right, 2.4f, -2f)]
    [InlineData(Side.Right, 0.5f, 3.3f)]
    [InlineData(Side.Left, 1.8f, 1f)]
    [InlineData(Side.Left, -0.2f, -3.3f)]
    public void Playing_through_the_input_the_bot_scores_a_clean_shot(Side side, float ringHeight, float startX)
    {
        // The direction must point at the basket's wall before the ball's opening jump. The base
        // class sets left to right, which would be wrong for the rows with a left wall.
        ZarvoBallDirection.Direction = side == Side.Right ? Direction.LeftToRight : Direction.RightToLeft;
        // The ball starts with its centre at -4.6, which leaves 0.3 between its underside and the
        // floor.
        var f = ShotFixture.Build(Scene, ringHeight, new Vector2(startX, ShotFixture.FloorTop + 0.6f), side);
        var scores = new List<int>();
        // Keeps the combo count at the moment of the score rather than the points, because the
        // count is what shows a clean shot.
        void OnScore(ZarvoBall ball, int points) => scores.Add(ScoreCounter.ComboCount);
        ScoreCounter.OnScore += OnScore;
        try
        {
            Scene.Frame(Step);
            var taps = new List<TapReason>();
            var lowest = float.MaxValue;
            // The bot has 600 frames, 12 s of play, and the loop ends at the first score.
            for (var frame = 0; frame < 600 && scores.Count == 0; frame++)
            {
                // The decision comes before the frame it is meant for, so a press made now is read
                // by that very frame.
                var decision = f.Bot.Decide(f.Ball, f.Basket, AutoplayBot.StepsInNextFrame());
                if (decision != TapReason.None)
                {
                    taps.Add(decision);
                    f.Bot.PressAt(new Vector2(270f, 480f));
                }
                Scene.Frame(Step);
                lowest = MathF.Min(lowest, f.Ball.Center.Y);
            }

            // The taps are listed in the message because their reasons show how far the bot got.
            Assert.True(scores.Count == 1, $"no score; taps: {string.Join(", ", taps)}");
            // Clean: no rim touched since the last jump, which was the one aimed at the basket.
            Assert.Equal(1, scores[0]);
            Assert.Equal(TapReason.Shot, taps[^1]);
            Assert.True(lowest > ShotFixture.FloorTop + ShotFixture.BallRadius, "the ball touched the floor");
            Assert.Empty(Log.Errors);
        }
        finally
        {
            // The event is static and outlives the scene, so a handler left on it would also be
            // called by later tests.
            ScoreCounter.OnScore -= OnScore;
        }
    }

    // The ball's place on the screen, and where the tap goes: a press on a HUD button (the pause button) would
    // stop the match, and the ball takes a tap anywhere.
    [Theory]
    [InlineData(270f, 600f, 270f, 600f)]
    [InlineData(70f, 480f, 470f, 480f)]
    [InlineData(70f, 80f, 270f, 720f)]
    public void A_tap_for_the_ball_never_lands_on_a_button(float x, float y, float expectedX, float expectedY)
    {
        using (Scene.BeginLoad())
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // The buttons cover the points (70, 80), (470, 80) and (70, 480). A tap at (70, 480)
            // therefore moves to its mirror point (470, 480), while for (70, 80) the mirror point
            // is covered as well and the tap goes to (270, 720).
            foreach (var at in new[] { new Vector2(-200f, 400f), new Vector2(200f, 400f), new Vector2(-200f, 0f) })
            {
                var rect = new GameObject("Button", canvas.Transform).AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(100f, 100f);
                rect.AnchoredPosition = at;
                rect.GameObject.AddComponent<Image>();
                rect.GameObject.AddComponent<Button>();
            }
        }
        Scene.Frame(Step);

        // TapPoint is static and gets only the point, so it finds the buttons through the running
        // scene.
        Assert.Equal(new Vector2(expectedX, expectedY), AutoplayBot.TapPoint(new Vector2(x, y)));
    }
}
