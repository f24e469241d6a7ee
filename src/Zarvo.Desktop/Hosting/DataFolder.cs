namespace Zarvo.Desktop.Hosting;

/// <summary>Where the game keeps its files: the command line's folder, else the platform's per-user data folder.</summary>
internal static class DataFolder
{
    public const string AppFolderName = "zarvo";

    /// <summary>
    /// --data-dir, else $XDG_DATA_HOME/zarvo, else ~/.local/share/zarvo (Windows and macOS: their own per-user
    /// folders when no home is known). <paramref name="environment"/> looks up a variable.
    /// </summary>
    public static string Resolve(string? dataDir, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = environment("XDG_DATA_HOME");
        // The XDG base directory rules say a relative value is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    public static string ResolveForThisProcess(string? dataDir)
        => Resolve(dataDir, Environment.GetEnvironmentVariable, Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
