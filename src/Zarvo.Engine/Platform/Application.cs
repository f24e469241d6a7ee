namespace Zarvo.Engine;

/// <summary>Opens a URL outside the game (a browser or a store app). The desktop host provides one.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>
/// Facts about the running application that the host sets at start-up, and the few things game code
/// may ask of the outside world.
/// </summary>
public static class Application
{
    private static readonly HashSet<string> _allowedSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https" };

    /// <summary>The version text of the build, for example "1.4.0".</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>True inside the authoring editor; a setting, false for players.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>The folder for preferences, analytics hits and logs.</summary>
    public static string DataPath { get; set; } = "";

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    private static volatile bool _quitRequested;

    /// <summary>The frame loop ends after the current frame; may be set from any thread (a stop signal).</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>The host's way to open URLs; without one, opening is logged and refused.</summary>
    public static IUrlOpener? UrlOpener { get; set; }

    /// <summary>Allows one more URL scheme (the store's deep-link scheme); http and https always are.</summary>
    public static void AllowUrlScheme(string scheme) => _allowedSchemes.Add(scheme);

    /// <summary>
    /// Opens an absolute URL whose scheme is allowed; no shell is involved. Returns false, with a log line,
    /// for anything else.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsSafeUrl(url, out var uri))
        {
            Log.Warning($"Refused to open URL '{url}'.");
            return false;
        }
        if (UrlOpener is null)
        {
            Log.Warning($"No URL opener: '{uri}' was not opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Opening '{uri}' failed: {ex.Message}");
            return false;
        }
    }

    internal static bool IsSafeUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (!_allowedSchemes.Contains(parsed.Scheme)) return false;
        if (parsed.Scheme is "http" or "https" && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static void Quit() => _quitRequested = true;

    private static volatile bool _restartRequested;

    /// <summary>The game asked to start again from scratch; the frame loop ends as for <see cref="Quit"/>.</summary>
    public static bool RestartRequested => _restartRequested;

    /// <summary>
    /// Ends the frame loop after the current frame, and asks the host to tear the scene down without the quit
    /// notification and build it anew, as at a launch (a reset of the progress does this).
    /// </summary>
    public static void Restart()
    {
        _restartRequested = true;
        _quitRequested = true;
    }

    /// <summary>The host starts the new scene: the loop may run again.</summary>
    public static void ClearRestart()
    {
        _restartRequested = false;
        _quitRequested = false;
    }

    internal static void SetFocus(bool focused) => IsFocused = focused;

    internal static void SetPaused(bool paused) => IsPaused = paused;

    /// <summary>Back to start-up values; for tests.</summary>
    public static void Reset()
    {
        IsFocused = true;
        IsPaused = false;
        _quitRequested = false;
        _restartRequested = false;
        IsEditor = false;
    }
}
