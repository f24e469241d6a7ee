using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zarvo.Engine;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Sends what the native libraries say into the game's log instead of straight onto the terminal: raylib's trace
/// lines at their own level (its information lines as debug, for the log file), and the sound library's error
/// lines (dozens on a machine without a sound card, all harmless) as debug. Installed before the window opens.
/// </summary>
internal static unsafe partial class NativeLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Info);
        SetTraceLogCallback(&OnRaylibLine);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&OnAlsaLine);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library: nothing will print either.
        }
    }

    /// <summary>The level a raylib trace line is logged at (raylib's own numbers: 3 info, 4 warning, 5 error, 6 fatal).</summary>
    public static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        >= 5 => LogLevel.Error,
        4 => LogLevel.Warning,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            Log.Write(LevelOf(level), "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args).Trim());
        }
        catch
        {
        }
    }

    // The handler is variadic and gets no argument list: only the format is known.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Log.Debug($"ALSA: {Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)format)}");
        }
        catch
        {
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
