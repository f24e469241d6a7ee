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

    public string ToJsonLine() => JsonSerializer.Serialize(this, AnalyticsJson.Info<AnalyticsHit>());

    /// <summary>Reads one line back; null when the line is not a whole hit.</summary>
    public static AnalyticsHit? FromJsonLine(string line)
    {
        try
        {
            return JsonSerializer.Deserialize(line, AnalyticsJson.Info<AnalyticsHit>());
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
