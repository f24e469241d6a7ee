using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.Authoring;

/// <summary>What the field builder made, for the rest of the scene and for tests.</summary>
public sealed class Field
{
    public required Camera Camera { get; init; }
    public required BoxCollider2D Floor { get; init; }
    public required ZarvoBasket LeftBasket { get; init; }
    public required ZarvoBasket RightBasket { get; init; }
    public required ZarvoBasketManager Baskets { get; init; }
    public required BallFactory BallFactory { get; init; }
    public required ZarvoGame Game { get; init; }
    public required ShotTimer ShotTimer { get; init; }
    public required LastSecondsEffect LastSeconds { get; init; }
}

/// <summary>
/// The play field and the match's singletons: camera and backdrop, the floor, both baskets, the ball template and
/// its factory, input, scoring, the shot timer with its durations and the slow motion. Call inside a scene load.
/// </summary>
public static class FieldBuilder
{
    /// <summary>Seconds a shot may take, by the number of shots already scored in the match.</summary>
    public static AnimationCurve ShotDurations() => new(
        new Keyframe(0f, 6f, 0f, -0.15f),
        new Keyframe(10f, 4.5f, -0.12f, -0.08f),
        new Keyframe(25f, 3.2f, -0.05f, -0.02f),
        new Keyframe(60f, 2.5f));

    public const float SlowMotionTimeScale = 0.25f;

    // The walls hide everything outside the play width, however wide the window; the field's pictures reach only a
    // unit under them, so a wide window does not fill twice the pixels nobody sees (a 1080p window: 1 Mpx a frame).
    private const float PictureWidth = EffectsBuilder.PlayWidth + 2f;

    public static Field Build(int scoreThresholdForContinue = 10)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = FieldLayout.CameraHalfHeight;
        camera.BackgroundColor = Palette.SkyTop;
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

        var sky = new GameObject("Sky");
        var skyArt = FieldArt.Sky();
        sky.Transform.LocalScale = new Vector3(PictureWidth * skyArt.PixelsPerUnit / skyArt.Rect.Width, 1.05f, 1f);
        BasketBuilder.AddSprite(sky, skyArt, Color.White, sortingOrder: -20);

        var floor = BuildFloor();

        var netShader = NetShader.Create();
        var left = BasketBuilder.Build(Side.Left, netShader);
        var right = BasketBuilder.Build(Side.Right, netShader);
        var manager = new GameObject("Baskets").AddComponent<ZarvoBasketManager>();
        manager.LeftBasket = left;
        manager.RightBasket = right;
        manager.basketMinHeight = FieldLayout.BasketMinHeight;
        manager.basketMaxHeight = FieldLayout.BasketMaxHeight;

        var match = new GameObject("Match");
        match.AddComponent<FastIntToString>();
        match.AddComponent<ZarvoBallDirection>();
        match.AddComponent<PlayerInput>();
        match.AddComponent<ScoreCounter>();
        var timer = match.AddComponent<ShotTimer>();
        timer.durationOverTrialsCount = ShotDurations();
        var lastSeconds = match.AddComponent<LastSecondsEffect>();
        lastSeconds.slowMotionTimeScale = SlowMotionTimeScale;
        lastSeconds.slowMotionFadeTime = 0.35f;

        var spawn = new GameObject("Ball spawn point", match.Transform);
        spawn.Transform.Position = new Vector3(FieldLayout.BallSpawn, 0f);
        var factory = new GameObject("Ball factory", match.Transform).AddComponent<BallFactory>();
        factory.BallTemplate = BallTemplateBuilder.Build();
        factory.SpawnPoint = spawn.Transform;

        var game = new GameObject("Game").AddComponent<ZarvoGame>();
        game.scoreThresholdForContinue = scoreThresholdForContinue;

        return new Field
        {
            Camera = camera,
            Floor = floor,
            LeftBasket = left,
            RightBasket = right,
            Baskets = manager,
            BallFactory = factory,
            Game = game,
            ShotTimer = timer,
            LastSeconds = lastSeconds,
        };
    }

    private static BoxCollider2D BuildFloor()
    {
        var floor = new GameObject("Floor") { Tag = ZarvoBall.FloorTag };
        floor.Transform.LocalPosition = new Vector3(0f, FieldLayout.FloorTop - 2f, 0f);
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40f, 4f);
        box.Bounciness = 0.3f;
        box.Friction = 0.6f;
        box.CollisionCategories = BasketBuilder.FieldCategory;

        var ground = new GameObject("Ground picture", floor.Transform);
        ground.Transform.LocalScale = new Vector3(PictureWidth, 4f, 1f);
        BasketBuilder.AddSprite(ground, FieldArt.Solid(), Palette.Floor, sortingOrder: -5);
        var line = new GameObject("Floor line", floor.Transform);
        line.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        line.Transform.LocalScale = new Vector3(PictureWidth, 0.06f, 1f);
        BasketBuilder.AddSprite(line, FieldArt.Solid(), Palette.FloorLine, sortingOrder: -4);
        return box;
    }
}
