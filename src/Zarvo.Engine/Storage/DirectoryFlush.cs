using System.Runtime.InteropServices;

namespace Zarvo.Engine;

/// <summary>
/// Flushes a folder's entries to disk, so a rename that just happened survives a power cut.
/// Only done where the C library allows opening a folder; elsewhere it quietly does nothing.
/// </summary>
internal static class DirectoryFlush
{
    private const int ReadOnly = 0;

    private static bool _unavailable;

    /// <summary>Returns true when the folder was flushed, false where that is not possible.</summary>
    public static bool Flush(string directory)
    {
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return false;
        try
        {
            int fd = OpenNative(directory, ReadOnly | DirectoryFlag());
            if (fd < 0)
                return false;
            try
            {
                return FsyncNative(fd) == 0;
            }
            finally
            {
                CloseNative(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No usable C library here: the rename is as durable as the platform makes it.
            _unavailable = true;
            return false;
        }
    }

    // The value of O_DIRECTORY differs between Linux architectures; where unknown, a plain
    // read-only open works on folders just as well, it only skips the "is a folder" check.
    private static int DirectoryFlag()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X86 or Architecture.X64 or Architecture.S390x or Architecture.RiscV64
                or Architecture.LoongArch64 => 0x10000,
            Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
            _ => 0,
        };
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FsyncNative(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseNative(int fd);
}
