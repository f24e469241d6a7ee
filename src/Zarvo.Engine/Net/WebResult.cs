using System.Collections.Frozen;
using System.Net.Http.Headers;

namespace Zarvo.Engine;

/// <summary>
/// How a web request ended, built whole before it is published, so a reader that sees it sees all of it.
/// </summary>
internal sealed class WebResult
{
    public static readonly FrozenDictionary<string, string> NoHeaders =
        new Dictionary<string, string>().ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static readonly WebResult Aborted = Failure("aborted");

    private WebResult(bool isNetworkError, int responseCode, string? error, FrozenDictionary<string, string> headers)
    {
        IsNetworkError = isNetworkError;
        ResponseCode = responseCode;
        Error = error;
        Headers = headers;
    }

    public bool IsNetworkError { get; }

    public int ResponseCode { get; }

    public string? Error { get; }

    public FrozenDictionary<string, string> Headers { get; }

    public bool IsHttpError => !IsNetworkError && ResponseCode >= 400;

    public static WebResult Failure(string error) => new(true, 0, error, NoHeaders);

    public static WebResult FromResponse(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        var error = code >= 400 ? $"HTTP {code} {response.ReasonPhrase}".TrimEnd() : null;
        return new WebResult(false, code, error, ReadHeaders(response));
    }

    /// <summary>A response did arrive, but it only sent us further than we were allowed to go.</summary>
    public static WebResult TooManyRedirects(HttpResponseMessage response, int limit) =>
        new(true, (int)response.StatusCode, $"too many redirects (more than {limit})", ReadHeaders(response));

    private static FrozenDictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        // The non-validated view gives the text as it arrived; the typed view would reformat or drop odd values.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers.NonValidated);
        Add(headers, response.Content.Headers.NonValidated);
        return headers.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);
    }

    private static void Add(Dictionary<string, string> into, HttpHeadersNonValidated from)
    {
        foreach (var (name, values) in from)
        {
            var text = values.ToString();
            into[name] = into.TryGetValue(name, out var earlier) ? earlier + ", " + text : text;
        }
    }
}
