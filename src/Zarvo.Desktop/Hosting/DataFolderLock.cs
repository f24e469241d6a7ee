using System.Globalization;
using System.Text;
using Zarvo.Engine;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held for the whole run. The system drops it
/// when the process ends in any way, so a killed game never keeps the next one out. The file holds the process id
/// of the holder, for the message of a second copy.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zarvo.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the lock; null with <paramref name="holder"/> (the other process's id, when known) when another copy
    /// has it. A folder where the lock file cannot be made (read-only) gets an empty lock: nothing is written there.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string holder)
    {
        holder = "";
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            if (SafeFile.IsLink(path))
                File.Delete(path);
            // FileShare.None is an exclusive lock of the whole file that the system holds for this process.
            // Unbuffered, so a write that fails on a full disk is not tried again when the lock is let go.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path) && IsHeld(path))
        {
            holder = SafeFile.TryRead(path, out var bytes, out _, 64) == SafeFile.ReadStatus.Read
                ? Encoding.ASCII.GetString(bytes).Trim()
                : "";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The data folder cannot be locked ({e.Message}); it cannot be written to either");
            return new DataFolderLock(null);
        }

        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only the id is missing.
        }
        return new DataFolderLock(stream);
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Only the holder's id was not written; the system drops the lock all the same.
        }
    }

    // Tells "another process holds it" from other failures: a shared open is refused only while someone holds it.
    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
