using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The advertising networks of the run: installs the host's two SDKs and places the rewarded video manager,
/// which brings its two providers with it. Build it before anything can ask for a video.
/// </summary>
public static class AdsNetworksBuilder
{
    /// <summary>Seconds of real time a playing video may take to be reported before its request gives up.</summary>
    public const float TimeForVideoReport = 180f;

    public static RewardedVideoManager Build(IPlatformServices platform)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using var loading = scene.BeginLoad();
        AdSdks.Primary = platform.PrimaryAdSdk;
        AdSdks.Secondary = platform.SecondaryAdSdk;
        var manager = new GameObject(RewardedVideoManager.ObjectName).AddComponent<RewardedVideoManager>();
        manager.timeForVideoReport = TimeForVideoReport;
        return manager;
    }
}
