/*
 * Assembles the demo scene in code, with textures, meshes and text made at run time. Build opens a
 * load scope on a new scene and runs one method per part inside it; those methods take no scene,
 * so new parts belong inside that scope too. Physics and UI come from DemoPhysics and DemoUi, and
 * the list of balls made by the first is handed to the second. What covers what in the world is
 * set by SortingOrder, from -1 for the star's glow up to 6 for the balls and the chain.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Platform;

namespace Zarvo.Desktop.Demo;

/// <summary>
/// The engine's showcase, run with --demo: overlapping sprites in sorting order, a spinning star, a
/// ribbon waved by its shader, a particle fountain, text, bouncing balls, a swinging chain and a button that
/// kicks the balls. Each part is built by its own method.
/// </summary>
internal static class DemoScene
{
    /// <summary>Half the visible height: with a 960-pixel-high window, 60 pixels a world unit.</summary>
    public const float CameraSize = 8f;

    public static readonly Color Background = Color.FromHex("#12141F");
    public static readonly Color Red = Color.FromHex("#E84A5F");
    public static readonly Color Green = Color.FromHex("#2ECC71");
    public static readonly Color Blue = Color.FromHex("#3498DB");
    public static readonly Color StarColor = Color.FromHex("#FFD23F");
    public static readonly Color RibbonColor = Color.FromHex("#4DD0E1");

    /// <summary>Squares of side 2 at y 4: red (drawn last), green (first), blue; each overlaps the green one.</summary>
    public static readonly Vector2 RedCentre = new(-1.5f, 4f);
    /// <summary>
    /// Spans x -1 to 1, so it shares a strip 0.5 wide with red (-2.5 to -0.5) and another with blue
    /// (0.5 to 2.5).
    /// </summary>
    public static readonly Vector2 GreenCentre = new(0f, 4f);
    public static readonly Vector2 BlueCentre = new(1.5f, 4f);
    public const float SquareSide = 2f;

    public static readonly Vector2 StarCentre = new(0f, 1.5f);
    public static readonly Vector2 RibbonCentre = new(0f, -1.5f);
    public static readonly Vector2 FountainBase = new(0f, -7f);

    public const string Title = "ZARVO";
    /// <summary>
    /// Title sizes are in screen pixels measured from the top, unlike the world units of the
    /// centres above.
    /// </summary>
    public const float TitleTop = 40f;
    public const float TitleSize = 80f;

    public static Scene Build(IPlatformServices platform)
    {
        var scene = new Scene("Demo");
        using (scene.BeginLoad())
        {
            // The game's data core runs under the demo too: profile, launches, content and analytics.
            DataCoreBuilder.Build(platform);
            AddCamera();
            AddSquares();
            AddStar();
            AddRibbon();
            AddFountain();
            AddCaptions();
            // The balls must exist before the UI, because DemoUi.Add gives this list to the
            // component that kicks them.
            var balls = DemoPhysics.AddBouncingBalls();
            DemoPhysics.AddChain();
            DemoUi.Add(balls);
        }
        return scene;
    }

    private static void AddCamera()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The view covers y -8 to 8, so the floor at -7.6 stays visible. In a 540x960 window it
        // covers x -4.5 to 4.5, exactly the space between the side walls.
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Background;
        // The world objects lie at z 0, so the camera stands 10 units away from their plane.
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
    }

    private static void AddSquares()
    {
        // One white sprite serves all three squares and each renderer tints it. 64 texels at 32
        // per unit give the side of 2.
        var square = Sprite.Create(TextureFactory.RoundedRectangle(64, 64, 6f, Color.White), pixelsPerUnit: 64f / SquareSide);
        AddSprite("Red square", square, RedCentre, Red, sortingOrder: 2);
        AddSprite("Green square", square, GreenCentre, Green, sortingOrder: 0);
        AddSprite("Blue square", square, BlueCentre, Blue, sortingOrder: 1);
    }

    private static void AddStar()
    {
        // Here and below, pixelsPerUnit is the texture size divided by the wanted world size:
        // glow, ring and star come out 3.2, 2.4 and 1.8 wide around the same centre.
        var glow = Sprite.Create(TextureFactory.Circle(128, Color.White, softness: 48f), pixelsPerUnit: 128f / 3.2f);
        // Additive blending brightens what lies behind instead of covering it.
        AddSprite("Star glow", glow, StarCentre, StarColor.WithAlpha(0.35f), sortingOrder: -1).BlendMode = BlendMode.Additive;
        var ring = Sprite.Create(TextureFactory.Ring(128, 6f, Color.White, softness: 1.5f), pixelsPerUnit: 128f / 2.4f);
        AddSprite("Star ring", ring, StarCentre, Color.White.WithAlpha(0.6f), sortingOrder: 3);
        var star = Sprite.Create(TextureFactory.Star(128, Color.White, points: 5, innerRatio: 0.45f, softness: 1.5f), pixelsPerUnit: 128f / 1.8f);
        var renderer = AddSprite("Star", star, StarCentre, StarColor, sortingOrder: 4);
        // Only the star gets the spinner; the glow and the ring are separate objects and stay
        // still.
        renderer.GameObject.AddComponent<DemoSpinner>().degreesPerSecond = 40f;
    }

    private static void AddRibbon()
    {
        var go = new GameObject("Ribbon");
        go.Transform.LocalPosition = new Vector3(RibbonCentre, 0f);
        // Left without a mesh here, since DemoWave.Awake builds the ribbon and assigns it.
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(new Shader("Demo wave", DemoWave.VertexSource, DemoWave.FragmentSource)) { Color = RibbonColor };
        renderer.SortingOrder = 1;
        // Without this reference DemoWave.Update returns at once and the shader gets no wave
        // heights.
        go.AddComponent<DemoWave>().meshRenderer = renderer;
    }

    private static void AddFountain()
    {
        var go = new GameObject("Fountain");
        go.Transform.LocalPosition = new Vector3(FountainBase, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 2f;
        // 90 particles a second living at most 1.5 seconds make about 135 at once, plus the burst
        // of 20, so the cap leaves room. Recheck it when raising the rate or the lifetime.
        ps.MaxParticles = 400;
        ps.EmissionRate = 90f;
        ps.Bursts = [new ParticleBurst(0f, 20)];
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 18f;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new MinMaxFloat(6f, 7.5f);
        ps.StartLifetime = new MinMaxFloat(1.1f, 1.5f);
        ps.StartSize = new MinMaxFloat(0.3f, 0.55f);
        ps.StartColor = new MinMaxColor(Color.FromHex("#FFB347"), Color.FromHex("#FF5E62"));
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // A particle shrinks to a fifth of its start size over its life, while the gradient below
        // fades it slowly to 0.8 alpha at 60% and then quickly to nothing.
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        ps.ColorOverLifetime = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.6f, Color.White.WithAlpha(0.8f)),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = Sprite.Create(TextureFactory.Circle(32, Color.White, softness: 10f), pixelsPerUnit: 32f);
        renderer.BlendMode = BlendMode.Additive;
        renderer.SortingOrder = 5;
    }

    private static void AddCaptions()
    {
        AddCaption("Title", Title, TitleTop, TitleSize, Color.White);
        // Starts at 40 + 80 + 12 = 132, which is 12 pixels below the title's glyph height.
        AddCaption("Subtitle", "engine demo", TitleTop + TitleSize + 12f, 28f, Color.FromHex("#9AA3B5"));
    }

    /// <summary>
    /// Returns the renderer so that a caller can go on to set its blend mode or add components to
    /// its object.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Sprite sprite, Vector2 position, Color color, int sortingOrder)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    /// <summary>
    /// Takes no horizontal position, because DemoCaption measures the text and centres it on each
    /// draw.
    /// </summary>
    private static void AddCaption(string name, string text, float top, float size, Color color)
    {
        var caption = new GameObject(name).AddComponent<DemoCaption>();
        caption.text = text;
        caption.top = top;
        caption.size = size;
        caption.color = color;
    }
}
