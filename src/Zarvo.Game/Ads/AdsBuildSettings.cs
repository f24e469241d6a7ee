using Zarvo.Game.Frame;

namespace Zarvo.Game.Ads;

/// <summary>How the game names itself towards the advertising networks: the build's identity, under the ads' names.</summary>
public static class AdsBuildSettings
{
    public const string SecondaryAppId = BuildIdentity.SecondaryAdAppId;

    public const string SecondaryPlacement = BuildIdentity.SecondaryAdPlacement;
}
