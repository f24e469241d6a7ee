using System.Runtime.InteropServices;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib carries on after a failed connection
/// and then crashes, so without this check a missing display would end in a segmentation fault.
/// </summary>
internal static unsafe class X11DisplayProbe
{
    /// <summary>Null when a connection to $DISPLAY opens, else why not.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            // A null name means $DISPLAY, exactly what the window will use.
            var connection = open(null);
            // A busy X server now and then turns a connection away; a moment later it takes it.
            for (var retry = 1; connection == 0 && retry <= 5; retry++)
            {
                Thread.Sleep(20 * retry);
                connection = open(null);
            }
            if (connection == 0) return $"cannot connect to the X display '{display}'";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
