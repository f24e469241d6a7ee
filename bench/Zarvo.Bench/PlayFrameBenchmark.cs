/*
 * Setup builds a scene in code, and Frame then advances it by a fixed sixtieth of a second, so one
 * benchmark operation is one update and draw of that scene. Setup resets the engine's static Time
 * and Screen first, creates the objects inside a BeginLoad scope, then attaches the discarding
 * renderer and the manual input, and runs 600 frames before measuring starts. The scene lives on
 * between operations, so each measured frame continues from the state the one before it left.
 */
using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Color = Zarvo.Engine.Color;

namespace Zarvo.Bench;

/// <summary>
/// One headless frame of a scene like the game's: bouncing bodies and a hinged chain, a particle fountain, sprites
/// and a canvas of labels and buttons, drawn through a draw context that discards everything (so the engine's side
/// of drawing is measured, not the GPU's). Steady frames should allocate nothing in the engine.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    private sealed class DiscardingDrawContext : IDrawContext
    {
        /// <summary>
        /// The same 540 by 960 that Setup writes to Screen; change the two together.
        /// </summary>
        public Vector2 Size => new(540, 960);
        public void Clear(Color color) { }
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha) { }
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen) { }
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) { }
        /// <summary>
        /// Text gets an extent worked out without the font: 0.55 of the size for each character, so
        /// 10 characters at size 20 measure 110 by 20.
        /// </summary>
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size);
        public void PushClip(RectangleF screenRect) { }
        public void PopClip() { }
    }

    private sealed class Counter : Behaviour
    {
        public Label? label;
        private int _n;

        // Like the HUD: a text rewritten every frame from a small set of cached strings.
        private static readonly string[] _texts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

        protected override void Update()
        {
            // The index wraps from 9 back to 0, so it stays inside the array. It advances before
            // use, so the first update writes "1".
            _n = (_n + 1) % _texts.Length;
            // The label is assigned after AddComponent has returned, so it can still be null here.
            if (label is not null) label.Text = _texts[_n];
        }
    }

    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Time and Screen are static and outlive any one scene, so they are put in a known state
        // before the scene is made.
        Time.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        _scene = new Scene("Bench");
        // The constructors below are not handed the scene; they run inside this scope, which ends
        // before the first Frame.
        using (_scene.BeginLoad())
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.OrthographicSize = 8f;

            var floor = new GameObject("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -8, 0);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
            var ballSprite = Sprite.Create(TextureFactory.Circle(32, Color.White));
            // The balls run diagonally from (-3.5, -2) to (3.5, -5.5). Neighbours are more than a
            // unit apart, so circles of radius 0.3 start without overlapping.
            for (var i = 0; i < 8; i++)
            {
                var ball = new GameObject($"Ball {i}");
                ball.Transform.LocalPosition = new Vector3(-3.5f + i, -2f - 0.5f * i, 0);
                ball.AddComponent<SpriteRenderer>().Sprite = ballSprite;
                ball.AddComponent<Rigidbody2D>();
                var c = ball.AddComponent<CircleCollider2D>();
                c.Radius = 0.3f;
                c.Bounciness = 0.95f;
            }
            // The first link has no predecessor, so its hinge gets a null ConnectedBody; each
            // later link is hinged to the one before it.
            Rigidbody2D? previous = null;
            for (var i = 0; i < 12; i++)
            {
                var link = new GameObject($"Link {i}");
                link.Transform.LocalPosition = new Vector3(3f, 6f - 0.3f * i, 0);
                var body = link.AddComponent<Rigidbody2D>();
                body.Mass = 0.05f;
                link.AddComponent<BoxCollider2D>().Size = new Vector2(0.08f, 0.28f);
                var hinge = link.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = previous;
                // Links sit 0.3 apart, so an anchor 0.15 above a link's centre is halfway to its
                // predecessor: link 1 at y 5.7 hinges at 5.85, below link 0 at 6.
                hinge.Anchor = new Vector2(0, 0.15f);
                previous = body;
            }

            var fountain = new GameObject("Fountain");
            var ps = fountain.AddComponent<ParticleSystem>();
            ps.Looping = true;
            // At 120 particles a second living 1 to 1.5 seconds, about 120 to 180 are alive at
            // once, so the limit of 300 is not what holds the count down.
            ps.MaxParticles = 300;
            ps.EmissionRate = 120f;
            ps.StartLifetime = new MinMaxFloat(1f, 1.5f);
            ps.StartSpeed = new MinMaxFloat(5f, 7f);
            ps.GravityModifier = 1f;
            ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            fountain.AddComponent<ParticleSystemRenderer>();

            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            for (var i = 0; i < 6; i++)
            {
                var rt = new GameObject($"Button {i}", canvas.Transform).AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(200, 60);
                rt.AnchoredPosition = new Vector2(0, -300 + 100 * i);
                rt.GameObject.AddComponent<Image>();
                rt.GameObject.AddComponent<Button>();
                var text = new GameObject("Label", rt.Transform).AddComponent<Label>();
                text.Text = "PERFECT <size=80%> x </size> " + i;
                // A Counter on each of the six labels means six texts change in every frame.
                text.GameObject.AddComponent<Counter>().label = text;
            }
        }
        _scene.Renderer = new SceneRenderer(new DiscardingDrawContext());
        _scene.InputBackend = new ManualInput();
        // Past start-up: first Starts, list growth, the fountain filling its pool, balls settling.
        for (var i = 0; i < 600; i++) _scene.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame(1f / 60f);
}
