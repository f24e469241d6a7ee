using Zarvo.Game.Frame;

namespace Zarvo.Game.Gift;

/// <summary>Where the game reads the time of day from: the build's identity, under the names the gift code uses.</summary>
public static class GiftBuildSettings
{
    public const string FirstTimeServer = BuildIdentity.FirstTimeServer;

    public const string SecondTimeServer = BuildIdentity.SecondTimeServer;

    public static readonly DateTime BuildDate = BuildIdentity.BuildDate;

    /// <summary>A time server's date later than this is a lie (or a broken clock), however it came.</summary>
    public static readonly DateTime LatestPlausibleDate = BuildDate.AddYears(100);

    /// <summary>How far an answer may go back from the clock the last good answer set: servers disagree by seconds.</summary>
    public static readonly TimeSpan LongestStepBack = TimeSpan.FromHours(1);

    /// <summary>How far an answer may run ahead of that clock: a machine asleep for months is still plausible.</summary>
    public static readonly TimeSpan LongestStepAhead = TimeSpan.FromDays(366);
}
