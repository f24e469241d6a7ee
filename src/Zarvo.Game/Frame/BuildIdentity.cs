namespace Zarvo.Game.Frame;

/// <summary>
/// How this build of the game names itself to the outside: its version and platform, the advertising network's ids,
/// the store page, the time servers. Set per build, here and nowhere else.
/// </summary>
public static class BuildIdentity
{
    /// <summary>The version the host gives the application at start-up; part of what the analytics are told.</summary>
    public const string Version = "1.0.0";

    /// <summary>First piece of the version string reported to the analytics.</summary>
    public const string Platform = "Stavelin";

    /// <summary>The application at the second rewarded-video network: 24 lower-case hexadecimal digits.</summary>
    public const string SecondaryAdAppId = "5e2b7c90a14d3f68b0c9e1a7";

    /// <summary>The one rewarded placement at the second network.</summary>
    public const string SecondaryAdPlacement = "REWARDED1";

    /// <summary>The game's page in the app store, with its ten-character product identifier.</summary>
    public const string StoreLink = "https://store.zarvo.games/app/ZRV7HOOP24";

    /// <summary>Root addresses of two well-known public web servers over plain HTTP, asked for the time in this order.</summary>
    public const string FirstTimeServer = "http://www.google.com";

    public const string SecondTimeServer = "http://www.microsoft.com";

    /// <summary>
    /// A day no later than this build; a two-digit year in a date header is read against it until the game has
    /// heard the real time once.
    /// </summary>
    public static readonly DateTime BuildDate = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
}
