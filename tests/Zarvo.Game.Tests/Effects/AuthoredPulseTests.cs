using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Effects;
using Zarvo.Game.Tests.Authoring;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Effects;

/// <summary>The clean-shot pulse of the authored scene: the court closes in, the walls stay out, the HUD stays still.</summary>
public sealed class AuthoredPulseTests : GameSceneTestBase
{
    [Fact]
    public void The_strongest_pulse_keeps_the_walls_out_of_a_portrait_view_and_leaves_the_HUD_its_size()
    {
        var scene = StartGame();
        try
        {
            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            var camera = Camera.Main!;
            var hud = Find<GameplayScreen>(scene).Transform;
            var baseSize = camera.OrthographicSize;
            var strongest = EffectsBuilder.ShakeRows[^1];
            CameraShakeEffect.instance!.CreateOrthoEffect(strongest.AmpMax, strongest.DurationMax);
            var pulsed = false;
            for (var t = 0f; t < strongest.DurationMax + 0.1f; t += 1f / 60f)
            {
                scene.Frame(1f / 60f);
                pulsed |= MathF.Abs(camera.OrthographicSize - baseSize) > 1e-3f;
                // The view is never wider than the play width, so the walls beyond it never show.
                Assert.True(camera.HalfWidth <= EffectsBuilder.PlayWidth / 2f + 1e-3f, $"the view shows {2f * camera.HalfWidth} units across");
                Assert.Equal(System.Numerics.Vector3.One, hud.LocalScale);
            }
            Assert.True(pulsed, "the view did not pulse");
            Assert.Equal(baseSize, camera.OrthographicSize, 4);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
