namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>One request the loopback collector received, and how it answered.</summary>
public sealed record CollectorRequest(string Method, string? ContentType, string Body, CollectorBehaviour Answer)
{
    /// <summary>The tracking parameters of each hit in the bulk body, decoded.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Hits => HitLog.ParseBulkBody(Body);
}
