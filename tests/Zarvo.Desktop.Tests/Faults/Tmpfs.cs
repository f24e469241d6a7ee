using System.Diagnostics;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// A small memory file system mounted on a fresh folder, so a test can fill it up or make it read-only; the tests
/// run as root, so file permission bits would not stop a write. Unmounted and removed on dispose.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    public Tmpfs(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zarvo-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var (code, error) = Mount("-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", Path);
        if (code != 0)
        {
            Directory.Delete(Path);
            Assert.Fail($"This test mounts a small tmpfs and needs root (or CAP_SYS_ADMIN): mount failed with {code}: {error}");
        }
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void RemountReadOnly() => Remount("ro");

    public void RemountWritable() => Remount("rw");

    /// <summary>Writes a filler file until the file system refuses more.</summary>
    public void FillUp()
    {
        using var filler = new FileStream(this["filler"], FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void FreeUp() => File.Delete(this["filler"]);

    public void Dispose()
    {
        // Lazily, so a process that still holds a file there cannot keep the mount alive.
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's own clean-up.
        }
    }

    private void Remount(string mode)
    {
        var (code, error) = Mount("-o", $"remount,{mode}", Path);
        Assert.True(code == 0, $"remount,{mode} of {Path} failed with {code}: {error}");
    }

    private static (int Code, string Error) Mount(params string[] args) => Run("mount", args);

    private static (int Code, string Error) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, error.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, $"{program} could not be started: {e.Message}");
        }
    }
}
