/*
 * Chooses the font file for the window's text by trying sources from the most specific to the most
 * general and stopping at the first that answers. Locate takes the command line's path, then asks
 * fontconfig through a short-lived fc-match process, then has SearchFolders scan the font folders.
 * A source that finds nothing gives null, which moves the search on rather than ending the run. No
 * state is kept between calls, so each call searches afresh.
 */
using System.Diagnostics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Finds a TrueType font for text: the one the command line names, else what fontconfig picks for a bold
/// sans-serif, else a well-known font in the usual folders. Null means the backend's own font.
/// </summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is preference: SearchFolders returns the first name it has a file for, so
    /// DejaVuSans.ttf wins over LiberationSans-Bold.ttf even when the latter is in an earlier
    /// folder.
    /// </summary>
    private static readonly string[] _wellKnown =
    [
        "DejaVuSans-Bold.ttf", "DejaVuSans.ttf",
        "LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf",
        "NotoSans-Bold.ttf", "NotoSans-Regular.ttf",
    ];

    public static string? Locate(string? commandLineFont)
    {
        // Returned unchecked: GameHost.RunWindow has already refused a path with no file behind
        // it.
        if (commandLineFont is not null) return commandLineFont;
        var fromFontconfig = AskFontconfig(TimeSpan.FromSeconds(3));
        if (fromFontconfig is not null) return fromFontconfig;
        var home = Environment.GetEnvironmentVariable("HOME");
        var folders = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        var found = SearchFolders(folders);
        if (found is null) Log.Warning("No TrueType font found (try --font PATH); text uses the built-in bitmap font.");
        return found;
    }

    /// <summary>The first well-known font file (in the order of preference) anywhere under the folders.</summary>
    public static string? SearchFolders(IEnumerable<string> folders)
    {
        // Keyed by file name, ignoring case. TryAdd keeps the first path met, so for a duplicate
        // name the earlier folder wins.
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
                // The enumeration is lazy, so a folder can fail here, midway; names gathered
                // before that stay usable.
                foreach (var file in files) byName.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not look for fonts in {folder}: {ex.Message}");
            }
        }
        foreach (var name in _wellKnown)
        {
            if (byName.TryGetValue(name, out var path)) return path;
        }
        return null;
    }

    private static string? AskFontconfig(TimeSpan timeout)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:style=Bold");
            using var process = Process.Start(start);
            if (process is null) return null;
            // Both pipes are read in the background, so a full one cannot stall fc-match and the
            // wait below stays bounded by the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill();
                return null;
            }
            var path = output.Result.Trim();
            var ext = Path.GetExtension(path);
            // Only an existing .ttf or .otf file counts; a .ttc answer, for instance, gives null
            // and Locate goes on to the folders.
            return path.Length > 0 && File.Exists(path) && (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                ? path
                : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: fall through to the folders.
            return null;
        }
    }
}
