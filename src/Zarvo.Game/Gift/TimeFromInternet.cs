using System.Collections;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Gift;

/// <summary>
/// A clock the player cannot move: read from the "date" header of an ordinary HTTP answer of a public web server,
/// then kept running with the scaled frame time. It has no value until a server has answered, and it is read again
/// whenever the application gets the focus back. Servers are asked in turn until one gives a usable date.
/// </summary>
public sealed class TimeFromInternet : SingletonBehaviour<TimeFromInternet>
{
    /// <summary>The servers of the build, in the order they are asked.</summary>
    public static readonly string[] PublicServers = [GiftBuildSettings.FirstTimeServer, GiftBuildSettings.SecondTimeServer];

    /// <summary>Seconds of local time gathered before they are added to the clock.</summary>
    public const double TimerUpdateThreshold = 0.2;

    /// <summary>Real seconds to wait after every server has failed once, before the first is asked again.</summary>
    public const double FirstRoundPause = 1.0;

    /// <summary>The pause doubles after each failed round up to this many real seconds.</summary>
    public const double LongestRoundPause = 60.0;

    /// <summary>The addresses asked, in order; the build's servers unless the host replaces them.</summary>
    public string[] servers = [.. PublicServers];

    /// <summary>Limit of one request, connection included, in seconds; a hanging server is given up after it.</summary>
    public float requestTimeout = 10f;

    /// <summary>Limit for opening the connection, in seconds.</summary>
    public float connectTimeout = 5f;

    /// <summary>
    /// Redirects followed. None by default: a redirect is an answer of the server itself and carries its date, so
    /// following it would only cost another round trip.
    /// </summary>
    public int maxRedirects;

    [NonSerialized] private DateTime _timeFromInternet;
    [NonSerialized] private double _deltaTimeOnClient;
    [NonSerialized] private State _state = State.Uninitialized;
    [NonSerialized] private WebRequest? _request;
    [NonSerialized] private int _lastRequestFrame = -1;
    [NonSerialized] private int _attempts;
    [NonSerialized] private bool _heardOnce;

    public enum State
    {
        Uninitialized = 0,
        WaitingForResponse = 1,
        Initialized = 2,
    }

    /// <summary>The internet time, or null while none is known (or no instance is registered).</summary>
    public static DateTime? CurrentTime =>
        instance is { _state: State.Initialized } clock ? clock._timeFromInternet : null;

    public State CurrentState => _state;

    /// <summary>Requests sent since creation.</summary>
    public int Attempts => _attempts;

    /// <summary>The routine that fetches the time; the component starts it itself.</summary>
    public IEnumerator GetInternetTime()
    {
        if (servers is not { Length: > 0 })
        {
            Log.Error("TimeFromInternet: no time server is set; the internet time stays unknown");
            yield break;
        }
        var warned = new bool[servers.Length];
        var i = 0;
        var pause = FirstRoundPause;
        while (true)
        {
            if (i >= servers.Length)
            {
                // Every server failed: without a pause a machine whose requests fail at once (no name service, say)
                // would send one a frame for as long as it is offline.
                i = 0;
                var resumeAt = Time.RealtimeAsDouble + pause;
                pause = Math.Min(pause * 2.0, LongestRoundPause);
                while (Time.RealtimeAsDouble < resumeAt) yield return null;
            }
            var url = servers[i];
            // A server on this machine needs no internet.
            while (!IsLocal(url) && Network.Reachability == NetworkReachability.NotReachable) yield return null;
            // A server that fails at once must not turn this loop into a flood of requests.
            if (Time.FrameCount == _lastRequestFrame) yield return null;

            var request = WebRequest.Get(url);
            request.Timeout = requestTimeout;
            request.ConnectTimeout = connectTimeout;
            request.MaxRedirects = Math.Max(0, maxRedirects);
            _request = request;
            _lastRequestFrame = Time.FrameCount;
            _attempts++;
            request.Send();
            yield return request;

            var problem = Check(request, out var date);
            request.Dispose();
            _request = null;
            if (problem is null)
            {
                _timeFromInternet = date;
                _state = State.Initialized;
                _deltaTimeOnClient = 0;
                _heardOnce = true;
                Log.Info($"TimeFromInternet: {date:yyyy-MM-dd HH:mm:ss} UTC from {UrlText.WithoutUserInfo(url)}");
                yield break;
            }
            // Once per server and fetch: a long outage must not fill the log.
            if (!warned[i])
            {
                warned[i] = true;
                Log.Warning($"TimeFromInternet: no time from {UrlText.WithoutUserInfo(url)} ({problem}); asking the next server");
            }
            i++;
        }
    }

    protected override void Update()
    {
        switch (_state)
        {
            case State.Initialized:
                _deltaTimeOnClient += Time.DeltaTime;
                if (_deltaTimeOnClient > TimerUpdateThreshold)
                {
                    _timeFromInternet = Advance(_timeFromInternet, _deltaTimeOnClient);
                    _deltaTimeOnClient = 0;
                }
                break;
            case State.Uninitialized:
                StopAllCoroutines();
                AbortRequest();
                _state = State.WaitingForResponse;
                StartCoroutine(GetInternetTime());
                break;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) _state = State.Uninitialized;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopAllCoroutines();
        AbortRequest();
        // The fetch stopped with the object; it starts again when the object comes back.
        if (_state == State.WaitingForResponse) _state = State.Uninitialized;
    }

    protected override void OnDestroy() => AbortRequest();

    private string? Check(WebRequest request, out DateTime date)
    {
        date = default;
        if (request.IsNetworkError || request.IsHttpError) return request.Error ?? "the request failed";
        var header = request.GetResponseHeader("date");
        if (header is null) return "no date header";
        // The two-digit year of the oldest form is read against the best idea of "now" there is.
        var reference = _heardOnce ? _timeFromInternet : GiftBuildSettings.BuildDate;
        if (!HttpDate.TryParse(header, reference, out date)) return $"unreadable date header '{Clip(header)}'";
        return Implausible(date);
    }

    // A lying or broken clock must not give gifts at once nor hold them back for good: such a date is refused.
    private string? Implausible(DateTime date)
    {
        var shown = date.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        if (date < GiftBuildSettings.BuildDate) return $"the date {shown} is before this build was made";
        if (date > GiftBuildSettings.LatestPlausibleDate) return $"the date {shown} is implausibly far in the future";
        if (!_heardOnce) return null;
        var known = _timeFromInternet;
        if (date < known - GiftBuildSettings.LongestStepBack)
            return $"the date {shown} is implausibly far before the last good answer ({known:yyyy-MM-dd HH:mm:ss})";
        if (date - known > GiftBuildSettings.LongestStepAhead)
            return $"the date {shown} is implausibly far after the last good answer ({known:yyyy-MM-dd HH:mm:ss})";
        return null;
    }

    private void AbortRequest()
    {
        _request?.Dispose();
        _request = null;
    }

    private static DateTime Advance(DateTime time, double seconds)
    {
        var ticks = (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        return ticks >= DateTime.MaxValue.Ticks - time.Ticks ? new DateTime(DateTime.MaxValue.Ticks, DateTimeKind.Utc) : time.AddTicks(ticks);
    }

    private static bool IsLocal(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    private static string Clip(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
