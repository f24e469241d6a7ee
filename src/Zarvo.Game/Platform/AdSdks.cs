namespace Zarvo.Game.Platform;

/// <summary>
/// The two advertising SDKs of this run, installed by the scene from the host's services before anything asks
/// for them. Either may be absent (a build without that network): the game then finds no ads there.
/// </summary>
public static class AdSdks
{
    public static IPrimaryAdSdk? Primary { get; set; }

    public static ISecondaryAdSdk? Secondary { get; set; }
}
