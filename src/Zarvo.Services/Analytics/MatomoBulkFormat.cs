using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zarvo.Services.Analytics;

/// <summary>
/// Turns hits into a Matomo bulk tracking body: {"requests":["?idsite=..&amp;rec=1&amp;..", ...]}.
/// Every hit carries the visitor id (_id), the session count (_idvc), its own time (cdt, Unix seconds)
/// the application version in custom dimension 1 and its own id (hit_id), the same on every try, by which a
/// collector can drop a repeat. Events map to e_c/e_a/e_n/e_v and screens to
/// action_name. Timings become events of category "timing" with the action "{category}/{name}", the label
/// as the event name and the interval in milliseconds as the value. Session starts and ends become
/// events of category "session"; a start also opens a new visit.
/// </summary>
internal static class MatomoBulkFormat
{
    public const string TimingCategory = "timing";
    public const string SessionCategory = "session";
    public const string VersionDimension = "dimension1";
    public const string HitIdParameter = "hit_id";

    public static string BuildBody(IReadOnlyList<AnalyticsHit> hits, int siteId)
    {
        using var body = new MemoryStream();
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteStartArray("requests");
            foreach (var hit in hits)
                json.WriteStringValue(BuildQuery(hit, siteId));
            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(body.ToArray());
    }

    public static string BuildQuery(AnalyticsHit hit, int siteId)
    {
        var query = new StringBuilder("?idsite=").Append(siteId.ToString(CultureInfo.InvariantCulture)).Append("&rec=1&apiv=1");
        Add(query, "_id", hit.Client);
        Add(query, "_idvc", hit.Session.ToString(CultureInfo.InvariantCulture));
        Add(query, "cdt", new DateTimeOffset(DateTime.SpecifyKind(hit.Time, DateTimeKind.Utc)).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        Add(query, VersionDimension, hit.Version);
        Add(query, HitIdParameter, hit.Id);
        switch (hit.Type)
        {
            case AnalyticsHitType.Event:
                AddEvent(query, hit.Category, hit.Action, hit.Label, hit.Value ?? 0);
                break;
            case AnalyticsHitType.Timing:
                AddEvent(query, TimingCategory, $"{hit.Category}/{hit.Name}", hit.Label, hit.Interval ?? 0);
                break;
            case AnalyticsHitType.Screen:
                Add(query, "action_name", hit.Screen);
                break;
            case AnalyticsHitType.SessionStart:
                query.Append("&new_visit=1");
                AddEvent(query, SessionCategory, "start", null, null);
                break;
            case AnalyticsHitType.SessionEnd:
                AddEvent(query, SessionCategory, "end", null, null);
                break;
        }

        return query.ToString();
    }

    private static void AddEvent(StringBuilder query, string? category, string? action, string? name, long? value)
    {
        Add(query, "e_c", category);
        Add(query, "e_a", action);
        if (!string.IsNullOrEmpty(name))
            Add(query, "e_n", name);
        if (value is { } v)
            Add(query, "e_v", v.ToString(CultureInfo.InvariantCulture));
    }

    private static void Add(StringBuilder query, string key, string? value) =>
        query.Append('&').Append(key).Append('=').Append(Uri.EscapeDataString(value ?? ""));
}
