/*
 * Identifies a timing within its category; its name, not its number, reaches the analytics client.
 */
namespace Zarvo.Game.Analytics;

public enum StatisticsTimingName
{
    Dummy = 0,
}
