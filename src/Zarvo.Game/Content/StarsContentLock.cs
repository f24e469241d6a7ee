using System.Globalization;
using Zarvo.Game.Analytics;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Content;

/// <summary>A ball bought with stars from the profile's balance.</summary>
public class StarsContentLock : ContentLock
{
    /// <summary>The price in stars.</summary>
    public int price;

    public int Price => price;

    /// <summary>The balance covers the price; says nothing about whether the ball is still locked.</summary>
    public bool CanUnlock => PlayerProfile.StarsCount >= price;

    /// <summary>
    /// Buys the ball when the balance allows. The balance is not saved here: the caller selects the ball next, and
    /// that saves the profile.
    /// </summary>
    public bool TryUnlock()
    {
        if (!CanUnlock) return false;
        var id = ContentId;
        StatisticsManager.LogEvent(StatisticsAction.CommonBallUnlock, StatisticsCategory.UnlockContent,
            id + "." + price.ToString(CultureInfo.InvariantCulture), 0);
        PlayerProfile.AddStars(-price);
        ContentKeyChain.Unlock(id);
        return true;
    }
}
