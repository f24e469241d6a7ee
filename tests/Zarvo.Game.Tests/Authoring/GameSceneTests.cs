using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Authoring;

/// <summary>The authored game scene run headless through real physics, driven by taps as a player gives them.</summary>
public sealed class GameSceneTests : GameSceneTestBase
{
    [Fact]
    public void The_game_opens_at_home_and_play_starts_a_match_with_a_ball_that_jumps_on_taps()
    {
        var scene = StartGame();
        try
        {
            Assert.Equal("HomeScreen", ScreenManager.GetActiveScreenName());
            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            Assert.Equal("GameplayScreen", ScreenManager.GetActiveScreenName());
            var game = ZarvoGame.instance!;
            Assert.Equal(ZarvoGame.State.WaitForFirstScore, game.CurrentState);
            Assert.Equal(Side.Right, ZarvoBasketManager.ActiveSide);
            var ball = game.Ball!;
            Assert.True(ball.IsAlive());

            var highest = float.MinValue;
            for (var frame = 0; frame < 600; frame++)
            {
                if (frame % 24 == 0) Input.Click(new Vector2(270, 600));
                scene.Frame(1f / 60f);
                highest = MathF.Max(highest, ball.Center.Y);
                Assert.InRange(ball.Center.X, -FieldLayout.HalfWidth - 0.5f, FieldLayout.HalfWidth + 0.5f);
            }
            // Steady tapping climbs well above the lowest basket and the ball stays on the field.
            Assert.True(highest > FieldLayout.BasketMinHeight, $"the ball rose only to {highest}");
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
