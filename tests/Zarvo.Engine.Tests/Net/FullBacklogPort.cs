using System.Net;
using System.Net.Sockets;

namespace Zarvo.Engine.Tests.Net;

/// <summary>
/// A loopback port whose accept queue is already full, so a further connect gets no answer at all and
/// hangs until some limit stops it.
/// </summary>
public sealed class FullBacklogPort : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> _fillers = [];

    public FullBacklogPort()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        // Connect without accepting until one connect no longer completes: the queue is full.
        for (var i = 0; i < 16; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            _fillers.Add(filler);
            if (!filler.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Port)).Wait(TimeSpan.FromMilliseconds(300)))
                return;
        }
        throw new InvalidOperationException("The loopback accept queue never filled up.");
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var filler in _fillers) filler.Dispose();
        _listener.Dispose();
    }
}
