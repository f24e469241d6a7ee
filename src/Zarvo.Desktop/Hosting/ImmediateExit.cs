using System.Runtime.InteropServices;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Ends the process at once, the way a stop that cannot wait must: no exit handlers run, so a thread stuck in native
/// code (a window, the sound device) cannot turn the exit into a crash or a hang.
/// </summary>
internal static class ImmediateExit
{
    public static void Now(int code)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                ExitNative(code);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to call: the runtime's exit is the next best.
            }
        }
        Environment.Exit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNative(int code);
}
