using System.Text;
using System.Text.Json;

namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>Reads what the client wrote and sent, the way an outside reader would.</summary>
public static class HitLog
{
    /// <summary>The complete lines of a JSON-lines file, parsed; a line still being written is left out.</summary>
    public static IReadOnlyList<JsonElement> ReadLines(string path)
    {
        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text = new StreamReader(stream, Encoding.UTF8).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return [];
        }

        var complete = text[..(text.LastIndexOf('\n') + 1)];
        return complete.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .ToList();
    }

    /// <summary>The labels of the event hits in a JSON-lines file, in order.</summary>
    public static IReadOnlyList<string?> EventLabels(string path) =>
        ReadLines(path).Where(h => h.GetProperty("type").GetString() == "event").Select(h => h.GetProperty("label").GetString()).ToList();

    public static IReadOnlyList<IReadOnlyDictionary<string, string>> ParseBulkBody(string body)
    {
        using var document = JsonDocument.Parse(body);
        return document.RootElement.GetProperty("requests").EnumerateArray()
            .Select(request => ParseQuery(request.GetString()!))
            .ToList();
    }

    /// <summary>Decodes "?a=1&amp;b=x%20y"; a key given twice fails, so a stray unencoded '&amp;' or '=' shows.</summary>
    public static IReadOnlyDictionary<string, string> ParseQuery(string query)
    {
        Assert.StartsWith("?", query);
        var parameters = new Dictionary<string, string>();
        foreach (var pair in query[1..].Split('&'))
        {
            var parts = pair.Split('=');
            Assert.True(parts.Length == 2, $"'{pair}' in {query} is not one key=value pair");
            parameters.Add(Uri.UnescapeDataString(parts[0]), Uri.UnescapeDataString(parts[1]));
        }

        return parameters;
    }
}
