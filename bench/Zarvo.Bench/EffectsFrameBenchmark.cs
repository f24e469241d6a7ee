/*
 * Measures the CPU cost of one scene frame with the presentation effects running together, with
 * drawing thrown away. Setup builds the scene once, connects a renderer to a draw context that
 * discards its calls, and runs the benchmark method 600 times before anything is timed. Frame then
 * moves the casters, now and then starts a pulse or turns the window, and advances the scene by
 * 1/60 s. The frame counter drives all of this and carries on from Setup into the timed calls.
 * Screen and Time are static state, so Setup sets them before it creates the scene.
 */
using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Color = Zarvo.Engine.Color;

namespace Zarvo.Bench;

/// <summary>
/// One headless frame of the presentation effects: the view fitted to the window (which changes shape now and
/// then), pulses of the view and the HUD started every few frames, shadows under moving casters, a text that
/// follows a world point and a self-sizing grid. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBenchmark
{
    private sealed class DiscardingDrawContext : IDrawContext
    {
        /// <summary>
        /// Read from Screen on each call, so a turn of the window shows here without a new context.
        /// </summary>
        public Vector2 Size => new(Screen.Width, Screen.Height);
        public void Clear(Color color) { }
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha) { }
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen) { }
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) { }
        /// <summary>
        /// Stands in for font metrics with a size that depends on the text: "12" at size 40 gives 2
        /// * 40 * 0.55 = 44 by 40.
        /// </summary>
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size);
        public void PushClip(RectangleF screenRect) { }
        public void PopClip() { }
    }

    private Scene _scene = null!;
    private CameraShakeEffect _shake = null!;
    private readonly Transform[] _casters = new Transform[3];
    /// <summary>
    /// Setup's warm-up leaves this at 600, so the first call after it is frame 601.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Time.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        _scene = new Scene("Bench");
        using (_scene.BeginLoad())
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            var area = new GameObject("Area").AddComponent<VisibleArea>();
            area.mainCamera = camera;
            area.width = 7.6f;
            area.aspect = 9f / 16f;
            area.minVisibleHeight = 12f;

            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var hud = new GameObject("HUD", canvas.Transform).AddComponent<RectTransform>();
            // Anchors at opposite corners with a zero SizeDelta stretch the HUD over its parent,
            // so its rectangle changes when the window turns.
            hud.SetAnchors(Vector2.Zero, Vector2.One);
            hud.SizeDelta = Vector2.Zero;
            new GameObject("Score", hud.Transform).AddComponent<Label>().Text = "12";

            _shake = new GameObject("Shake").AddComponent<CameraShakeEffect>();
            _shake.Camera = camera;
            _shake.HudScreenToShake = hud.Transform;
            _shake.OnScoreCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0f));

            var floor = new GameObject("Floor");
            floor.Transform.LocalPosition = new Vector3(0f, -7f, 0f);
            var box = floor.AddComponent<BoxCollider2D>();
            // Centred at y = -7 and 4 high, the box has its top at -5. The casters move between y
            // = -4 and 4, so they stay 1 to 9 above it, inside the 0 to 12 that the shadow curves
            // span.
            box.Size = new Vector2(40f, 4f);
            var template = GameObject.CreateTemplate("Shadow");
            var shadowSprite = template.AddComponent<SpriteRenderer>();
            shadowSprite.Sprite = Sprite.Create(TextureFactory.Circle(32, Color.White));
            var shadows = new GameObject("Shadows").AddComponent<ShadowRenderer>();
            shadows.floor = box;
            shadows.shadowTemplate = shadowSprite;
            shadows.maxShadowCount = 2;
            shadows.scaleOverHeight = AnimationCurve.Linear(0f, 1f, 12f, 0.3f);
            shadows.alphaOverHeight = AnimationCurve.Linear(0f, 1f, 12f, 0.1f);
            for (var i = 0; i < _casters.Length; i++)
            {
                _casters[i] = new GameObject($"Caster {i}").AddComponent<ShadowCaster>().Transform;
            }

            var pop = new GameObject("Pop");
            var popText = new GameObject("Pop text", canvas.Transform).AddComponent<RectTransform>();
            popText.GameObject.AddComponent<Label>().Text = "+4";
            popText.GameObject.AddComponent<WorldAnchoredRect>().target = pop.Transform;
            // Keeping the local position puts Pop at the caster's own origin, so the text's target
            // moves in every frame.
            pop.Transform.SetParent(_casters[0], worldPositionStays: false);

            var grid = new GameObject("Grid", canvas.Transform).AddComponent<RectTransform>();
            grid.SizeDelta = new Vector2(480f, 100f);
            var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
            layout.Constraint = GridConstraint.FixedColumnCount;
            // Eight cells in three columns make rows of 3, 3 and 2, so the last row is partly
            // filled.
            layout.ConstraintCount = 3;
            grid.GameObject.AddComponent<AutoExpandGridLayoutGroup>();
            for (var i = 0; i < 8; i++) new GameObject($"Cell {i}", grid.Transform).AddComponent<RectTransform>();
        }
        _scene.Renderer = new SceneRenderer(new DiscardingDrawContext());
        _scene.InputBackend = new ManualInput();
        // Past start-up: first Starts, list growth, the pulse pool holding a few spare pulses.
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // Time comes from the frame count and not a clock, so the casters follow the same path
        // however fast the frames run.
        var t = _frame / 60f;
        for (var i = 0; i < _casters.Length; i++)
        {
            _casters[i].Position = new Vector3(MathF.Sin(t + i) * 3.5f, -4f + MathF.Abs(MathF.Sin(2f * t + i)) * 8f, 0f);
        }
        if (_frame % 20 == 0) _shake.CreateOrthoEffect(0.05f, 0.5f);
        // Swapped before the scene's frame, so that frame already has the new shape. The warm-up
        // turns the window at 300 and 600, which brings it back to portrait; the next turn is at
        // 900.
        if (_frame % 300 == 0)
        {
            // The window turns between portrait and landscape.
            (Screen.Width, Screen.Height) = (Screen.Height, Screen.Width);
        }
        _scene.Frame(1f / 60f);
    }
}
