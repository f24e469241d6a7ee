using System.Runtime.InteropServices;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib carries on after a failed connection
/// and then crashes, so without this check a missing display would end in a segmentation fault.
/// The probe's connection is held until the window is open: were it the display's only client, closing it would let
/// a server started without -noreset (xvfb-run's) reset itself, and raylib's own connection, a moment later, could
/// land in the reset, fail, and crash. A server found resetting is asked again a few times.
/// </summary>
internal static unsafe class X11DisplayProbe
{
    public const int Attempts = 5;
    public const int PauseMilliseconds = 100;

    /// <summary>An open connection to the display; closing it ends the hold.</summary>
    public sealed class Hold : IDisposable
    {
        private readonly nint _lib;
        private nint _connection;

        internal Hold(nint lib, nint connection)
        {
            _lib = lib;
            _connection = connection;
        }

        public void Dispose()
        {
            if (_connection == 0) return;
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XCloseDisplay");
            close(_connection);
            _connection = 0;
            NativeLibrary.Free(_lib);
        }
    }

    /// <summary>Null when a connection to $DISPLAY opens, which is then held in <paramref name="hold"/>; else why not.</summary>
    public static string? Problem(out Hold? hold)
    {
        hold = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "the X11 client library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            // A null name means $DISPLAY, exactly what the window will use.
            var connection = open(null);
            if (connection != 0)
            {
                hold = new Hold(lib, connection);
                return null;
            }
            if (attempt < Attempts) Thread.Sleep(PauseMilliseconds);
        }
        NativeLibrary.Free(lib);
        return $"cannot connect to the X display '{display}'";
    }
}
