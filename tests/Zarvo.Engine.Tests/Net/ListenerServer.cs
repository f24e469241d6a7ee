using System.Net;
using System.Net.Sockets;

namespace Zarvo.Engine.Tests.Net;

/// <summary>An ordinary HTTP server on loopback that answers every request with the given status.</summary>
public sealed class ListenerServer : IDisposable
{
    private readonly HttpListener _listener = new();

    public ListenerServer(int status)
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = ServeAsync(status);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public void Dispose() => _listener.Close();

    private async Task ServeAsync(int status)
    {
        try
        {
            while (_listener.IsListening)
            {
                var context = await _listener.GetContextAsync();
                context.Response.StatusCode = status;
                context.Response.ContentLength64 = 5;
                await context.Response.OutputStream.WriteAsync("hello"u8.ToArray());
                context.Response.Close();
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // Closed.
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
