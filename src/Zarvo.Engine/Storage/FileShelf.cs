namespace Zarvo.Engine;

/// <summary>
/// A folder of whole files in the data folder, each written at once and atomically, the way the preferences store
/// saves: a temporary file is written and flushed to disk, then renamed over the old one, and the folder is
/// flushed, so a kill at any moment leaves the old file or the new one, never half of one. Failures are logged and
/// reported as false; nothing is thrown. Main thread only. Files are opened as the store opens its own: a read
/// takes only a regular file of at most <see cref="ReadLimit"/> bytes and never waits on a pipe, and the temporary
/// file is always made new, so a link planted under its name is replaced, not written through.
/// </summary>
public sealed class FileShelf
{
    private const string TemporarySuffix = ".tmp";

    /// <summary>Far more than a shelf's file holds (a long match's replay is a few kilobytes); what is larger is damaged.</summary>
    public const int ReadLimit = 16 << 20;

    public FileShelf(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder as a full path; made on the first write.</summary>
    public string Folder { get; }

    /// <summary>The full path of <paramref name="name"/> on this shelf.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Writes <paramref name="content"/> as <paramref name="name"/>, replacing it whole; false (and a log line) when it failed.</summary>
    public bool Write(string name, ReadOnlySpan<byte> content)
    {
        var path = PathOf(name);
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = SafeFile.CreateNew(temporary))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"{path} could not be saved ({e.Message})");
            TryDelete(temporary);
            return false;
        }
        DirectoryFlush.Flush(Folder);
        return true;
    }

    /// <summary>The bytes of <paramref name="name"/>, or null with the reason when it cannot be read.</summary>
    public byte[]? Read(string name, out string? problem) => ReadPath(PathOf(name), out problem);

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (anywhere), or null with the reason: "no such file",
    /// or why it was refused (no regular file, larger than <see cref="ReadLimit"/>, unreadable).
    /// </summary>
    public static byte[]? ReadPath(string path, out string? problem)
    {
        try
        {
            switch (SafeFile.TryRead(path, out var bytes, out var refused, ReadLimit))
            {
                case SafeFile.ReadStatus.Read:
                    problem = null;
                    return bytes;
                case SafeFile.ReadStatus.Missing:
                    problem = "no such file";
                    return null;
                default:
                    problem = refused;
                    return null;
            }
        }
        catch (ArgumentException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Names of the files on the shelf ending in <paramref name="extension"/>, in ordinal order; none when the folder is missing.</summary>
    public List<string> List(string extension)
    {
        var names = new List<string>();
        try
        {
            if (!Directory.Exists(Folder)) return names;
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + extension)) names.Add(Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot list {Folder} ({e.Message})");
        }
        // The file system's order is its own; callers get the same order on every machine.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Removes <paramref name="name"/>; a missing file is no failure.</summary>
    public void Delete(string name) => TryDelete(PathOf(name));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be removed ({e.Message})");
        }
    }
}
