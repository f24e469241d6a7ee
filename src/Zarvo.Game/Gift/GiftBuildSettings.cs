using Zarvo.Game.Frame;

namespace Zarvo.Game.Gift;

/// <summary>Where the game reads the time of day from: the build's identity, under the names the gift code uses.</summary>
public static class GiftBuildSettings
{
    public const string FirstTimeServer = BuildIdentity.FirstTimeServer;

    public const string SecondTimeServer = BuildIdentity.SecondTimeServer;

    public static readonly DateTime BuildDate = BuildIdentity.BuildDate;
}
