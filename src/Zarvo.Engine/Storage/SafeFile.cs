using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zarvo.Engine;

/// <summary>
/// Opens the game's own small files the careful way. A read opens only a regular file, never waits on a pipe or a
/// device, and reads no more than a cap; an append never goes through a symbolic link; a temporary copy is always
/// made new, so a link planted under its name is replaced, not followed.
/// </summary>
public static class SafeFile
{
    /// <summary>More than any of the game's files holds (they are a few kilobytes); what is larger is damaged.</summary>
    public const int DefaultReadLimit = 1 << 20;

    public enum ReadStatus
    {
        Read,
        Missing,
        Refused,
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="limit"/> bytes. Missing: there is nothing at the path.
    /// Refused: it is no regular file, too large or unreadable; <paramref name="problem"/> says why.
    /// </summary>
    public static ReadStatus TryRead(string path, out byte[] bytes, out string problem, int limit = DefaultReadLimit)
    {
        bytes = [];
        problem = "";
        try
        {
            using var handle = OpenForReading(path, out var missing, out problem);
            if (missing)
                return ReadStatus.Missing;
            if (handle is null)
                return ReadStatus.Refused;
            var buffer = new byte[Math.Min(limit + 1L, Math.Max(RandomAccess.GetLength(handle) + 1, 4096))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > limit)
                    {
                        problem = $"it is larger than {limit} bytes, more than this file ever holds";
                        return ReadStatus.Refused;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
                }
                var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (read == 0)
                    break;
                total += read;
            }
            if (total > limit)
            {
                problem = $"it is larger than {limit} bytes, more than this file ever holds";
                return ReadStatus.Refused;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return ReadStatus.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message})";
            return ReadStatus.Refused;
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> a new, empty file for writing: whatever was there (a file, a link, a pipe) is
    /// removed first, and the creation fails rather than open anything that appears there meanwhile.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        if (File.Exists(path) || IsLink(path))
            File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Opens a regular file to append to, creating it if need be, unbuffered and positioned at its end; it can also
    /// be read (to see how its last line ends) and cut back. A symbolic link or anything but a regular file under the
    /// name is refused with an <see cref="IOException"/> that says so.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (IsLink(path))
            throw new IOException($"{path} is a symbolic link; the game does not write through links");
        if (Native.Usable)
        {
            var fd = Native.Open(path, Native.ReadWrite | Native.Create | Native.Append | Native.NoFollow | Native.NonBlocking | Native.CloseOnExec, 0x1A4);
            if (fd < 0)
                throw new IOException($"{path} cannot be opened to append to ({Marshal.GetLastPInvokeErrorMessage()})");
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (Native.Kind(handle) is { } kind && kind != Native.RegularKind)
            {
                handle.Dispose();
                throw new IOException($"{path} is {Native.Describe(kind)}, not a regular file");
            }
            var appending = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
            appending.Seek(0, SeekOrigin.End);
            return appending;
        }
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>True when the path names a symbolic link (whether or not it leads anywhere).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SafeFileHandle? OpenForReading(string path, out bool missing, out string problem)
    {
        missing = false;
        problem = "";
        if (Native.Usable)
        {
            // Non-blocking, so a pipe under the name cannot hold the game until someone writes to it.
            var fd = Native.Open(path, Native.ReadOnly | Native.NonBlocking | Native.CloseOnExec, 0);
            if (fd < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == Native.NoEntry)
                {
                    missing = true;
                    return null;
                }
                problem = $"it cannot be opened ({Marshal.GetPInvokeErrorMessage(error)})";
                return null;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (Native.Kind(handle) is { } kind && kind != Native.RegularKind)
            {
                handle.Dispose();
                problem = $"it is {Native.Describe(kind)}, not a regular file";
                return null;
            }
            return handle;
        }

        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a regular file";
            return null;
        }
        if (!File.Exists(path))
        {
            missing = true;
            return null;
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    // The C library's open and statx on Linux, whose flag values and record layout are the same on the common
    // architectures; elsewhere the managed calls are used, without the pipe and device checks.
    private static class Native
    {
        public const int ReadOnly = 0;
        public const int ReadWrite = 2;
        public const int Create = 0x40;
        public const int Append = 0x400;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int NoEntry = 2;
        public const int RegularKind = 0x8000;

        private const int EmptyPath = 0x1000;
        private const int TypeMask = 0xF000;
        private const uint WantType = 0x1;
        private const int ModeOffset = 28;

        public static readonly bool Usable = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

        public static int NoFollow => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

        public static int Open(string path, int flags, int mode)
        {
            try
            {
                return OpenNative(path, flags, mode);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Marshal.SetLastPInvokeError(0);
                return -1;
            }
        }

        /// <summary>The file type bits of an open file, or null when they cannot be read.</summary>
        public static int? Kind(SafeFileHandle handle)
        {
            var record = new byte[256];
            try
            {
                if (StatxNative((int)handle.DangerousGetHandle(), "", EmptyPath, WantType, record) != 0)
                    return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
            return BitConverter.ToUInt16(record, ModeOffset) & TypeMask;
        }

        public static string Describe(int kind) => kind switch
        {
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int StatxNative(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
    }
}
