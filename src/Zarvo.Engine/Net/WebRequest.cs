using System.Net.Sockets;

namespace Zarvo.Engine;

/// <summary>
/// One HTTP GET that reads the status line and headers only; the body is never downloaded. Sent on the
/// thread pool and polled from the main thread (yield it from a routine). Failures never throw: they end
/// the request with <see cref="IsNetworkError"/> or <see cref="IsHttpError"/> set and a short <see cref="Error"/>.
/// </summary>
public sealed class WebRequest : IPendingOperation, IDisposable
{
    private static int _inFlight;

    private readonly object _gate = new();
    private readonly CancellationTokenSource _abort = new();
    private WebResult? _result;
    private bool _sent;
    private bool _counted;
    private bool _disposed;

    private WebRequest(string url) => Url = url;

    /// <summary>A GET for the URL; nothing is sent until <see cref="Send"/>.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    /// <summary>
    /// Requests sent to the network and not yet done, across the process. A host that steps frames faster than real
    /// time (tests, soak runs) waits for this to reach zero so every answer lands in the frame after its request.
    /// </summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    public string Url { get; }

    /// <summary>Limit for the whole request, redirects included, in seconds; zero or less means none. Read on send.</summary>
    public float Timeout { get; set; } = 10f;

    /// <summary>Limit for opening each connection, in seconds; zero or less means none. Read on send.</summary>
    public float ConnectTimeout { get; set; } = 5f;

    /// <summary>How many redirects are followed; 0 makes a redirect the response itself. Read on send.</summary>
    public int MaxRedirects
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    } = 5;

    public bool IsDone => Volatile.Read(ref _result) is not null;

    /// <summary>No usable response: bad URL, DNS, refused or reset connection, time limit, too many redirects, aborted.</summary>
    public bool IsNetworkError => Volatile.Read(ref _result)?.IsNetworkError ?? false;

    /// <summary>A response arrived with a status of 400 or more.</summary>
    public bool IsHttpError => Volatile.Read(ref _result)?.IsHttpError ?? false;

    /// <summary>The status of the last response; 0 while running or when none arrived.</summary>
    public int ResponseCode => Volatile.Read(ref _result)?.ResponseCode ?? 0;

    public string? Error => Volatile.Read(ref _result)?.Error;

    /// <summary>Response headers by name, any case; a header sent more than once is joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders =>
        Volatile.Read(ref _result)?.Headers ?? WebResult.NoHeaders;

    /// <summary>The header's text as received, or null when the response had none (or has not arrived).</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Volatile.Read(ref _result) is { } result && result.Headers.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>Starts the request in the background and returns at once, so a routine can yield the result.</summary>
    public WebRequest Send()
    {
        Limits limits;
        Uri uri;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_sent) throw new InvalidOperationException($"The request for '{UrlText.WithoutUserInfo(Url)}' was already sent.");
            _sent = true;
            if (IsDone) return this; // aborted before it was sent
            if (!TryParseWebUrl(Url, out uri, out var problem))
            {
                Complete(WebResult.Failure(problem));
                return this;
            }
            limits = new Limits(Seconds(Timeout), Seconds(ConnectTimeout), MaxRedirects);
            Interlocked.Increment(ref _inFlight);
            Volatile.Write(ref _counted, true);
        }
        _ = Task.Run(() => RunAsync(uri, limits));
        return this;
    }

    /// <summary>Stops a running request; it ends at once as a network error "aborted". Does nothing once done.</summary>
    public void Abort()
    {
        Complete(WebResult.Aborted);
        _abort.Cancel();
    }

    public void Dispose()
    {
        lock (_gate) _disposed = true;
        Abort();
    }

    // The first ending wins: a late answer after Abort is dropped.
    private void Complete(WebResult result)
    {
        if (Interlocked.CompareExchange(ref _result, result, null) is null && Volatile.Read(ref _counted))
            Interlocked.Decrement(ref _inFlight);
    }

    private async Task RunAsync(Uri uri, Limits limits)
    {
        WebResult result;
        using var deadline = new CancellationTokenSource();
        if (limits.Whole > TimeSpan.Zero) deadline.CancelAfter(limits.Whole);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, deadline.Token);
        try
        {
            result = await FetchAsync(uri, limits, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            result = WebResult.Aborted;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            result = WebResult.Failure($"timed out after {limits.Whole.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            result = WebResult.Failure(Describe(ex, uri));
        }
        Complete(result);
    }

    private static async Task<WebResult> FetchAsync(Uri uri, Limits limits, CancellationToken token)
    {
        var current = uri;
        for (var followed = 0; ; followed++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, current);
            HttpTransport.SetConnectLimit(message, limits.Connect);
            HttpResponseMessage response;
            try
            {
                response = await HttpTransport.Client
                    .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
                    .ConfigureAwait(false);
            }
            catch (HttpRequestException ex) when (!token.IsCancellationRequested)
            {
                return WebResult.Failure(Describe(ex, current));
            }

            // Disposing without reading leaves the body on the wire; that connection is simply not reused.
            using (response)
            {
                if (limits.Redirects == 0 || !TryGetRedirect(response, current, out var next))
                    return WebResult.FromResponse(response);
                if (followed >= limits.Redirects)
                    return WebResult.TooManyRedirects(response, limits.Redirects);
                if (!IsWebScheme(next))
                    return WebResult.Failure($"redirected to an unsupported URL '{Clip(next.OriginalString)}'");
                current = next;
            }
        }
    }

    private static bool TryGetRedirect(HttpResponseMessage response, Uri from, out Uri next)
    {
        next = from;
        var code = (int)response.StatusCode;
        if (code is not (301 or 302 or 303 or 307 or 308)) return false;
        if (!response.Headers.NonValidated.TryGetValues("Location", out var values)) return false;
        var location = values.ToString().Trim();
        // A redirect we cannot read is handed back as the response rather than guessed at.
        if (location.Length == 0 || !Uri.TryCreate(from, location, out var target)) return false;
        next = target;
        return true;
    }

    private static bool TryParseWebUrl(string url, out Uri uri, out string problem)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            problem = "no URL given";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            problem = $"not an absolute URL: '{Clip(UrlText.WithoutUserInfo(url))}'";
            return false;
        }
        if (!IsWebScheme(parsed))
        {
            // On Unix a path such as "/index.html" parses as a file URL; it is refused here too.
            problem = $"only http and https URLs can be requested, not {parsed.Scheme}: '{Clip(UrlText.WithoutUserInfo(url))}'";
            return false;
        }
        if (parsed.Host.Length == 0)
        {
            problem = $"no host in URL '{Clip(UrlText.WithoutUserInfo(url))}'";
            return false;
        }
        uri = parsed;
        problem = "";
        return true;
    }

    private static bool IsWebScheme(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string Describe(Exception ex, Uri uri)
    {
        var where = $"{uri.Host}:{uri.Port}";
        for (var inner = ex; inner is not null; inner = inner.InnerException)
        {
            switch (inner)
            {
                case TimeoutException:
                    return inner.Message;
                case SocketException socket:
                    return socket.SocketErrorCode switch
                    {
                        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => $"could not resolve host '{uri.Host}'",
                        SocketError.ConnectionRefused => $"connection refused by {where}",
                        SocketError.ConnectionReset => $"connection reset by {where}",
                        SocketError.TimedOut => $"connect to {where} timed out",
                        SocketError.NetworkUnreachable or SocketError.HostUnreachable => $"{where} is unreachable",
                        _ => $"could not connect to {where} ({socket.SocketErrorCode})",
                    };
            }
        }
        if (ex is HttpRequestException http)
        {
            return http.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => $"could not resolve host '{uri.Host}'",
                HttpRequestError.ConnectionError => $"could not connect to {where}",
                HttpRequestError.SecureConnectionError => $"secure connection to {where} failed",
                HttpRequestError.ResponseEnded => $"{where} closed the connection before answering",
                HttpRequestError.InvalidResponse => $"invalid response from {where}",
                _ => http.Message,
            };
        }
        return $"{ex.GetType().Name}: {ex.Message}";
    }

    private static string Clip(string text) => text.Length <= 120 ? text : text[..117] + "...";

    private static TimeSpan Seconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f
            ? TimeSpan.FromMilliseconds(Math.Min(seconds * 1000.0, int.MaxValue))
            : TimeSpan.Zero;

    private readonly record struct Limits(TimeSpan Whole, TimeSpan Connect, int Redirects);
}
