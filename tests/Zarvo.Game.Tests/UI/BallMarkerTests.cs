using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Authoring;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

/// <summary>The marker at the top edge for a ball above the view, on the authored scene.</summary>
public sealed class BallMarkerTests : GameSceneTestBase
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_ball_above_the_view_shows_an_arrow_over_it_at_the_top_with_its_height_and_none_once_back(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var scene = StartGame();
        try
        {
            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            var marker = Find<BallMarker>(scene);
            var ball = ZarvoGame.instance!.Ball!;
            var camera = Camera.Main!;
            scene.Frame(1f / 60f);
            Assert.False(marker.IsShown);

            // High above the top, to one side, and standing still for the frame.
            var top = camera.Transform.Position.Y + camera.OrthographicSize;
            ball.Transform.Position = new Vector3(-1.5f, top + 2.3f, 0f);
            ball.Body!.Velocity = Vector2.Zero;
            scene.Frame(1f / 60f);
            Assert.True(marker.IsShown);
            Assert.Equal("2.3 m", marker.heightLabel!.Text);
            var arrow = marker.marker!.GetScreenRect();
            var ballX = camera.WorldToScreenPoint(ball.Transform.Position).X;
            Assert.InRange(ballX, arrow.Left, arrow.Right);
            Assert.InRange(arrow.Top, 0f, 10f);

            ball.Transform.Position = new Vector3(0f, top - 1f, 0f);
            scene.Frame(1f / 60f);
            Assert.False(marker.IsShown);
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void The_marker_the_column_and_the_hud_allocate_nothing_while_the_ball_goes_out_of_view_and_back()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var scene = StartGame();
        try
        {
            // The internet clock keeps asking for the time here (no server answers); its requests are its own.
            Find<Zarvo.Game.Gift.TimeFromInternet>(scene).Enabled = false;
            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            var marker = Find<BallMarker>(scene);
            var ball = ZarvoGame.instance!.Ball!;
            var camera = Camera.Main!;
            var top = camera.Transform.Position.Y + camera.OrthographicSize;
            var shown = 0;
            void Pass()
            {
                for (var frame = 0; frame < 240; frame++)
                {
                    // Up out of view at a new place every 40 frames (clear of the rings), falling back in between.
                    if (frame % 40 == 0)
                    {
                        ball.Transform.Position = new Vector3(-1f + frame / 40 * 0.4f, top + 1.5f, 0f);
                        ball.Body!.Velocity = Vector2.Zero;
                    }
                    scene.Frame(1f / 60f);
                    if (marker.IsShown) shown++;
                }
            }

            Pass(); // first uses: the heights' texts are made
            var before = GC.GetAllocatedBytesForCurrentThread();
            Pass();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.True(shown > 100, $"the marker showed in {shown} frames");
        }
        finally
        {
            scene.Dispose();
        }
    }
}
