using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zarvo.Testing;

/// <summary>
/// A raw HTTP server on a free loopback port, so a test can make it misbehave in ways a real server library would
/// not: hold the connection without a word, answer late, answer in part and hang, send bytes that are not HTTP. It
/// reads each request whole (head and body) and keeps it. The one server of the tests and the bench.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int, Request, Reply> _reply;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly List<Request> _requests = [];

    /// <param name="reply">How to answer request n (counted from 0).</param>
    public LoopbackServer(Func<int, Reply> reply)
        : this((n, _) => reply(n))
    {
    }

    /// <param name="reply">How to answer request n (counted from 0), knowing what it asked for.</param>
    public LoopbackServer(Func<int, Request, Reply> reply)
    {
        _reply = reply;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public IReadOnlyList<Request> Requests
    {
        get { lock (_gate) return [.. _requests]; }
    }

    public sealed record Request(string Method, string Target, string Body);

    /// <summary>
    /// What the server does with one request: send these bytes after a delay (null bytes: say nothing and hold on),
    /// then close the connection, or keep it open without another word when <paramref name="HoldOpen"/>.
    /// </summary>
    public sealed record Reply(byte[]? Bytes, TimeSpan Delay = default, bool HoldOpen = false)
    {
        public static Reply Hang { get; } = new((byte[]?)null);

        public static Reply Raw(string text) => new(Encoding.ASCII.GetBytes(text));

        public static Reply Head(string status, params string[] headers) =>
            Raw($"HTTP/1.1 {status}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Content-Length: 0\r\nConnection: close\r\n\r\n");

        /// <summary>A 200 answer with the date in the HTTP form.</summary>
        public static Reply Date(DateTime utc) => Head("200 OK", "Date: " + HttpDate(utc));

        public Reply After(TimeSpan delay) => this with { Delay = delay };

        /// <summary>The same bytes, then the connection held open until the server stops.</summary>
        public Reply ThenHold() => this with { HoldOpen = true };
    }

    public static string HttpDate(DateTime utc) => utc.ToString("r", CultureInfo.InvariantCulture);

    /// <summary>An address where nothing listens: every connection is refused at once.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            for (var n = 0; ; n++)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null) return;
                int index;
                lock (_gate)
                {
                    index = _requests.Count;
                    _requests.Add(request);
                }
                var reply = _reply(index, request);
                if (reply.Bytes is null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                await stream.WriteAsync(reply.Bytes, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (reply.HoldOpen) await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private async Task<Request?> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[16384];
        int headEnd;
        while ((headEnd = IndexOfHeadEnd(bytes)) < 0)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0) return null;
            bytes.AddRange(buffer.AsSpan(0, read));
        }
        var head = Encoding.ASCII.GetString(bytes.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var length = 0;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line[(colon + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        var bodyStart = headEnd + 4;
        while (bytes.Count - bodyStart < length)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0) return null;
            bytes.AddRange(buffer.AsSpan(0, read));
        }
        var parts = lines[0].Split(' ');
        var body = Encoding.UTF8.GetString(bytes.GetRange(bodyStart, length).ToArray());
        return new Request(parts[0], parts.Length > 1 ? parts[1] : "", body);
    }

    private static int IndexOfHeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        }
        return -1;
    }
}
