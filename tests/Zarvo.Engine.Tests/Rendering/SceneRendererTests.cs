/*
 * Runs a SceneRenderer inside a real scene and reads what it drew from a RecordingDrawContext.
 * Each test adds cameras, renderers or screen-space drawers, advances the scene with Frames and
 * then inspects the recorded calls. The context keeps its calls from frame to frame, so tests that
 * compare several frames go through DrawnNames, which empties it first. The pixel figures rest on
 * the context's default size of 540 by 960: orthographic size 8 shows 16 units over 960 pixels,
 * which is 60 pixels a unit, with the world origin at pixel (270, 480).
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Rendering;

public sealed class SceneRendererTests : SceneTestBase
{
    private readonly RecordingDrawContext _context = new();
    private readonly SceneRenderer _renderer;
    /// <summary>
    /// Sixty pixels at 60 pixels a unit make the sprite one world unit square.
    /// </summary>
    private readonly Sprite _sprite = Sprite.Create(new Texture2D(60, 60), pixelsPerUnit: 60f);

    public SceneRendererTests()
    {
        _renderer = new SceneRenderer(_context);
        // The base constructor has already run, so Scene exists here.
        Scene.Renderer = _renderer;
    }

    /// <summary>
    /// Logs its name instead of drawing, so that drawers sharing one list show the order they were
    /// called in.
    /// </summary>
    private sealed class Drawer(string name, int order, List<string> log) : IScreenSpaceDrawer
    {
        public int DrawOrder => order;

        public void Draw(IDrawContext context) => log.Add(name);
    }

    /// <summary>
    /// Counts instead of logging, because a growing list would allocate and spoil the allocation
    /// test.
    /// </summary>
    private sealed class CountingDrawer : IScreenSpaceDrawer
    {
        public int Draws { get; private set; }

        public int DrawOrder => 0;

        public void Draw(IDrawContext context) => Draws++;
    }

    private sealed class BrokenRenderer : Renderer
    {
        internal override void Draw(IDrawContext context, in Matrix4x4 worldToScreen) => throw new InvalidOperationException("no");
    }

    private Camera AddCamera(float size = 8f, Color? background = null)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.BackgroundColor = background ?? Color.Black;
        return camera;
    }

    /// <summary>
    /// Only the first letter of the name reaches the recording, as the red channel, so sprites that
    /// DrawnNames must tell apart need different first letters.
    /// </summary>
    private SpriteRenderer AddSprite(string name, int order, Vector2 position = default)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingOrder = order;
        // The red channel tells the draws apart.
        r.Color = new Color(name[0] / 255f, 0f, 0f);
        r.Transform.LocalPosition = new Vector3(position, 0f);
        return r;
    }

    /// <summary>
    /// Draws one frame and turns the red channels back into letters, in drawing order: 'B' is 66,
    /// is stored as 66 / 255, and times 255 gives 66 again. Rounding absorbs the float error, which
    /// a bare cast could turn into the letter before.
    /// </summary>
    private string DrawnNames()
    {
        _context.Calls.Clear();
        Frames(1);
        return string.Concat(_context.Triangles.Select(c => (char)MathF.Round(c.Color.R * 255f)));
    }

    [Fact]
    public void World_is_drawn_by_sorting_order_with_ties_in_creation_order()
    {
        AddCamera();
        var a = AddSprite("A", 1);
        AddSprite("B", 0);
        var c = AddSprite("C", 1);
        AddSprite("D", 0);

        // B and D have order 0, A and C order 1; within each pair the one created first is drawn
        // first.
        Assert.Equal("BDAC", DrawnNames());

        // Enabled again, a renderer keeps its place among equals: creation order, not enabling order.
        a.Enabled = false;
        Assert.Equal("BDC", DrawnNames());
        a.Enabled = true;
        Assert.Equal("BDAC", DrawnNames());

        c.SortingOrder = -1;
        // Order -1 puts C before the zeros, and the new order must show in the very next frame.
        Assert.Equal("CBDA", DrawnNames());

        a.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        Frames(1);
        Assert.Equal("BD", DrawnNames());
    }

    [Fact]
    public void The_frame_is_cleared_then_the_world_then_screen_drawers_by_draw_order()
    {
        var background = Color.FromHex("#102030");
        AddCamera(background: background);
        AddSprite("A", 0);
        var log = new List<string>();
        // Added with orders 5, 0 and 5, so the log shows both the sorting and that equal orders
        // keep the order of adding.
        Scene.AddScreenSpaceDrawer(new Drawer("late", 5, log));
        Scene.AddScreenSpaceDrawer(new Drawer("early", 0, log));
        Scene.AddScreenSpaceDrawer(new Drawer("late too", 5, log));

        Frames(1);

        Assert.Equal("clear", _context.Calls[0].Kind);
        Assert.Equal(background, _context.Calls[0].Color);
        Assert.Equal("triangles", _context.Calls[1].Kind);
        Assert.Equal(["early", "late", "late too"], log);
    }

    [Fact]
    public void Without_a_camera_only_screen_drawers_are_drawn()
    {
        AddSprite("A", 0);
        var log = new List<string>();
        Scene.AddScreenSpaceDrawer(new Drawer("ui", 0, log));
        _renderer.FallbackBackground = Color.Blue;

        Frames(1);

        // The sprite is in the scene but needs a camera to be drawn. The drawer writes to its log
        // and not to the context, so the clear is the only call recorded.
        Assert.Equal(["clear"], _context.Calls.Select(c => c.Kind));
        Assert.Equal(Color.Blue, _context.Calls[0].Color);
        Assert.Equal(["ui"], log);
    }

    [Fact]
    public void A_sprite_is_drawn_as_two_triangles_at_its_screen_pixels()
    {
        AddCamera(size: 8f);
        var r = AddSprite("A", 0, new Vector2(1f, 2f));
        r.BlendMode = BlendMode.Additive;

        Frames(1);

        var call = Assert.Single(_context.Triangles);
        Assert.Same(_sprite.Texture, call.Texture);
        Assert.Equal(BlendMode.Additive, call.Blend);
        Assert.Equal(6, call.Vertices.Length);
        // 60 pixels a unit: the 1-unit sprite at (1, 2) spans x 300..360 and y 330..390 (y down).
        var xs = call.Vertices.Select(v => v.Position.X).ToArray();
        var ys = call.Vertices.Select(v => v.Position.Y).ToArray();
        // The centre is at 270 + 60 = 330 across and 480 - 120 = 360 down, with half a sprite, 30
        // pixels, on each side.
        Assert.Equal(300f, xs.Min(), 3);
        Assert.Equal(360f, xs.Max(), 3);
        Assert.Equal(330f, ys.Min(), 3);
        Assert.Equal(390f, ys.Max(), 3);
    }

    [Fact]
    public void A_mesh_is_drawn_with_a_matrix_from_its_own_coordinates_to_screen_pixels()
    {
        AddCamera(size: 8f);
        var go = new GameObject("Net");
        go.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        go.Transform.LocalRotation = 90f;
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(new Shader("test", null, null));

        Frames(1);

        var call = Assert.Single(_context.Calls, c => c.Kind == "mesh");
        Assert.Same(mesh, call.Mesh);
        // Local x points up in the world after the quarter turn: (1, 0) local is world (2, 2).
        var p = Vector3.Transform(Vector3.UnitX, call.Matrix);
        // The matrix holds the object's placement as well as the camera's, so a local vertex goes
        // straight to pixels. World (2, 2) lands at (390, 360); y is subtracted because screen
        // rows run downwards.
        Assert.Equal(270f + 2f * 60f, p.X, 3);
        Assert.Equal(480f - 2f * 60f, p.Y, 3);
    }

    [Fact]
    public void Reading_Material_gives_a_renderer_its_own_copy_and_clones_share_until_they_do_too()
    {
        var shared = new Material(new Shader("net", null, null)) { Color = Color.White };
        var left = new GameObject("Left").AddComponent<MeshRenderer>();
        var right = new GameObject("Right").AddComponent<MeshRenderer>();
        left.SharedMaterial = shared;
        right.SharedMaterial = shared;

        // The first read of Material swaps the shared one for a copy, which SharedMaterial then
        // returns as well, so red shows on this renderer alone.
        left.Material!.Color = Color.Red;

        Assert.Equal(Color.Red, left.SharedMaterial!.Color);
        Assert.Equal(Color.White, right.SharedMaterial!.Color);
        Assert.Equal(Color.White, shared.Color);
        // Later reads return that same copy; a new one for each read would lose the changes made
        // to the last.
        Assert.Same(left.Material, left.Material);

        var copy = EngineObject.Instantiate(left.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(left.SharedMaterial, copy.SharedMaterial);
        // The clone starts on the material that left already owns, and this read must split it
        // off, or green would show on left too.
        copy.Material!.Color = Color.Green;
        Assert.Equal(Color.Red, left.Material.Color);
        Assert.Equal(Color.Green, copy.Material.Color);
    }

    [Fact]
    public void Particles_are_drawn_one_square_each_in_their_colour()
    {
        AddCamera(size: 8f);
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        // With PlayOnAwake off and no start speed, the three particles from Emit are the only ones
        // and stay where they are.
        ps.PlayOnAwake = false;
        ps.StartSize = 0.5f;
        ps.StartSpeed = 0f;
        ps.StartColor = Color.Yellow;
        go.AddComponent<ParticleSystemRenderer>();
        ps.Emit(3);

        Frames(1);

        var calls = _context.Triangles.ToArray();
        Assert.Equal(3, calls.Length);
        Assert.All(calls, c =>
        {
            Assert.Equal(Color.Yellow, c.Color);
            Assert.Null(c.Texture);
            // Half a unit at 60 pixels a unit is 30 pixels.
            Assert.Equal(30f, c.Vertices.Max(v => v.Position.X) - c.Vertices.Min(v => v.Position.X), 3);
        });
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_once_and_the_others_still_draw()
    {
        AddCamera();
        new GameObject("Broken").AddComponent<BrokenRenderer>();
        AddSprite("A", 1);
        using var log = new CapturingLogSink();

        Frames(3);

        // Three frames show both halves of the rule: one log entry however many frames pass, and
        // one sprite draw in each of them.
        Assert.Single(log.Errors, e => e.Contains("BrokenRenderer"));
        Assert.Equal(3, _context.Triangles.Count());
    }

    [Fact]
    public void Steady_frames_of_sprites_meshes_particles_and_drawers_allocate_nothing()
    {
        AddCamera();
        for (var i = 0; i < 20; i++) AddSprite($"S{i}", i % 3, new Vector2(i * 0.1f, 0f));
        var go = new GameObject("Mesh");
        go.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("m", null, null));
        var fountain = new GameObject("Fountain");
        var ps = fountain.AddComponent<ParticleSystem>();
        // At 200 a second, with lives averaging about 0.4 seconds, some 80 particles would be
        // alive at once. The cap of 50 is below that, so the pool can run full.
        ps.MaxParticles = 50;
        ps.EmissionRate = 200f;
        ps.Bursts = [new ParticleBurst(0f, 10)];
        ps.Duration = 0.5f;
        ps.StartLifetime = new MinMaxFloat(0.2f, 0.6f);
        ps.StartColor = new MinMaxColor(Color.Red, Color.Blue);
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.ColorOverLifetime = Gradient.Fade(Color.White, Color.Clear);
        ps.GravityModifier = 1f;
        fountain.AddComponent<ParticleSystemRenderer>();
        var drawer = new CountingDrawer();
        Scene.AddScreenSpaceDrawer(drawer);
        // A Call record for each draw would itself count as an allocation.
        _context.Recording = false;

        // Past the first frames' list growth and the pool filling up.
        Frames(120);
        // Counts what the current thread allocates, which keeps the work of other threads out of
        // the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(ps.ParticleCount > 0);
        // 120 warm-up frames and 240 measured ones, with one draw each. Together with the particle
        // count this shows that the measured frames had real work to do.
        Assert.Equal(360, drawer.Draws);
    }
}
