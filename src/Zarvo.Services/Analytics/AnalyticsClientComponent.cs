using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Services.Analytics;

/// <summary>
/// The analytics client as a scene object. Authored on a template with the service's settings; every clone makes
/// its own <see cref="AnalyticsClient"/> at its creation, in <see cref="Application.DataPath"/>, and disposes it on
/// quit or destruction, which writes out whatever is still queued. Calls before the client exists, or after it is
/// gone, are dropped.
/// </summary>
public sealed class AnalyticsClientComponent : Behaviour, IAnalyticsClient
{
    /// <summary>The collector's bulk tracking URL; empty keeps the hits in the data folder only.</summary>
    public string collectorUrl = "";

    public int siteId = 1;

    public int maxQueuedHits = 1000;

    public int batchSize = 50;

    /// <summary>Seconds a send may take before it is given up; 0 keeps the client's own limit.</summary>
    public float requestTimeout;

    /// <summary>The version reported with every hit; set on the template so that clones start with it.</summary>
    public string appVersion = "";

    [NonSerialized] private AnalyticsClient? _client;

    /// <summary>The running client, or null before creation, after shutdown and when it could not start.</summary>
    public AnalyticsClient? Client => _client;

    public void SetAppVersion(string version)
    {
        appVersion = version ?? "";
        _client?.SetAppVersion(appVersion);
    }

    public void LogEvent(string category, string action, string label, long value) => _client?.LogEvent(category, action, label, value);

    public void LogTiming(string category, long intervalMilliseconds, string timingName, string label) =>
        _client?.LogTiming(category, intervalMilliseconds, timingName, label);

    public void LogScreen(string screenName) => _client?.LogScreen(screenName);

    public void StartSession() => _client?.StartSession();

    public void StopSession() => _client?.StopSession();

    public void Dispatch() => _client?.Dispatch();

    protected override void Awake()
    {
        if (string.IsNullOrWhiteSpace(Application.DataPath))
        {
            Log.Error("Analytics: no data folder is set; analytics hits are dropped");
            return;
        }

        var settings = new AnalyticsClientSettings(Application.DataPath)
        {
            CollectorUrl = CollectorOrNull(),
            SiteId = siteId,
            MaxQueuedHits = maxQueuedHits,
            BatchSize = batchSize,
        };
        if (requestTimeout > 0f) settings = settings with { RequestTimeout = TimeSpan.FromSeconds(requestTimeout) };
        try
        {
            _client = new AnalyticsClient(settings);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Analytics: the client settings are not usable ({e.Message}); analytics hits are dropped");
            return;
        }
        _client.SetAppVersion(appVersion);
    }

    protected override void OnApplicationQuit() => Shutdown();

    protected override void OnDestroy() => Shutdown();

    private Uri? CollectorOrNull()
    {
        if (string.IsNullOrWhiteSpace(collectorUrl)) return null;
        if (Uri.TryCreate(collectorUrl, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps))
            return url;
        Log.Warning($"Analytics: the collector URL '{UrlText.WithoutUserInfo(collectorUrl)}' is not an http or https URL; hits stay in the data folder");
        return null;
    }

    private void Shutdown()
    {
        var client = _client;
        _client = null;
        client?.Dispose();
    }
}
