namespace Zarvo.Testing;

/// <summary>A fresh folder under the system's temporary folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "zarvo-tests-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The path of a file (or folder) in this one.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string this[string relative] => File(relative);

    public void Dispose()
    {
        if (!Directory.Exists(Path)) return;
        try
        {
            // A test may have made the folder read-only; give the rights back so it can be removed.
            if (!OperatingSystem.IsWindows())
                System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder harms no later test; the system cleans it up.
        }
    }
}
