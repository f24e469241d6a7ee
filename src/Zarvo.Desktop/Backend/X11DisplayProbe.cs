using System.Runtime.InteropServices;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Connects to the X display before raylib tries and holds that connection while raylib opens its own: raylib
/// carries on after a failed connection and then crashes, so without this a refused connection would end in a
/// segmentation fault.
/// </summary>
/// <remarks>
/// An X server that loses its last client resets itself, and a connection that arrives during the reset is dropped
/// (Xvfb started without -noreset does this after every window that closes). So the probe retries for a while, and
/// then keeps its connection open until raylib has one: a server with a client does not reset.
/// </remarks>
internal sealed unsafe class X11DisplayProbe : IDisposable
{
    private nint _lib;
    private nint _connection;

    private X11DisplayProbe(nint lib, nint connection)
    {
        _lib = lib;
        _connection = connection;
    }

    /// <summary>An open connection to $DISPLAY, to dispose once the window is open; null with the reason when none opens.</summary>
    public static X11DisplayProbe? Connect(out string? problem)
    {
        problem = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        // A null name means $DISPLAY, exactly what the window will use.
        var connection = open(null);
        // A server in the middle of a reset turns connections away; a moment later it takes them. A busy machine
        // can take a while over the reset, so the waits add up to about two seconds.
        for (var retry = 1; connection == 0 && retry <= 10; retry++)
        {
            Thread.Sleep(10 * retry * retry / 2 + 10);
            connection = open(null);
        }
        if (connection == 0)
        {
            NativeLibrary.Free(lib);
            problem = $"cannot connect to the X display '{display}'";
            return null;
        }
        return new X11DisplayProbe(lib, connection);
    }

    public void Dispose()
    {
        if (_connection != 0)
        {
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XCloseDisplay");
            close(_connection);
            _connection = 0;
        }
        if (_lib != 0)
        {
            NativeLibrary.Free(_lib);
            _lib = 0;
        }
    }
}
