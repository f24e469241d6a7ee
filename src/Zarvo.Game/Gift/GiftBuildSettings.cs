namespace Zarvo.Game.Gift;

/// <summary>Where the game reads the time of day from; settings of the build.</summary>
public static class GiftBuildSettings
{
    /// <summary>Root addresses of two well-known public web servers over plain HTTP, asked in this order.</summary>
    public const string FirstTimeServer = "http://www.google.com";

    public const string SecondTimeServer = "http://www.microsoft.com";

    /// <summary>
    /// A day no later than this build; a two-digit year in a date header is read against it until the game has
    /// heard the real time once.
    /// </summary>
    public static readonly DateTime BuildDate = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A time server's date later than this is a lie (or a broken clock), however it came.</summary>
    public static readonly DateTime LatestPlausibleDate = BuildDate.AddYears(100);

    /// <summary>How far an answer may go back from the clock the last good answer set: servers disagree by seconds.</summary>
    public static readonly TimeSpan LongestStepBack = TimeSpan.FromHours(1);

    /// <summary>How far an answer may run ahead of that clock: a machine asleep for months is still plausible.</summary>
    public static readonly TimeSpan LongestStepAhead = TimeSpan.FromDays(366);
}
