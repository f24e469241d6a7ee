using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Authoring;

/// <summary>Taps at 60 frames a second against 50 physics steps: every tap meant for the ball makes a jump.</summary>
public sealed class TapTimingTests : GameSceneTestBase
{
    [Fact]
    public void A_tap_in_any_frame_makes_a_jump_even_in_frames_without_a_physics_step()
    {
        var scene = StartGame();
        try
        {
            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            var ball = ZarvoGame.instance!.Ball!;
            var missed = new List<int>();
            // Six frames in a row cover every phase of the 5-to-6 beat, one of them without a step.
            for (var phase = 0; phase < 12; phase++)
            {
                // Falling, and low enough that a jump is plain to see.
                var waited = 0;
                while ((ball.Body!.Velocity.Y > -1f || ball.Center.Y > 1f) && waited++ < 600) scene.Frame(1f / 60f);
                for (var i = 0; i < phase % 6; i++) scene.Frame(1f / 60f);
                Input.Click(new Vector2(270, 700));
                scene.Frame(1f / 60f);
                scene.Frame(1f / 60f);
                if (ball.Body!.Velocity.Y <= 1f) missed.Add(phase);
                Assert.True(ball.IsAlive() && ZarvoGame.instance!.CurrentState != ZarvoGame.State.Defeated, "the match ended");
            }
            Assert.Empty(missed);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
