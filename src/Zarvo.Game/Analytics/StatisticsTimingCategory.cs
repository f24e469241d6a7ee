/*
 * Groups timings for reporting; the analytics client receives each member's name, so renaming
 * changes reports.
 */
namespace Zarvo.Game.Analytics;

public enum StatisticsTimingCategory
{
    Debug = 0,
    Payment = 1,
    Social = 2,
}
