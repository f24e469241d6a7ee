using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>A tracking collector on a free loopback port that records every request and answers as told.</summary>
public sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly object _gate = new();
    private readonly List<CollectorRequest> _requests = [];
    /// <summary>
    /// Requests taken while the behaviour was Hang, still unanswered. Whoever empties the list must
    /// cut these connections off.
    /// </summary>
    private readonly List<HttpListenerContext> _held = [];
    private CollectorBehaviour _behaviour;

    public LoopbackCollector(CollectorBehaviour behaviour = CollectorBehaviour.Accept)
    {
        _behaviour = behaviour;
        // Failures on attempts 0 to 4 are swallowed; the filter lets the sixth one, at attempt 5,
        // reach the caller.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            Url = new Uri($"http://127.0.0.1:{port}/matomo.php");
            // Removes the prefix of a failed attempt, or the next Start would ask for the taken
            // port again.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between probing and binding; try another.
            }
        }

        _ = Task.Run(ServeAsync);
    }

    public Uri Url { get; private set; }

    /// <summary>
    /// Setting this, even to the value it already has, cuts off the requests held so far. Requests
    /// already being answered keep the behaviour they were recorded with.
    /// </summary>
    public CollectorBehaviour Behaviour
    {
        get
        {
            lock (_gate) return _behaviour;
        }
        set
        {
            HttpListenerContext[] held;
            lock (_gate)
            {
                _behaviour = value;
                // The list is copied and cleared under the lock but cut off outside it, so slow
                // network writes don't block Answer or a test reading Requests.
                held = [.. _held];
                _held.Clear();
            }

            foreach (var context in held)
                CutOff(context);
        }
    }

    public IReadOnlyList<CollectorRequest> Requests
    {
        get
        {
            // Returns a snapshot, which the caller can go through while more requests arrive.
            lock (_gate) return [.. _requests];
        }
    }

    /// <summary>The hits of every accepted request, in the order they were accepted.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Delivered =>
        Requests.Where(r => r.Answer == CollectorBehaviour.Accept).SelectMany(r => r.Hits).ToList();

    /// <summary>The event names (the client's labels) of every accepted event hit, in order.</summary>
    public IReadOnlyList<string> DeliveredLabels =>
        Delivered.Where(h => h.TryGetValue("e_c", out var category) && category is not ("session" or "timing"))
            .Select(h => h.GetValueOrDefault("e_n", ""))
            .ToList();

    /// <summary>
    /// A hanging request counts as failed as soon as it is recorded, while its connection is still
    /// open.
    /// </summary>
    public int FailedCount => Requests.Count(r => r.Answer != CollectorBehaviour.Accept);

    public void Dispose()
    {
        // Changing the behaviour releases held connections first; closing the listener then makes
        // the pending GetContextAsync throw, which ends ServeAsync.
        Behaviour = CollectorBehaviour.Reset;
        _listener.Close();
    }

    private async Task ServeAsync()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Answer blocks while it reads the body, so it runs on its own task and the loop can
            // take the next request meanwhile.
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                body = reader.ReadToEnd();

            CollectorBehaviour answer;
            // Reading the behaviour and joining _held happen under one lock. If they were split, a
            // change of behaviour in between would miss this request and leave it hanging.
            lock (_gate)
            {
                answer = _behaviour;
                _requests.Add(new CollectorRequest(context.Request.HttpMethod, context.Request.ContentType, body, answer));
                if (answer == CollectorBehaviour.Hang)
                {
                    _held.Add(context);
                    return;
                }
            }

            switch (answer)
            {
                case CollectorBehaviour.Accept:
                    var reply = Encoding.UTF8.GetBytes("""{"status":"success"}""");
                    context.Response.StatusCode = 200;
                    context.Response.ContentType = "application/json";
                    context.Response.OutputStream.Write(reply);
                    context.Response.Close();
                    break;
                case CollectorBehaviour.Fail500:
                    context.Response.StatusCode = 500;
                    context.Response.Close();
                    break;
                default:
                    CutOff(context);
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client gave up on this request; it stays recorded with the answer it was meant to get.
        }
    }

    // Abort alone still lets the listener answer 200, so promise a body, send part of it and drop the connection.
    private static void CutOff(HttpListenerContext context)
    {
        try
        {
            context.Response.ContentLength64 = 1000;
            context.Response.OutputStream.Write(new byte[10]);
            context.Response.OutputStream.Flush();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client has gone already.
        }

        // Runs whether or not the partial answer could be written, so the connection is dropped
        // either way.
        context.Response.Abort();
    }

    /// <summary>
    /// Port 0 lets the system choose. The probe is stopped before the listener binds, so the port
    /// can be lost in between, which is why the constructor retries.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
