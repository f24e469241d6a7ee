using System.Numerics;
using Zarvo.Desktop.Backend;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using static Raylib_cs.Raylib;
using Camera = Zarvo.Engine.Camera;
using Color = Zarvo.Engine.Color;
using Image = Raylib_cs.Image;
using Transform = Zarvo.Engine.Transform;

namespace Zarvo.Desktop.Tests.Backend;

/// <summary>
/// The net shader in the real backend: compiled by the GL driver of the test display and drawn through the
/// same renderer the game uses, then read back from the pixels.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class NetShaderTests
{
    private const float CameraSize = 2f;

    private sealed record NetScene(Scene Scene, NetRenderer Net, Transform[] Left, Transform[] Right);

    // A net 1 unit wide at the top and 0.6 at the bottom, 1.1 units tall, hanging from y 0.5 at the centre.
    private static NetScene Build()
    {
        Time.Reset();
        var scene = new Scene("Net shader");
        NetRenderer net;
        var left = new Transform[NetRenderer.Height];
        var right = new Transform[NetRenderer.Height];
        using (scene.BeginLoad())
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.OrthographicSize = CameraSize;
            camera.BackgroundColor = Color.Black;
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

            var root = new GameObject("Net");
            for (var r = 0; r < NetRenderer.Height; r++)
            {
                var half = 0.5f - 0.2f * r / (NetRenderer.Height - 1f);
                left[r] = new GameObject("L" + r, root.Transform).Transform;
                left[r].LocalPosition = new Vector3(-half, 0.5f - 0.1f * r, 0f);
                right[r] = new GameObject("R" + r, root.Transform).Transform;
                right[r].LocalPosition = new Vector3(half, 0.5f - 0.1f * r, 0f);
            }
            net = root.AddComponent<NetRenderer>();
            net.leftDynamicNodes = left;
            net.rightDynamicNodes = right;
            net.meshFilter = root.AddComponent<MeshFilter>();
            net.meshRenderer = root.AddComponent<MeshRenderer>();
            net.shader = NetShader.Create();
        }
        net.SetColor(Color.Red);
        return new NetScene(scene, net, left, right);
    }

    // Runs a frame (the net uploads its nodes) and draws it off screen; returns the pixels, top row first.
    private static Image Draw(Scene scene, RaylibDrawContext context, SceneRenderer renderer)
    {
        scene.Frame(1f / 60f);
        var target = LoadRenderTexture(Screen.Width, Screen.Height);
        BeginDrawing();
        BeginTextureMode(target);
        context.BeginFrame(Screen.Width, Screen.Height);
        renderer.Render(scene);
        context.EndFrame();
        EndTextureMode();
        EndDrawing();
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        UnloadRenderTexture(target);
        return image;
    }

    private static (int X, int Y) Pixel(Vector2 world)
    {
        var perUnit = Screen.Height / (2f * CameraSize);
        return ((int)MathF.Round(Screen.Width / 2f + world.X * perUnit), (int)MathF.Round(Screen.Height / 2f - world.Y * perUnit));
    }

    private static bool IsRed(Image image, Vector2 world)
    {
        var (x, y) = Pixel(world);
        var c = GetImageColor(image, x, y);
        return c.R > 120 && c.G < 60 && c.B < 60;
    }

    // Share of red pixels in a world rectangle.
    private static float RedShare(Image image, Vector2 min, Vector2 max)
    {
        var (x0, y1) = Pixel(min);
        var (x1, y0) = Pixel(max);
        int red = 0, all = 0;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = GetImageColor(image, x, y);
                if (c.R > 120 && c.G < 60 && c.B < 60) red++;
                all++;
            }
        }
        return red / (float)all;
    }

    [Fact]
    public void The_net_shader_compiles_and_draws_strings_between_the_nodes_wherever_they_move()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display: run the tests under xvfb-run -a.");
        using var log = new CapturingLogSink();
        using var window = RaylibWindow.Open(out var problem);
        Assert.True(window is not null, problem);
        window.UpdateScreen();
        using var context = new RaylibDrawContext();
        var renderer = new SceneRenderer(context);
        var (scene, net, left, right) = Build();
        try
        {
            var rest = Draw(scene, context, renderer);

            Assert.Empty(log.Errors);
            // The rim along the top row is solid; the body is an open mesh of strings; outside is empty.
            Assert.True(IsRed(rest, new Vector2(0f, 0.49f)), "rim");
            var body = RedShare(rest, new Vector2(-0.35f, -0.5f), new Vector2(0.35f, 0.3f));
            Assert.InRange(body, 0.05f, 0.7f);
            Assert.Equal(0f, RedShare(rest, new Vector2(0.7f, -0.6f), new Vector2(1.5f, 0.6f)));
            UnloadImage(rest);

            // Only the nodes move; the mesh the backend holds stays as built.
            var version = net.Mesh!.Version;
            for (var r = 0; r < NetRenderer.Height; r++)
            {
                left[r].LocalPosition += new Vector3(1.0f, 0f, 0f);
                right[r].LocalPosition += new Vector3(1.0f, 0f, 0f);
            }
            var moved = Draw(scene, context, renderer);

            Assert.True(IsRed(moved, new Vector2(1f, 0.49f)), "rim after the move");
            Assert.InRange(RedShare(moved, new Vector2(0.65f, -0.5f), new Vector2(1.35f, 0.3f)), 0.05f, 0.7f);
            Assert.Equal(0f, RedShare(moved, new Vector2(-1.5f, -0.6f), new Vector2(-0.1f, 0.6f)));
            Assert.Equal(version, net.Mesh.Version);
            UnloadImage(moved);

            // A fully transparent tint (the burnt net) draws nothing.
            net.SetColor(new Color(0f, 0f, 0f, 0f));
            var burnt = Draw(scene, context, renderer);
            Assert.Equal(0f, RedShare(burnt, new Vector2(0.5f, -0.6f), new Vector2(1.5f, 0.6f)));
            UnloadImage(burnt);
            Assert.Empty(log.Errors);
        }
        finally
        {
            scene.Dispose();
            Time.Reset();
        }
    }
}

/// <summary>
/// Tests that use the display (a raylib window inside the test process or a child's) or the engine's process-wide
/// state run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    public const string Name = "In-process raylib window";
}
