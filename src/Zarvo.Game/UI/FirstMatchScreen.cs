using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;

namespace Zarvo.Game.UI;

/// <summary>
/// The guided first match of a new player in test group A: a real match whose coach card teaches by doing, in
/// three steps that each wait for the player. Hop (an arrow shows which way the ball travels), drop the ball
/// through the ring from above, then score once more against the clock that starts with the first basket. After
/// the third step the card goes and the match plays on as any other, with the pause on Escape. Escape during the
/// steps skips the guide and leads home. Once finished, skipped or left, it is stored as done and never shown again.
/// </summary>
public sealed class FirstMatchScreen : ScreenBehaviour
{
    public enum Step
    {
        Hop = 0,
        Basket = 1,
        Clock = 2,
        Done = 3,
    }

    /// <summary>Hops the first step waits for.</summary>
    public int hopsToLearn = 3;

    /// <summary>The match's banner on this screen; active only while the screen is up, the banner being one of a kind.</summary>
    public GameObject? banner;

    /// <summary>The coach card; hidden once the steps are done.</summary>
    public GameObject? coach;

    /// <summary>The step's instruction.</summary>
    public Label? stepLabel;

    /// <summary>Which step of how many.</summary>
    public Label? progressLabel;

    /// <summary>Points the way the ball travels; shown in the first step.</summary>
    public RectTransform? directionArrow;

    /// <summary>The texts of the three steps, in order.</summary>
    public string[] stepTexts = [];

    [NonSerialized] private Step _step;
    [NonSerialized] private int _hops;
    [NonSerialized] private bool _paused;

    /// <summary>The step the player is at.</summary>
    public Step CurrentStep => _step;

    /// <summary>Whether a guide was finished, skipped or left on this installation.</summary>
    public static bool IsDone => StoredValues.ReadBool(PrefsKey.FirstMatchDone, false);

    public override bool ShowsAtStart => !IsDone;

    public override void Show()
    {
        BannerAds.instance?.Hide();
        if (banner.IsAlive()) banner.SetActive(true);
        _hops = 0;
        _paused = false;
        SetStep(Step.Hop);
        ScoreCounter.OnScore += OnScore;
        if (ZarvoGame.instance is { } game) game.StartGame();
        else Log.Error($"{nameof(FirstMatchScreen)}: no match controller; no match is started");
    }

    public override void Hide()
    {
        ScoreCounter.OnScore -= OnScore;
        // Left in any way (the match lost, skipped, gone home from the pause): it has been seen.
        MarkDone();
        if (_paused) Resume();
        if (banner.IsAlive()) banner.SetActive(false);
        BannerAds.instance?.Show();
    }

    protected override void FixedUpdate()
    {
        // The input has sampled this step's press already; a press the ball takes is a hop.
        if (_step != Step.Hop || !PlayerInput.IsPointerDown || ZarvoGame.instance?.Ball is not { InputEnabled: true }) return;
        if (++_hops >= hopsToLearn) SetStep(Step.Basket);
    }

    protected override void Update()
    {
        if (directionArrow.IsAlive())
        {
            // Left-to-right points right; the arrow's art points right.
            var right = ZarvoBallDirection.Direction == Direction.LeftToRight;
            var scale = directionArrow.Transform.LocalScale;
            var x = MathF.Abs(scale.X) * (right ? 1f : -1f);
            if (x != scale.X) directionArrow.Transform.LocalScale = scale with { X = x };
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (GameplayPauseDialog.IsShown) GameplayPauseDialog.Resume();
        else if (ScreenManager.IsAnyDialogShown || DialogBehaviour.ClosedThisFrame) return;
        else if (_step != Step.Done) Skip();
        else if (!_paused) Pause();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && IsActiveAndEnabled && !_paused && !ScreenManager.IsAnyDialogShown
            && ZarvoGame.instance is { CurrentState: not ZarvoGame.State.Defeated and not ZarvoGame.State.Initial })
        {
            Pause();
        }
    }

    private void OnScore(ZarvoBall ball, int scoreForBall)
    {
        if (_step == Step.Basket) SetStep(Step.Clock);
        else if (_step == Step.Clock) Finish();
    }

    private void SetStep(Step step)
    {
        _step = step;
        if (directionArrow.IsAlive()) directionArrow.GameObject.SetActive(step == Step.Hop);
        var index = (int)step;
        if (stepLabel.IsAlive() && index < stepTexts.Length) stepLabel.Text = stepTexts[index];
        if (progressLabel.IsAlive()) progressLabel.Text = FastIntToString.Convert(Math.Min(index + 1, 3)) + " / 3   Esc skips";
        if (coach.IsAlive()) coach.SetActive(step != Step.Done);
    }

    // The player has done all three: the match goes on as any other.
    private void Finish()
    {
        SetStep(Step.Done);
        MarkDone();
    }

    private void Skip()
    {
        MarkDone();
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<HomeScreen>();
    }

    private void Pause()
    {
        _paused = true;
        LastSecondsEffect.instance?.SetPause(true);
        GameplayPauseDialog.Show(OnPauseExit);
    }

    private void Resume()
    {
        _paused = false;
        LastSecondsEffect.instance?.SetPause(false);
    }

    private void OnPauseExit(bool shouldContinue)
    {
        Resume();
        if (shouldContinue) return;
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<HomeScreen>();
    }

    private static void MarkDone()
    {
        if (IsDone) return;
        var store = PreferencesStore.Current;
        store.SetBool(PrefsKey.FirstMatchDone, true);
        store.Save();
    }
}
