using Zarvo.Engine;
using Zarvo.Game.Platform;
using Zarvo.Services.Ads;
using Zarvo.Services.Analytics;

namespace Zarvo.Desktop.Hosting;

/// <summary>The outside services as the desktop build has them: the stand-ins of Zarvo.Services.</summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    /// <summary>Where analytics batches go by default: nowhere, they stay in the data folder. A build setting.</summary>
    public const string DefaultAnalyticsCollectorUrl = "";

    /// <param name="ads">How the local ad network behaves; both ad SDKs share it.</param>
    /// <param name="timeServers">Where the internet time is read; null or empty keeps the build's servers.</param>
    /// <param name="analyticsUrl">The analytics collector; null keeps the build's.</param>
    /// <param name="requestTimeLimit">Seconds a time request or an analytics send may take; null keeps the build's.</param>
    public DesktopPlatformServices(AdsMode ads = AdsMode.Always, IReadOnlyList<string>? timeServers = null, string? analyticsUrl = null,
        float? requestTimeLimit = null)
    {
        RequestTimeLimit = requestTimeLimit;
        AnalyticsCollectorUrl = analyticsUrl ?? DefaultAnalyticsCollectorUrl;
        TimeServers = timeServers is { Count: > 0 } ? [.. timeServers] : null;
        AdNetwork = new LocalAdNetwork(LocalAdNetworkSettings.For(ads));
        PrimaryAdSdk = new LocalPrimaryAdSdk(AdNetwork);
        SecondaryAdSdk = new LocalSecondaryAdSdk(AdNetwork);
    }

    public LocalAdNetwork AdNetwork { get; }

    public string AnalyticsCollectorUrl { get; }

    public IPrimaryAdSdk PrimaryAdSdk { get; }

    public ISecondaryAdSdk SecondaryAdSdk { get; }

    public IReadOnlyList<string>? TimeServers { get; }

    public float? RequestTimeLimit { get; }

    // The local ad network's overlay is made with the scene rather than at the first video of the run.
    public void SceneBuilt() => AdNetwork.PrepareScreen();

    public GameObject CreateAnalyticsClientTemplate()
    {
        var template = GameObject.CreateTemplate("AnalyticsClient");
        var client = template.AddComponent<AnalyticsClientComponent>();
        client.collectorUrl = AnalyticsCollectorUrl;
        if (RequestTimeLimit is { } limit) client.requestTimeout = limit;
        return template;
    }
}
