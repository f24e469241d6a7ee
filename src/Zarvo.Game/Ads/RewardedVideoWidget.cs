using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Ads;

/// <summary>
/// A button that offers stars for a watched rewarded video. It shows "+" and the reward; a press asks for a
/// video, and a watched one adds the stars and saves them at once.
/// </summary>
public sealed class RewardedVideoWidget : Behaviour
{
    public const string AdsForStarsLabel = ".AdsForStars.";

    public Button? button;
    public Label? message;

    /// <summary>Stars for one watched video.</summary>
    public int reward = 25;

    /// <summary>Whether the button goes away once a video has earned its stars.</summary>
    public bool hideAfterAdsIsShown;

    /// <summary>Shows the stars arriving at a counter; may be left empty.</summary>
    public UI.RewardFlight? flight;

    [NonSerialized] private bool _waitingForAds;

    /// <summary>A request of this widget is under way.</summary>
    public bool IsWaitingForAds => _waitingForAds;

    protected override void Awake()
    {
        if (button.IsAlive()) button.OnClick.AddListener(OnRewardedVideoRequested);
        if (message.IsAlive()) message.Text = "+" + reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _waitingForAds = false;
    }

    private void OnRewardedVideoRequested()
    {
        // A second press while the first request runs is ignored.
        if (_waitingForAds) return;
        _waitingForAds = true;
        var label = ScreenManager.GetActiveScreenName() + AdsForStarsLabel + reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RewardedVideoManager.Show(OnRewardedVideoResult, label, true);
    }

    private void OnRewardedVideoResult(bool result)
    {
        _waitingForAds = false;
        if (!result) return;
        PlayerProfile.AddStars(reward);
        if (PlayerProfile.instance is { } profile) profile.Save();
        else Log.Warning($"RewardedVideoWidget: no player profile; the {reward} stars are not kept");
        // Balls on screen may have become affordable.
        AbstractBallNode.ValidateAll();
        // From where the button stands, before it goes.
        if (flight.IsAlive()) flight.Play(reward);
        if (hideAfterAdsIsShown && button.IsAlive()) button.GameObject.SetActive(false);
    }
}
