using System.Numerics;

namespace Zarvo.Engine.Tests.Rendering;

public sealed class CameraTests : SceneTestBase
{
    private Camera MakeCamera(Vector2 position, float rotation, float size)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(position, -10f);
        camera.Transform.LocalRotation = rotation;
        camera.OrthographicSize = size;
        return camera;
    }

    // camera x, y, rotation, size, screen w, h, world x, y, expected screen x, y
    public static TheoryData<float, float, float, float, float, float, float, float, float, float> KnownPoints => new()
    {
        // Centre of the view is the centre of the screen.
        { 0, 0, 0, 5, 540, 960, 0, 0, 270, 480 },
        // Up in the world is up on the screen (smaller y); the visible height is twice the size.
        { 0, 0, 0, 5, 540, 960, 0, 5, 270, 0 },
        { 0, 0, 0, 5, 540, 960, 0, -5, 270, 960 },
        // The visible width follows the screen: 5 * 540 / 960 = 2.8125 to the right edge.
        { 0, 0, 0, 5, 540, 960, 2.8125f, 0, 540, 480 },
        // A moved camera.
        { 2, 3, 0, 5, 540, 960, 2, 3, 270, 480 },
        { 2, 3, 0, 5, 540, 960, 1, 3, 270 - 96, 480 },
        // Turned a quarter counter-clockwise, the camera's right is world up.
        { 2, 3, 90, 5, 540, 960, 2, 4, 270 + 96, 480 },
        { 2, 3, 90, 5, 540, 960, 1, 3, 270, 480 - 96 },
        // A landscape screen.
        { 0, 0, 0, 2, 800, 400, -4, -2, 0, 400 },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void World_points_land_on_the_expected_pixels_and_map_back(
        float cx, float cy, float rotation, float size, float w, float h, float x, float y, float sx, float sy)
    {
        var camera = MakeCamera(new Vector2(cx, cy), rotation, size);
        var screen = new Vector2(w, h);

        var onScreen = camera.WorldToScreenPoint(new Vector3(x, y, 0f), screen);
        var back = camera.ScreenToWorldPoint(onScreen, screen);

        Assert.Equal(sx, onScreen.X, 3);
        Assert.Equal(sy, onScreen.Y, 3);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
        // Depth in front of the camera, and back at the point's own depth.
        Assert.Equal(10f, onScreen.Z, 4);
        Assert.Equal(0f, back.Z, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    [InlineData(100, 100)]
    public void Screen_corners_span_the_orthographic_size_and_the_aspect(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        try
        {
            var camera = MakeCamera(Vector2.Zero, 0f, 4f);
            var aspect = w / (float)h;

            var topLeft = camera.ScreenToWorldPoint(Vector2.Zero);
            var bottomRight = camera.ScreenToWorldPoint(new Vector2(w, h));

            Assert.Equal(aspect, camera.Aspect, 5);
            Assert.Equal(-4f * aspect, topLeft.X, 4);
            Assert.Equal(4f, topLeft.Y, 4);
            Assert.Equal(4f * aspect, bottomRight.X, 4);
            Assert.Equal(-4f, bottomRight.Y, 4);
            Assert.Equal(4f * aspect, camera.HalfWidth, 4);
        }
        finally
        {
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [Fact]
    public void The_matrix_agrees_with_the_point_mapping_and_flattens_depth()
    {
        var camera = MakeCamera(new Vector2(1.5f, -2f), 30f, 6f);
        var screen = new Vector2(540, 960);
        var m = camera.GetWorldToScreenMatrix(screen);

        foreach (var p in new[] { new Vector3(0, 0, 3), new Vector3(4, -1, -2), new Vector3(-3, 5, 0) })
        {
            var viaMatrix = Vector3.Transform(p, m);
            var viaPoint = camera.WorldToScreenPoint(p, screen);
            Assert.Equal(viaPoint.X, viaMatrix.X, 3);
            Assert.Equal(viaPoint.Y, viaMatrix.Y, 3);
            Assert.Equal(0f, viaMatrix.Z);
        }
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_in_creation_order()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector2.Zero, 0, 5);
        var second = MakeCamera(Vector2.Zero, 0, 5);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        // Enabled again it comes first again: creation order, not the order of enabling.
        first.Enabled = true;
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_not_positive_is_refused_with_a_log_line(float size)
    {
        var camera = MakeCamera(Vector2.Zero, 0, 5);
        using var log = new CapturingLogSink();

        camera.OrthographicSize = size;

        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Contains(log.Errors, e => e.Contains("orthographic size"));
    }
}
