using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zarvo.Bench;

/// <summary>
/// A time server on this machine, so the measured game has its internet time as a connected player's does (without
/// one, every failed round of requests shows up as network garbage, which is not what steady play costs).
/// </summary>
internal sealed class LoopbackTimeServer : IDisposable
{
    private readonly HttpListener _listener = new();

    public LoopbackTimeServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public void Dispose() => _listener.Close();

    private async Task ServeAsync()
    {
        try
        {
            while (_listener.IsListening)
            {
                var context = await _listener.GetContextAsync();
                context.Response.Headers["Date"] = DateTime.UtcNow.ToString("R", CultureInfo.InvariantCulture);
                context.Response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // Closed.
        }
    }
}
