namespace Zarvo.Game.Ads;

/// <summary>How the game names itself towards the advertising networks; settings of the build.</summary>
public static class AdsBuildSettings
{
    /// <summary>The application at the second rewarded-video network: 24 lower-case hexadecimal digits.</summary>
    public const string SecondaryAppId = "5e2b7c90a14d3f68b0c9e1a7";

    /// <summary>The one rewarded placement at the second network.</summary>
    public const string SecondaryPlacement = "REWARDED1";
}
