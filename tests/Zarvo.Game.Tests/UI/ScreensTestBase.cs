using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Match;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.UI;

/// <summary>
/// The whole loop headless: the data core over a real preferences file, the match pieces with a real floor and
/// a ball from the factory, and the authored screens, dialogs and HUD. The input is a <see cref="ManualInput"/>;
/// buttons are pressed by clicking the middle of their screen rectangle in a 540 by 960 window.
/// </summary>
public abstract class ScreensTestBase : LaunchTestBase
{
    protected const float Dt = 1f / 50f;

    protected ManualInput Device { get; } = new();

    protected ScreensScene Ui { get; private set; } = null!;

    protected ZarvoGame Game { get; private set; } = null!;

    protected ScoreCounter Counter { get; private set; } = null!;

    protected ShotTimer Timer { get; private set; } = null!;

    protected RecordingUrlOpener Urls { get; } = new();

    /// <summary>Launches the game; quick mode puts the player in group A's first launch.</summary>
    protected void Build(bool quickMode = false, float shotSeconds = 4f, ScreensOptions? options = null)
    {
        Launch(groups: quickMode ? OnlyGroupA() : OnlyGroupB());
        Screen.Width = 540;
        Screen.Height = 960;
        Physics2D.Reset();
        ZarvoBallDirection.Direction = Direction.LeftToRight;
        ZarvoBasketManager.ActiveSide = Side.None;
        Application.UrlOpener = Urls;
        Scene.InputBackend = Device;
        using (Scene.BeginLoad())
        {
            new GameObject("Input").AddComponent<PlayerInput>();
            new GameObject("Direction").AddComponent<ZarvoBallDirection>();
            new GameObject("Numbers").AddComponent<FastIntToString>();
            Counter = new GameObject("Score").AddComponent<ScoreCounter>();
            Timer = new GameObject("Timer").AddComponent<ShotTimer>();
            Timer.durationOverTrialsCount = AnimationCurve.Constant(0, 100, shotSeconds);
            new GameObject("LastSeconds").AddComponent<LastSecondsEffect>();
            MatchTestBase.Floor(0f);
            var template = GameObject.CreateTemplate("Ball");
            MatchTestBase.BallObject(template, speed: 6f, angle: 20f, spin: 360f, gravityScale: 1f);
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = new Vector3(0f, 3f, 0f);
            var factory = new GameObject("Factory").AddComponent<BallFactory>();
            factory.BallTemplate = template.GetComponent<ZarvoBall>();
            factory.SpawnPoint = spawn.Transform;
            Game = new GameObject("Game").AddComponent<ZarvoGame>();
            Ui = ScreensBuilder.Build(options);
            ScreensBuilder.CreateScreenManager(Ui);
        }
        Frame();
    }

    protected void Frame() => Scene.Frame(Dt);

    protected void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) Frame();
    }

    /// <summary>
    /// Clicks the middle of a button and runs the frame that sees it. A button that is fading in (on the end
    /// screens) is waited for, as a person waits for it, up to a second.
    /// </summary>
    protected void Click(Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{button.Name} is not on screen");
        for (var i = 0; i < 60 && !button.Interactable; i++) Frame();
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        Device.Click(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Frame();
    }

    /// <summary>A key pressed and let go within the next frame.</summary>
    protected void Key(Key key)
    {
        Device.PressKey(key);
        Device.ReleaseKey(key);
        Frame();
    }

    protected static string ActiveScreen => ScreenManager.GetActiveScreenName();

    protected ZarvoBall Ball => Game.Ball ?? throw new InvalidOperationException("no ball");

    /// <summary>Counts one score of the given points, as the score trigger would.</summary>
    protected void Score(int points)
    {
        Counter.scoreForCombo = [points];
        Counter.OnBallScore(Ball);
    }

    /// <summary>Starts a match from the home screen and scores <paramref name="score"/> in one shot.</summary>
    protected void PlayTo(int score)
    {
        Click(Ui.Home.tapToDunkButton!);
        Assert.Equal(nameof(GameplayScreen), ActiveScreen);
        if (score > 0) Score(score);
        Frame();
    }

    /// <summary>The match is over: the result screen takes over, as the match controller selects it.</summary>
    protected void Lose()
    {
        ScreenManager.SelectScreen<ResultScreen>();
        Frame();
    }
}

/// <summary>Remembers the URLs the game asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri url) => Opened.Add(url);
}
