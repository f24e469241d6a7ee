using System.Text.Json.Serialization;

namespace Zarvo.Services.Analytics;

/// <summary>What the installation keeps between runs: its client id and how many sessions it has started.</summary>
internal sealed record AnalyticsIdentity(string Client, int Session)
{
    public const int ClientIdLength = 16;

    // Worked out from the data, so never stored with it.
    [JsonIgnore]
    public bool IsValid => Session >= 0 && Client is { Length: ClientIdLength } && Client.All(Uri.IsHexDigit);
}
