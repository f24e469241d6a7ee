using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zarvo.Engine.Tests.Net;

/// <summary>What the raw server does with one request: write this text, then close or keep the socket open.</summary>
public sealed record RawReply(string Text, bool HoldOpen = false)
{
    /// <summary>Accepts and then says nothing until the server is disposed.</summary>
    public static readonly RawReply Silence = new("", HoldOpen: true);

    public static RawReply Head(string statusLine, params string[] headers) =>
        new($"HTTP/1.1 {statusLine}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Content-Length: 0\r\nConnection: close\r\n\r\n");
}

/// <summary>
/// A loopback HTTP server that writes exactly the bytes a test gives it, for answers a real server would
/// not send. Records the path of every request it reads.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, RawReply> _reply;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly ConcurrentBag<TcpClient> _clients = [];

    public RawHttpServer(Func<string, RawReply> reply)
    {
        _reply = reply;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public string[] Paths => [.. _paths];

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients) client.Dispose();
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _clients.Add(client);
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
        try
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            if (head is null) return;
            var target = head.Split(' ', 3) is [_, var path, ..] ? path : "";
            _paths.Enqueue(target);
            var reply = _reply(target);
            if (reply.Text.Length > 0)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply.Text), _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            if (reply.HoldOpen) await Task.Delay(Timeout.Infinite, _stop.Token);
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The client went away or the server stopped.
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), _stop.Token);
            if (read == 0) return null;
            filled += read;
            var text = Encoding.ASCII.GetString(buffer, 0, filled);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text;
        }
        return null;
    }
}
