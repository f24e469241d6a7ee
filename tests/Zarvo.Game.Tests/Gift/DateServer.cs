using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zarvo.Game.Tests.Gift;

/// <summary>
/// A loopback HTTP server that writes exactly the head a test gives it for each request (numbered from 0), or keeps
/// the connection open without a word. Counts the requests it has read.
/// </summary>
public sealed class DateServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int, string?> _reply;
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    /// <param name="reply">The response head for request n; null means say nothing and hold the connection.</param>
    public DateServer(Func<int, string?> reply)
    {
        _reply = reply;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = AcceptLoopAsync();
    }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A 200 answer with the given "date" header, or none when null.</summary>
    public static string Ok(string? date) => Head("200 OK", date);

    public static string Head(string status, string? date) =>
        $"HTTP/1.1 {status}\r\n{(date is null ? "" : $"Date: {date}\r\n")}Content-Length: 0\r\nConnection: close\r\n\r\n";

    /// <summary>A server that answers every request the same way.</summary>
    public static DateServer Always(string? head) => new(_ => head);

    /// <summary>An address where nothing listens: the connection is refused at once.</summary>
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
            while (!_stop.IsCancellationRequested)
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
                var buffer = new byte[8192];
                var text = new StringBuilder();
                while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) return;
                    text.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                var head = _reply(Interlocked.Increment(ref _requests) - 1);
                if (head is null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }
}
