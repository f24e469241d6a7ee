using Zarvo.Engine;
using Zarvo.Game.Platform;
using Zarvo.Services.Ads;
using Zarvo.Services.Analytics;

namespace Zarvo.Desktop.Hosting;

/// <summary>The outside services as the desktop build has them: the stand-ins of Zarvo.Services.</summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    /// <summary>Where analytics batches go; empty keeps them in the data folder only. A build setting.</summary>
    public const string AnalyticsCollectorUrl = "";

    /// <param name="ads">How the local ad network behaves; both ad SDKs share it.</param>
    /// <param name="timeServers">Where the internet time is read; null or empty keeps the build's servers.</param>
    public DesktopPlatformServices(AdsMode ads = AdsMode.Always, IReadOnlyList<string>? timeServers = null)
    {
        TimeServers = timeServers is { Count: > 0 } ? [.. timeServers] : null;
        AdNetwork = new LocalAdNetwork(LocalAdNetworkSettings.For(ads));
        PrimaryAdSdk = new LocalPrimaryAdSdk(AdNetwork);
        SecondaryAdSdk = new LocalSecondaryAdSdk(AdNetwork);
    }

    public LocalAdNetwork AdNetwork { get; }

    public IPrimaryAdSdk PrimaryAdSdk { get; }

    public ISecondaryAdSdk SecondaryAdSdk { get; }

    public IReadOnlyList<string>? TimeServers { get; }

    public GameObject CreateAnalyticsClientTemplate()
    {
        var template = GameObject.CreateTemplate("AnalyticsClient");
        var client = template.AddComponent<AnalyticsClientComponent>();
        client.collectorUrl = AnalyticsCollectorUrl;
        return template;
    }
}
