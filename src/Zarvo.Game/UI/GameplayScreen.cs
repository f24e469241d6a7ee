using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.UI;

/// <summary>
/// The screen a match is played on. Showing it starts a match; its pause button, Escape and a focus loss of the
/// window stop the game at time scale 0 and open the pause dialog, from which the player resumes or goes home.
/// </summary>
public sealed class GameplayScreen : ScreenBehaviour
{
    public Button? _pauseButton;

    /// <summary>Counts down after the pause dialog resumes, before the game runs again; may be left empty.</summary>
    public ResumeCountdown? resumeCountdown;

    public override void Show()
    {
        // No banner during a match.
        BannerAds.instance?.Hide();
        if (_pauseButton.IsAlive()) _pauseButton.OnClick.AddListener(OnPauseButtonClick);
        if (ZarvoGame.instance is { } game) game.StartGame();
        else Log.Error($"{nameof(GameplayScreen)}: no match controller; no match is started");
    }

    public override void Hide()
    {
        if (_pauseButton.IsAlive()) _pauseButton.OnClick.RemoveAllListeners();
        if (resumeCountdown.IsAlive()) resumeCountdown.Cancel();
        // However the match was left, the next one starts unpaused with its pause button.
        Unpause();
        BannerAds.instance?.Show();
    }

    /// <summary>The match is paused: the pause button is hidden while the pause dialog is up.</summary>
    public bool IsPaused => _pauseButton.IsAlive() && !_pauseButton.GameObject.ActiveSelf;

    protected override void Update()
    {
        // Escape runs here only, so one press never both opens and closes the dialog.
        // A pad's Start pauses and resumes as Escape does.
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetPadButtonDown(PadButton.Start)) return;
        if (GameplayPauseDialog.IsShown) GameplayPauseDialog.Resume();
        else if (CanPause && !DialogBehaviour.ClosedThisFrame) OnPauseButtonClick();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Leaving the window mid-match pauses it the way the pause button does, also during the count to resume.
        if (hasFocus || !IsActiveAndEnabled || GameplayPauseDialog.IsShown) return;
        if (resumeCountdown.IsAlive() && resumeCountdown.IsRunning)
        {
            resumeCountdown.Cancel();
            GameplayPauseDialog.Show(OnPauseExit);
        }
        else if (CanPause) OnPauseButtonClick();
    }

    // One modal at a time: over another dialog (the continue offer, the video cover) Escape belongs to that dialog,
    // and a match that is over has nothing to pause.
    private bool CanPause => !IsPaused && !ScreenManager.IsAnyDialogShown
        && ZarvoGame.instance is { CurrentState: not ZarvoGame.State.Defeated and not ZarvoGame.State.Initial };

    private void Unpause()
    {
        if (_pauseButton.IsAlive()) _pauseButton.GameObject.SetActive(true);
        LastSecondsEffect.instance?.SetPause(false);
    }

    private void OnPauseButtonClick()
    {
        if (_pauseButton.IsAlive()) _pauseButton.GameObject.SetActive(false);
        LastSecondsEffect.instance?.SetPause(true);
        GameplayPauseDialog.Show(OnPauseExit);
    }

    private void OnPauseExit(bool shouldContinue)
    {
        if (shouldContinue && resumeCountdown.IsAlive())
        {
            // The game stays stopped until the count ends.
            resumeCountdown.Begin(Unpause);
            return;
        }
        Unpause();
        if (shouldContinue) return;
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<HomeScreen>();
    }
}
