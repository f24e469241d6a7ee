using System.Security.Cryptography;
using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Services.Analytics;

/// <summary>
/// Queues hits in memory on the caller's thread; a background task appends dispatched hits to
/// <see cref="LogFileName"/>, keeps the unsent ones in <see cref="OutboxFileName"/> and, with a collector
/// set, posts them in batches until the collector accepts them. A failed send keeps its batch and retries
/// with a doubling wait. Hits queued, not yet written or not yet sent together never exceed the settings'
/// MaxQueuedHits: the oldest are dropped first.
/// </summary>
public sealed partial class AnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string LogFileName = "analytics.jsonl";
    public const string OutboxFileName = "analytics-outbox.jsonl";
    public const string IdentityFileName = "analytics-client.json";

    private const int PendingRoomLimit = 4096;

    private readonly AnalyticsClientSettings _settings;
    private readonly TimeProvider _time;
    private readonly AnalyticsStorage _storage;
    private readonly string _clientId;

    // Everything below is shared with the background task and guarded by _gate.
    private readonly object _gate = new();
    // Hits logged since the last hand-over, kept as plain values: logging one makes no object on the caller's thread.
    private readonly Queue<PendingHit> _pending;
    private readonly Queue<AnalyticsHit> _outbox = new();
    private readonly Queue<AnalyticsHit> _unlogged = new();
    private int _session;
    private string _version = "";
    private int _dropped;
    private bool _identityDirty;
    private bool _outboxDirty;
    private bool _disposed;

    public AnalyticsClient(AnalyticsClientSettings settings, TimeProvider? timeProvider = null)
    {
        Validate(settings);
        _settings = settings;
        _time = timeProvider ?? TimeProvider.System;
        _storage = new AnalyticsStorage(settings.DataFolder);
        // Room for a full queue up front, so logging never grows it; a huge limit still grows on demand instead.
        _pending = new Queue<PendingHit>(Math.Min(settings.MaxQueuedHits, PendingRoomLimit));

        if (_storage.LoadIdentity() is { } identity)
        {
            _clientId = identity.Client;
            _session = identity.Session;
        }
        else
        {
            _clientId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(AnalyticsIdentity.ClientIdLength / 2));
            _identityDirty = true;
        }

        // Without a collector the outbox file is left alone for a later run that has one.
        if (settings.CollectorUrl is not null)
        {
            foreach (var hit in _storage.LoadOutbox())
                _outbox.Enqueue(hit);
            var excess = _outbox.Count - settings.MaxQueuedHits;
            if (excess > 0)
            {
                for (var i = 0; i < excess; i++)
                    _outbox.Dequeue();
                _outboxDirty = true;
                Log.Warning($"Analytics: the outbox held more than {settings.MaxQueuedHits} hits; dropped the {excess} oldest.");
            }
        }

        _sender = Task.Run(() => RunSenderAsync(_stop.Token));
    }

    /// <summary>This installation's client id: 16 hexadecimal digits, made once and kept in the data folder.</summary>
    public string ClientId => _clientId;

    public void SetAppVersion(string version)
    {
        lock (_gate) _version = version ?? "";
    }

    public void LogEvent(string category, string action, string label, long value) =>
        Enqueue(AnalyticsHitType.Event, category: category, action: action, label: label, value: value);

    public void LogTiming(string category, long intervalMilliseconds, string timingName, string label) =>
        Enqueue(AnalyticsHitType.Timing, category: category, label: label, interval: intervalMilliseconds, name: timingName);

    public void LogScreen(string screenName) => Enqueue(AnalyticsHitType.Screen, screen: screenName);

    /// <summary>Counts a new session (kept across runs) and records its start.</summary>
    public void StartSession()
    {
        bool counted;
        lock (_gate)
        {
            counted = !_disposed;
            if (counted)
            {
                // Saturates: a wrapped count would read as damaged and cost the installation its client id.
                if (_session < int.MaxValue)
                    _session++;
                _identityDirty = true;
            }
        }

        Enqueue(AnalyticsHitType.SessionStart);
        if (counted)
            _wake.Release();
    }

    public void StopSession() => Enqueue(AnalyticsHitType.SessionEnd);

    public void Dispatch()
    {
        if (HandOver())
            _wake.Release();
    }

    // What a dispatch does, also on the sender's own period: false once the client is disposed.
    private bool HandOver()
    {
        int dropped;
        lock (_gate)
        {
            if (_disposed)
                return false;
            HandOverPending();
            dropped = TakeDropped();
        }

        ReportDropped(dropped);
        return true;
    }

    /// <summary>Hands over what is still queued, stops the sender and writes the outbox; unsent hits wait for the next run.</summary>
    public void Dispose()
    {
        int dropped;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            HandOverPending();
            dropped = TakeDropped();
        }

        ReportDropped(dropped);
        _stop.Cancel();
        var stopped = _sender.Wait(_senderStopTimeout);
        WriteFiles();
        if (!stopped)
        {
            Log.Warning("Analytics: the sender did not stop in time; it is left to finish on its own.");
            return;
        }

        _http.Dispose();
        _stop.Dispose();
    }

    private void Enqueue(
        AnalyticsHitType type,
        string? category = null,
        string? action = null,
        string? label = null,
        long? value = null,
        long? interval = null,
        string? name = null,
        string? screen = null)
    {
        var time = _time.GetUtcNow().UtcDateTime;
        lock (_gate)
        {
            if (_disposed)
            {
                Log.Error($"Analytics: a {type} hit was logged after the client was disposed; it is dropped.");
                return;
            }

            if (HeldCount >= _settings.MaxQueuedHits)
                DropOldest();
            _pending.Enqueue(new PendingHit(type, category, action, label, value, interval, name, screen, _version, _session, time));
        }
    }

    // Called under _gate. Dispatched hits wait in two queues, for the hit log and for the collector. Both get
    // every dispatched hit at the back and lose theirs at the front, so each is a tail of the same stream: the
    // longer one holds every waiting hit, and its front is the oldest hit held.
    private int HeldCount => _pending.Count + Math.Max(_outbox.Count, _unlogged.Count);

    private void DropOldest()
    {
        if (_outbox.Count == 0 && _unlogged.Count == 0)
        {
            _pending.Dequeue();
        }
        else
        {
            var (longer, other) = _outbox.Count >= _unlogged.Count ? (_outbox, _unlogged) : (_unlogged, _outbox);
            var oldest = longer.Dequeue();
            var inBoth = other.TryPeek(out var front) && ReferenceEquals(front, oldest);
            if (inBoth)
                other.Dequeue();
            if (inBoth || ReferenceEquals(longer, _outbox))
                _outboxDirty = true;
        }

        _dropped++;
    }

    // Called under _gate.
    private int TakeDropped()
    {
        var dropped = _dropped;
        _dropped = 0;
        return dropped;
    }

    private static void ReportDropped(int dropped)
    {
        if (dropped > 0)
            Log.Warning($"Analytics: the hit queue was full; dropped the {dropped} oldest hits.");
    }

    // Called under _gate: queued hits become due for the hit log and, with a collector, for sending. Each gets its
    // id here, off the caller's thread, once and for good.
    private void HandOverPending()
    {
        var sending = _settings.CollectorUrl is not null;
        while (_pending.TryDequeue(out var pending))
        {
            var hit = pending.ToHit(_clientId);
            _unlogged.Enqueue(hit);
            if (sending)
            {
                _outbox.Enqueue(hit);
                _outboxDirty = true;
            }
        }
    }

    // A logged hit as the caller gave it, with the version, session and time of its logging. The client id never
    // changes, so it is added at the hand-over.
    private readonly record struct PendingHit(
        AnalyticsHitType Type,
        string? Category,
        string? Action,
        string? Label,
        long? Value,
        long? Interval,
        string? Name,
        string? Screen,
        string Version,
        int Session,
        DateTime Time)
    {
        public AnalyticsHit ToHit(string client)
        {
            // The interface takes non-null strings, but a null from a caller is kept as empty rather than lost.
            var isTiming = Type == AnalyticsHitType.Timing;
            var isEvent = Type == AnalyticsHitType.Event;
            return new AnalyticsHit
            {
                Id = AnalyticsHit.NewId(),
                Type = Type,
                Category = isEvent || isTiming ? Category ?? "" : null,
                Action = isEvent ? Action ?? "" : null,
                Label = isEvent || isTiming ? Label ?? "" : null,
                Value = Value,
                Interval = Interval,
                Name = isTiming ? Name ?? "" : null,
                Screen = Type == AnalyticsHitType.Screen ? Screen ?? "" : null,
                Version = Version,
                Client = client,
                Session = Session,
                Time = Time,
            };
        }
    }

    private static void Validate(AnalyticsClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrWhiteSpace(settings.DataFolder, nameof(settings.DataFolder));
        if (settings.CollectorUrl is { } url && !(url.IsAbsoluteUri && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)))
            throw new ArgumentException($"The collector URL must be an absolute http or https URL, not '{UrlText.WithoutUserInfo(url.ToString())}'.", nameof(settings.CollectorUrl));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.SiteId, nameof(settings.SiteId));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.MaxQueuedHits, nameof(settings.MaxQueuedHits));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.BatchSize, nameof(settings.BatchSize));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(settings.InitialBackoff, TimeSpan.Zero, nameof(settings.InitialBackoff));
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.MaxBackoff, settings.InitialBackoff, nameof(settings.MaxBackoff));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(settings.RequestTimeout, TimeSpan.Zero, nameof(settings.RequestTimeout));
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.LongestRetryAfter, TimeSpan.Zero, nameof(settings.LongestRetryAfter));
    }
}
