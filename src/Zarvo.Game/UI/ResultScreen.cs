using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.Settings;

namespace Zarvo.Game.UI;

/// <summary>
/// Shown when a match is lost. It hands the match score to the profile, presents the best score or the new-best
/// caption with its effect, offers at most one reward button (rate, free gift or video) and leads home, to a new
/// match, to the ball collection or to the free gift, clearing the finished match first.
/// </summary>
public sealed class ResultScreen : ScreenBehaviour
{
    public const string BestScorePrefix = "BEST ";

    public Button? homescreenButton;
    public Button? retryButton;
    public Button? customizeScreenButton;
    public Button? rewardedVideoButton;
    public Button? rateUsButton;
    public Button? freeGiftButton;
    public Label? bestScoreLabel;
    public Label? newBestLabel;
    public ParticleSystem? newBestVfx;

    [NonSerialized] private bool _isNewBest;

    /// <summary>Whether the score submitted by the last showing was a new best.</summary>
    public bool IsNewBest => _isNewBest;

    public override void Show()
    {
        _isNewBest = PlayerProfile.instance is { } profile && profile.SubmitScore(ScoreCounter.Score);
        if (_isNewBest && newBestVfx.IsAlive() && !GameSettings.ReducedMotion) newBestVfx.Play();
        if (bestScoreLabel.IsAlive()) bestScoreLabel.Enabled = !_isNewBest;
        if (newBestLabel.IsAlive()) newBestLabel.Enabled = _isNewBest;
        if (bestScoreLabel.IsAlive()) bestScoreLabel.Text = BestScorePrefix + FastIntToString.Convert(PlayerProfile.BestScore);

        if (_isNewBest && RateUsButton.CheckIfVisible(ScoreCounter.Score) && !FirstSession.IsQuickGameplayMode)
            ValidateRewardButtons(true, false, false);
        else if (FreeGift.instance is { IsTimerValid: true, IsAvailable: true })
            ValidateRewardButtons(false, false, true);
        else if (!FirstSession.IsQuickGameplayMode)
            ValidateRewardButtons(false, true, false);
        else
            ValidateRewardButtons(false, false, false);

        if (homescreenButton.IsAlive()) homescreenButton.OnClick.AddListener(OnHomeButtonClick);
        if (retryButton.IsAlive()) retryButton.OnClick.AddListener(OnRetryButtonClick);
        if (customizeScreenButton.IsAlive()) customizeScreenButton.OnClick.AddListener(OnCustomizeScreenButtonClick);
        if (freeGiftButton.IsAlive()) freeGiftButton.OnClick.AddListener(OnFreeGiftButtonClick);
    }

    public override void Hide()
    {
        // The confetti belongs to this screen: none keeps falling over the next match.
        if (newBestVfx.IsAlive())
        {
            newBestVfx.Stop();
            newBestVfx.Clear();
        }
        if (homescreenButton.IsAlive()) homescreenButton.OnClick.RemoveAllListeners();
        if (retryButton.IsAlive()) retryButton.OnClick.RemoveAllListeners();
        if (customizeScreenButton.IsAlive()) customizeScreenButton.OnClick.RemoveAllListeners();
        if (freeGiftButton.IsAlive()) freeGiftButton.OnClick.RemoveAllListeners();
    }

    /// <summary>Shows exactly the reward buttons whose flags are set.</summary>
    public void ValidateRewardButtons(bool rateUs, bool video, bool freeGift)
    {
        if (rateUsButton.IsAlive()) rateUsButton.GameObject.SetActive(rateUs);
        if (rewardedVideoButton.IsAlive()) rewardedVideoButton.GameObject.SetActive(video);
        if (freeGiftButton.IsAlive()) freeGiftButton.GameObject.SetActive(freeGift);
    }

    public void OnHomeButtonClick()
    {
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<HomeScreen>();
    }

    public void OnRetryButtonClick()
    {
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<GameplayScreen>();
    }

    public void OnCustomizeScreenButtonClick()
    {
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<CustomizeScreen>();
    }

    public void OnFreeGiftButtonClick()
    {
        ZarvoGame.instance?.Cleanup();
        ScreenManager.SelectScreen<FreeGiftScreen>();
    }
}
