/*
 * Turns statistics events into UI sounds: GameSounds adds this component to its own object in
 * Start and registers it with the StatisticsManager, and LogEvent plays the matching clip back
 * through GameSounds.
 */
using Zarvo.Game.Analytics;

namespace Zarvo.Game.Sound;

/// <summary>Hears the game's statistics events beside the analytics: a gift taken and a ball unlocked are heard too.</summary>
public sealed class SoundStatisticsListener : StatisticsProvider
{
    public override void LogEvent(StatisticsAction action, StatisticsCategory category, string label, long value)
    {
        if (GameSounds.instance is not { } sounds) return;
        switch (action)
        {
            case StatisticsAction.FreeGiftButtonPressed:
                sounds.PlayUi(sounds.Sounds?.Gift);
                break;
            // The three unlock actions share one clip; an action that matches no case stays
            // silent.
            case StatisticsAction.CommonBallUnlock or StatisticsAction.VideoBallUnlock or StatisticsAction.FortuneBallUnlock:
                sounds.PlayUi(sounds.Sounds?.BallUnlocked);
                break;
        }
    }

    public override void LogTiming(StatisticsTimingCategory category, StatisticsTimingName timingName, long timingInterval, string label)
    {
    }

    public override void LogScreen(string screenName)
    {
    }
}
