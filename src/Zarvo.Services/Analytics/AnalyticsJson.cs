using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zarvo.Services.Analytics;

/// <summary>
/// The analytics files' JSON, generated at build time: no reflection, so it works trimmed and compiled ahead of
/// time. The options match <see cref="AnalyticsHit.JsonOptions"/>, which uses this as its resolver.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(AnalyticsHit))]
[JsonSerializable(typeof(AnalyticsIdentity))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
    /// <summary>The type's JSON under <see cref="AnalyticsHit.JsonOptions"/> (its converters included).</summary>
    public static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Analytics.AnalyticsHit.JsonOptions.GetTypeInfo(typeof(T));
}
