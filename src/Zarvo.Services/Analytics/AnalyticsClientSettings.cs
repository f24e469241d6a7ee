namespace Zarvo.Services.Analytics;

/// <summary>How an <see cref="AnalyticsClient"/> stores and sends its hits.</summary>
/// <param name="DataFolder">Where the hit log, the outbox and the installation's client id are kept.</param>
public sealed record AnalyticsClientSettings(string DataFolder)
{
    /// <summary>The collector's bulk tracking endpoint; null keeps hits in the data folder only.</summary>
    public Uri? CollectorUrl { get; init; }

    /// <summary>The collector's site id, sent with every hit.</summary>
    public int SiteId { get; init; } = 1;

    /// <summary>Most hits held at once, queued and unsent together; beyond it the oldest are dropped.</summary>
    public int MaxQueuedHits { get; init; } = 1000;

    /// <summary>Most hits in one request to the collector.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Wait before retrying after the first failed send; doubles with each further failure.</summary>
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How often the client hands over what was logged on its own, between the game's dispatches (which come when the
    /// window loses the focus): a player who plays for an hour without leaving the window is still reported. Zero
    /// or less: only on dispatch.
    /// </summary>
    public TimeSpan DispatchPeriod { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>The longest wait a collector's Retry-After (with a 429 or 503 answer) can ask for.</summary>
    public TimeSpan LongestRetryAfter { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>A send that has not been answered by then counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
