using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Analytics;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Gift;

/// <summary>
/// The fortune wheel's screen. The player spins once for free, which takes the free gift, then may spin once more
/// for a rewarded video; after that no spins are left. Stars won go to the balance; a fortune ball won is unlocked,
/// selected and presented. The screen is only offered while the gift is due and does not check again.
/// </summary>
public sealed class FreeGiftScreen : ScreenBehaviour
{
    public const string VideoLabel = "FortuneWheel.VideoSpin";

    public Button? backButton;
    public Button? freeSpinButton;
    public Button? videoSpinButton;
    public GameObject? noSpinsMessage;
    public FortuneWheelManager? fortuneWheel;

    /// <summary>Announces stars won ("+N", the stars flying to the counter); may be left empty.</summary>
    public UI.RewardFlight? rewardFlight;

    [NonSerialized] private State _state = State.FreeSpin;

    public enum State
    {
        FreeSpin = 0,
        VideoSpin = 1,
        WaitingForAds = 2,
        None = 3,
    }

    public State CurrentState => _state;

    public override void Show()
    {
        _state = State.FreeSpin;
        UpdateVisibility();
    }

    public void OnBackButtonClick() => ScreenManager.SelectScreen<HomeScreen>();

    public void OnFreeSpinButtonClick()
    {
        if (!fortuneWheel.IsAlive()) return;
        StatisticsManager.LogEvent(StatisticsAction.FreeGiftSpin, StatisticsCategory.FreeGift, "FreeSpin", 0);
        fortuneWheel.TurnWheel(OnFreeSpinAward);
    }

    public void OnVideoSpinButtonClick()
    {
        _state = State.WaitingForAds;
        RewardedVideoManager.Show(OnRewardedVideoShown, VideoLabel, true);
    }

    protected override void Awake()
    {
        if (backButton.IsAlive()) backButton.OnClick.AddListener(OnBackButtonClick);
        if (freeSpinButton.IsAlive()) freeSpinButton.OnClick.AddListener(OnFreeSpinButtonClick);
        if (videoSpinButton.IsAlive()) videoSpinButton.OnClick.AddListener(OnVideoSpinButtonClick);
    }

    protected override void Update() => UpdateVisibility();

    private void UpdateVisibility()
    {
        var idle = !fortuneWheel.IsAlive() || !fortuneWheel.IsWorking;
        SetShown(backButton, idle);
        SetShown(freeSpinButton, idle && _state == State.FreeSpin);
        SetShown(videoSpinButton, idle && _state == State.VideoSpin);
        if (noSpinsMessage.IsAlive() && noSpinsMessage.ActiveSelf != (_state == State.None)) noSpinsMessage.SetActive(_state == State.None);
    }

    private void OnFreeSpinAward(FortuneWheelSector.SectorType type, int amount)
    {
        _state = State.VideoSpin;
        OnAward(type, amount);
        FreeGift.instance?.Consume();
    }

    private void OnRewardedVideoShown(bool watched)
    {
        if (!watched)
        {
            _state = State.VideoSpin;
            return;
        }
        if (!fortuneWheel.IsAlive())
        {
            _state = State.VideoSpin;
            return;
        }
        StatisticsManager.LogEvent(StatisticsAction.FreeGiftSpin, StatisticsCategory.FreeGift, "VideoSpin", 0);
        fortuneWheel.TurnWheel(OnVideoSpinAward);
    }

    private void OnVideoSpinAward(FortuneWheelSector.SectorType type, int amount)
    {
        _state = State.None;
        OnAward(type, amount);
    }

    private void OnAward(FortuneWheelSector.SectorType type, int amount)
    {
        switch (type)
        {
            case FortuneWheelSector.SectorType.Stars:
                PlayerProfile.AddStars(amount);
                PlayerProfile.instance?.Save();
                if (rewardFlight.IsAlive()) rewardFlight.Play(amount);
                break;
            case FortuneWheelSector.SectorType.FortuneBall:
                // The amount of a ball sector means nothing.
                var content = FortuneWheelContentLock.UnlockFortuneBall();
                if (content is null) return;
                PlayerProfile.SelectedBall = content.GetContentId();
                if (content is BallContent ball) FortuneBallUnlockedDialog.Show(ball.Icon, null);
                break;
        }
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button.IsAlive() && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }
}
