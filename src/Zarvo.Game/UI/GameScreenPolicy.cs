using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.UI;

/// <summary>The first launch in test group A opens on the first-session screen; every screen change is reported to the analytics.</summary>
public sealed class GameScreenPolicy : IScreenPolicy
{
    public bool ShowsFirstSessionScreen => PlayerProfile.SessionIndex == 1 && AbTest.A;

    public void OnScreenSelected(string screenName) => StatisticsManager.LogScreen(screenName);
}
