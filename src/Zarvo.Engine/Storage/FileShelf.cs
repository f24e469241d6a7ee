namespace Zarvo.Engine;

/// <summary>
/// A folder of whole files in the data folder, each written at once and atomically, the way the preferences store
/// saves: a temporary file is written and flushed to disk, then renamed over the old one, and the folder is
/// flushed, so a kill at any moment leaves the old file or the new one, never half of one. Failures are logged and
/// reported as false; nothing is thrown. Main thread only.
/// </summary>
public sealed class FileShelf
{
    private const string TemporarySuffix = ".tmp";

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
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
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

    /// <summary>The bytes of the file at <paramref name="path"/> (anywhere), or null with the reason.</summary>
    public static byte[]? ReadPath(string path, out string? problem)
    {
        try
        {
            problem = null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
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
