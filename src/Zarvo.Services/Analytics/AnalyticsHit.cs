using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvo.Services.Analytics;

/// <summary>
/// One recorded hit, as it is written to the hit log and the outbox: one JSON object per line.
/// Fields a hit type does not use stay null and are still written, so every line has the same shape.
/// </summary>
internal sealed record AnalyticsHit
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new JsonStringEnumConverter<AnalyticsHitType>(JsonNamingPolicy.SnakeCaseLower, allowIntegerValues: false) },
        TypeInfoResolver = AnalyticsJson.Default,
    };

    public const int IdLength = 32;

    /// <summary>
    /// Made once for the hit and sent with every try, so a collector can drop a repeat of a batch it took (a kill
    /// between the send and the outbox's rewrite can repeat one). Lines of older builds have none; see FromJsonLine.
    /// </summary>
    public string? Id { get; init; }

    public required AnalyticsHitType Type { get; init; }

    public string? Category { get; init; }

    public string? Action { get; init; }

    public string? Label { get; init; }

    public long? Value { get; init; }

    /// <summary>Timings only, in milliseconds.</summary>
    public long? Interval { get; init; }

    /// <summary>Timings only: the timing's name.</summary>
    public string? Name { get; init; }

    public string? Screen { get; init; }

    public required string Version { get; init; }

    public required string Client { get; init; }

    public required int Session { get; init; }

    /// <summary>When the hit was logged, UTC.</summary>
    public required DateTime Time { get; init; }

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdLength / 2));

    public string ToJsonLine() => JsonSerializer.Serialize(this, AnalyticsJson.Info<AnalyticsHit>());

    /// <summary>
    /// Reads one line back; null when the line is not a whole hit. A line without an id (an older build's) gets
    /// one made from its text, the same on every reading.
    /// </summary>
    public static AnalyticsHit? FromJsonLine(string line)
    {
        AnalyticsHit? hit;
        try
        {
            hit = JsonSerializer.Deserialize(line, AnalyticsJson.Info<AnalyticsHit>());
        }
        catch (JsonException)
        {
            return null;
        }
        if (hit is null || hit.Id is { Length: IdLength })
            return hit;
        return hit with { Id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(line)).AsSpan(0, IdLength / 2)) };
    }
}
