using System.Text;
using Zarvo.Engine;

namespace Zarvo.Services.Analytics;

// The background side: file writes and sends. Nothing here runs on the caller's thread except the final
// WriteFiles in Dispose.
public sealed partial class AnalyticsClient
{
    // Long enough for a file write in progress to finish; sends and waits stop as soon as _stop is cancelled.
    private static readonly TimeSpan _senderStopTimeout = TimeSpan.FromSeconds(2);

    private readonly CancellationTokenSource _stop = new();
    // Released by the caller whenever there is something new to write or send. Never disposed: it holds
    // no wait handle, and a late Release must not throw into the game.
    private readonly SemaphoreSlim _wake = new(0);
    // Our own time limit per request replaces the client's.
    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };
    // Serialises file writes between the sender and Dispose.
    private readonly object _fileGate = new();
    private readonly Task _sender;

    private async Task RunSenderAsync(CancellationToken stop)
    {
        try
        {
            await SendUntilStoppedAsync(stop).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A fault here is a bug of ours; hits stay queued and Dispose still writes them out.
            Log.Error($"Analytics: the sender stopped after an unexpected error: {e}");
        }
    }

    private async Task SendUntilStoppedAsync(CancellationToken stop)
    {
        Task? wake = null;
        Task? retryWait = null;
        Task? period = null;
        var backoff = _settings.InitialBackoff;
        var failedAttempts = 0;
        var shownCollector = _settings.CollectorUrl is { } url ? UrlText.WithoutUserInfo(url.ToString()) : "";
        while (!stop.IsCancellationRequested)
        {
            WriteFiles();

            if (_settings.CollectorUrl is { } collector && retryWait is not { IsCompleted: false })
            {
                retryWait = null;
                var batch = TakeBatch();
                if (batch.Length > 0)
                {
                    var (failure, retryAfter) = await SendAsync(collector, batch, stop).ConfigureAwait(false);
                    if (failure is null)
                    {
                        // Taken off first, even when stopping: a batch the collector confirmed is never sent again.
                        RemoveSent(batch);
                        if (stop.IsCancellationRequested)
                            break;
                        if (failedAttempts > 0)
                            Log.Info($"Analytics: {shownCollector} accepts hits again after {failedAttempts} failed attempt(s).");
                        failedAttempts = 0;
                        backoff = _settings.InitialBackoff;
                        continue;
                    }
                    if (stop.IsCancellationRequested)
                        break;

                    // The collector's own wait, when it names one, instead of ours; ours goes on doubling behind it.
                    // Never under the first wait, so "Retry-After: 0" cannot turn into a flood of requests.
                    var wait = retryAfter is { } asked
                        ? TimeSpan.FromTicks(Math.Clamp(asked.Ticks, _settings.InitialBackoff.Ticks, Math.Max(_settings.LongestRetryAfter.Ticks, _settings.InitialBackoff.Ticks)))
                        : backoff;
                    // One line per outage, not per retry: a collector that is down for hours must not fill the log.
                    if (failedAttempts++ == 0)
                        Log.Warning(retryAfter is null
                            ? $"Analytics: sending {batch.Length} hit(s) to {shownCollector} failed ({failure}); retrying with a wait of {backoff.TotalSeconds:0.###} s, doubling up to {_settings.MaxBackoff.TotalSeconds:0.###} s."
                            : $"Analytics: sending {batch.Length} hit(s) to {shownCollector} failed ({failure}); retrying after the {wait.TotalSeconds:0.###} s the collector asked for.");
                    retryWait = Task.Delay(wait, _time, stop);
                    backoff = backoff * 2 > _settings.MaxBackoff ? _settings.MaxBackoff : backoff * 2;
                }
            }

            // A new dispatch during a retry wait still gets its hits written at once; sending waits for the retry.
            wake ??= _wake.WaitAsync(stop);
            if (period is null && _settings.DispatchPeriod > TimeSpan.Zero)
                period = Task.Delay(_settings.DispatchPeriod, _time, stop);
            await Task.WhenAny(wake, retryWait ?? wake, period ?? wake).ConfigureAwait(false);
            if (wake.IsCompleted)
                wake = null;
            if (period is { IsCompleted: true })
            {
                period = null;
                HandOver();
            }
        }
    }

    // Writes whatever changed since the last call: the identity, the outbox, then the hit log. The outbox goes
    // before the log so that a crash between the two can at worst miss log lines, never unsent hits.
    private void WriteFiles()
    {
        lock (_fileGate)
        {
            AnalyticsIdentity? identity = null;
            AnalyticsHit[]? outbox = null;
            AnalyticsHit[] unlogged;
            lock (_gate)
            {
                if (_identityDirty)
                    identity = new AnalyticsIdentity(_clientId, _session);
                if (_outboxDirty)
                    outbox = _outbox.ToArray();
                unlogged = _unlogged.ToArray();
                _identityDirty = false;
                _outboxDirty = false;
            }

            if (identity is not null && !_storage.SaveIdentity(identity))
                lock (_gate) _identityDirty = true;
            if (outbox is not null && !_storage.SaveOutbox(outbox))
                lock (_gate) _outboxDirty = true;
            if (unlogged.Length > 0 && _storage.AppendLog(unlogged))
                lock (_gate) RemoveFront(_unlogged, unlogged);
        }
    }

    private AnalyticsHit[] TakeBatch()
    {
        lock (_gate) return _outbox.Take(_settings.BatchSize).ToArray();
    }

    private void RemoveSent(AnalyticsHit[] batch)
    {
        lock (_gate)
        {
            RemoveFront(_outbox, batch);
            _outboxDirty = true;
        }
    }

    // The hits were taken from the front of the queue; since then only older ones can have been dropped from it,
    // so whatever is left of them is still at the front, in order.
    private static void RemoveFront(Queue<AnalyticsHit> queue, AnalyticsHit[] taken)
    {
        foreach (var hit in taken)
        {
            if (queue.TryPeek(out var first) && ReferenceEquals(first, hit))
                queue.Dequeue();
        }
    }

    /// <summary>
    /// Posts one batch; a null failure when the collector took it (any 2xx: its body is not read, so an answer cut
    /// short after its status still counts), otherwise why not, with the wait a 429 or 503 asked for.
    /// </summary>
    private async Task<(string? Failure, TimeSpan? RetryAfter)> SendAsync(Uri collector, AnalyticsHit[] batch, CancellationToken stop)
    {
        using var timeout = new CancellationTokenSource(_settings.RequestTimeout, _time);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(stop, timeout.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, collector)
            {
                Content = new StringContent(MatomoBulkFormat.BuildBody(batch, _settings.SiteId), Encoding.UTF8, "application/json"),
            };
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return (null, null);
            var status = (int)response.StatusCode;
            TimeSpan? retryAfter = status is 429 or 503 ? RetryAfter(response) : null;
            return ($"HTTP {status}", retryAfter);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return ($"no answer within {_settings.RequestTimeout.TotalSeconds:0.###} s", null);
        }
        catch (OperationCanceledException)
        {
            return ("stopped", null);
        }
        catch (HttpRequestException e)
        {
            return (e.Message, null);
        }
    }

    private TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta)
            return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        if (header?.Date is { } date)
        {
            var wait = date - _time.GetUtcNow();
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
        return null;
    }
}
