using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Profile;

namespace Zarvo.Game.UI;

/// <summary>
/// The result screen's rate button: offered after a new best of at least 25 points until the player has pressed
/// it once; the press opens the game's page in the store and the button disappears for good.
/// </summary>
public sealed class RateUsButton : Behaviour
{
    /// <summary>Least best score for which the rate request is made.</summary>
    public const int MinBestScore = 25;

    public Button? button;

    /// <summary>The store's page of the game; a setting of the build.</summary>
    public string storeLink = "";

    /// <summary>Whether the rate request may be made for this best score. Both conditions are read on every call.</summary>
    public static bool CheckIfVisible(int bestScore) => (bestScore > MinBestScore - 1) & !PlayerProfile.RateUsConsumed;

    protected override void OnEnable()
    {
        if (button.IsAlive()) button.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable()
    {
        if (button.IsAlive()) button.OnClick.RemoveListener(OnClick);
    }

    public void OnClick()
    {
        StatisticsManager.LogEvent(StatisticsAction.RateUsPressed, StatisticsCategory.Social, "", 0);
        PlayerProfile.RateUsConsumed = true;
        GameObject.SetActive(false);
        Application.OpenUrl(storeLink);
    }
}
