using Zarvo.Engine;

namespace Zarvo.Game.Platform;

/// <summary>
/// What the scene builders need from the outside services, filled by the host. Game code never references the
/// services' own assembly.
/// </summary>
public interface IPlatformServices
{
    /// <summary>
    /// A new template object (outside the scene) carrying a component that implements <see cref="IAnalyticsClient"/>,
    /// authored with the service's settings. The statistics provider clones it at its creation.
    /// </summary>
    GameObject CreateAnalyticsClientTemplate();

    /// <summary>The main advertising SDK (banner and interstitial videos); null when the build has none.</summary>
    IPrimaryAdSdk? PrimaryAdSdk => null;

    /// <summary>The second rewarded-video SDK; null when the build has none.</summary>
    ISecondaryAdSdk? SecondaryAdSdk => null;

    /// <summary>The web servers the internet time is read from, in order; null keeps the build's own two.</summary>
    IReadOnlyList<string>? TimeServers => null;

    /// <summary>Seconds a time request may take before it is given up; null keeps the build's limit.</summary>
    float? RequestTimeLimit => null;

    /// <summary>
    /// The scene is built: the services make now what they show in it later (an ad overlay, say), so that their first
    /// use in play makes no objects.
    /// </summary>
    void SceneBuilt()
    {
    }
}
