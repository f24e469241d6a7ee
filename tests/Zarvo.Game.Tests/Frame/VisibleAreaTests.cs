/*
 * Checks how the camera is fitted to a visible area and how that fit works together with the
 * camera shake's size pulse. Build creates the camera, the area and optionally the shake in one
 * load scope; the first fit is done when that scope closes, and later window changes are picked up
 * by running frames. The pulse multiplies a base size that it takes from the fitted camera, so
 * fitting has to come first. Window size is static state, set through SetScreen.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Tests.Frame;

public sealed class VisibleAreaTests : GameTestBase
{
    private const float Tolerance = 1e-3f;

    public VisibleAreaTests() => SetScreen(540, 960);

    public override void Dispose()
    {
        // The screen size outlives the test, so it is put back for whichever test runs next.
        SetScreen(540, 960);
        base.Dispose();
    }

    private static void SetScreen(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
    }

    // An area of 10 by 20 centred at (1, 4, -10), so offsets show against a centre that is not the origin.
    private (VisibleArea Area, Camera Camera) Build(float minVisibleHeight = 0f, bool withShake = false)
    {
        using (Scene.BeginLoad())
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            // Starts away from the area in x, y and z, so the fit has to move the camera on each
            // axis.
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
            var area = new GameObject("Area").AddComponent<VisibleArea>();
            area.Transform.LocalPosition = new Vector3(1f, 4f, -10f);
            area.mainCamera = camera;
            area.width = 10f;
            area.aspect = 0.5f;
            area.minVisibleHeight = minVisibleHeight;
            if (withShake)
            {
                var shake = new GameObject("Shake").AddComponent<CameraShakeEffect>();
                shake.Camera = camera;
                // A constant curve of 1 keeps the pulse at full strength, so the expected sizes do
                // not depend on how far it has run.
                shake.OnScoreCurve = AnimationCurve.Constant(0f, 1f, 1f);
            }
            return (area, camera);
        }
    }

    /// <summary>
    /// The orthographic size is half the visible height. The area is 10 / 0.5 = 20 high, so its
    /// bottom lies at 4 - 10 = -6, and the camera's y must be -6 plus its size.
    /// </summary>
    private static void AssertFit(Camera camera, float size, float offsetFromCentre)
    {
        Assert.Equal(size, camera.OrthographicSize, Tolerance);
        var p = camera.Transform.Position;
        Assert.Equal(1f, p.X, Tolerance);
        Assert.Equal(4f + offsetFromCentre, p.Y, Tolerance);
        Assert.Equal(-10f, p.Z, Tolerance);
        // The view's bottom edge lies on the area's.
        Assert.Equal(4f - 10f, p.Y - camera.OrthographicSize, Tolerance);
    }

    /// <summary>
    /// The visible height is the larger of 10 / (w / h) and the least height, and the size is half
    /// of it. At 400 by 1000 that is 10 / 0.4 = 25, so size 12.5 and offset 12.5 - 10 = 2.5. At
    /// 1600 by 900 the width needs just 5.625, so a least height of 16 takes over and gives 8.
    /// </summary>
    [Theory]
    // screen, least visible height; camera size and its height above the area's centre
    [InlineData(500, 1000, 0f, 10f, 0f)]
    [InlineData(400, 1000, 0f, 12.5f, 2.5f)]
    [InlineData(600, 1000, 0f, 8.3333f, -1.6667f)]
    // a landscape window keeps the least height and shows more than the width across
    [InlineData(1600, 900, 0f, 2.8125f, -7.1875f)]
    [InlineData(1600, 900, 16f, 8f, -2f)]
    [InlineData(400, 1000, 16f, 12.5f, 2.5f)]
    public void The_camera_shows_the_whole_width_anchored_at_the_bottom(int w, int h, float least, float size, float offset)
    {
        SetScreen(w, h);
        var (_, camera) = Build(least);

        AssertFit(camera, size, offset);
        Assert.True(camera.HalfWidth >= 5f - Tolerance);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_and_the_pulse_keeps_the_new_base()
    {
        var (_, camera) = Build(minVisibleHeight: 16f, withShake: true);
        Assert.Equal(10f * 0.5f / (540f / 960f), camera.OrthographicSize, Tolerance);

        SetScreen(1600, 900);
        Frames(1);
        AssertFit(camera, 8f, -2f);
        Assert.Equal(8f, CameraShakeEffect.instance!.OriginalOrthoSize, Tolerance);

        CameraShakeEffect.instance.CreateOrthoEffect(0.5f, 1f);
        Frames(1);
        // The pulse adds half of the base: 8 * 1.5 = 12.
        Assert.Equal(12f, camera.OrthographicSize, Tolerance);

        SetScreen(400, 1000);
        Frames(2);
        Assert.Equal(12.5f * 1.5f, camera.OrthographicSize, Tolerance);
        // The position follows the unpulsed size, -6 + 12.5 = 6.5. The pulse scales the view
        // around that point, so the bottom edge is not anchored while it runs and AssertFit would
        // not hold here.
        Assert.Equal(4f + 2.5f, camera.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void The_fit_comes_before_the_pulse_takes_its_base()
    {
        SetScreen(400, 1000);
        Build(withShake: true);
        Frames(1);

        // A base taken before the fit would hold the camera's initial size instead of 12.5.
        Assert.Equal(12.5f, CameraShakeEffect.instance!.OriginalOrthoSize, Tolerance);
        Assert.Equal(12.5f, CameraShakeEffect.instance.Camera!.OrthographicSize, Tolerance);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false: a guard written as
    /// width &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    public void A_bad_area_is_reported_and_leaves_the_camera_alone(float width, float aspect)
    {
        using var log = new CapturingLogSink();
        Camera camera;
        using (Scene.BeginLoad())
        {
            camera = new GameObject("Camera").AddComponent<Camera>();
            camera.OrthographicSize = 3f;
            var area = new GameObject("Area").AddComponent<VisibleArea>();
            area.mainCamera = camera;
            area.width = width;
            area.aspect = aspect;
        }

        Assert.Equal(3f, camera.OrthographicSize);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.Contains(log.Errors, e => e.Contains("must be positive"));
    }
}
