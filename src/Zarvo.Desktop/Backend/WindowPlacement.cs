using Zarvo.Engine;
using Zarvo.Game.Settings;

namespace Zarvo.Desktop.Backend;

/// <summary>A window's or monitor's rectangle in desktop pixels, origin top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public long OverlapArea(PixelRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: the size and place it had when the game last quit, kept with the settings, fitted to the
/// monitors there are now. It goes on the monitor it overlaps most, shrunk to fit and moved wholly onto it; one that
/// would open off every monitor, or was never placed, opens centred on the first monitor.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>At least this much of a window must lie on a monitor for it to count as on it (enough to grab it).</summary>
    public const int MinVisible = 48;

    /// <summary>The kept window, or null when none was kept or what was kept is not a window.</summary>
    public static PixelRect? Load(PreferencesStore store)
    {
        string[] keys = [SettingsKeys.WindowX, SettingsKeys.WindowY, SettingsKeys.WindowWidth, SettingsKeys.WindowHeight];
        if (!keys.All(store.HasKey)) return null;
        const int Bad = int.MinValue;
        var (x, y, w, h) = (store.GetInt(keys[0], Bad), store.GetInt(keys[1], Bad), store.GetInt(keys[2], Bad), store.GetInt(keys[3], Bad));
        if (x == Bad || y == Bad || w is <= 0 or > 65536 || h is <= 0 or > 65536)
        {
            Log.Warning("Settings: the kept window place is damaged; the window opens at its start size, centred");
            return null;
        }
        return new PixelRect(x, y, w, h);
    }

    /// <summary>Keeps the window's place (when not full screen) for the next launch; the caller saves the store.</summary>
    public static void Keep(PreferencesStore store, PixelRect window)
    {
        store.SetInt(SettingsKeys.WindowX, window.X);
        store.SetInt(SettingsKeys.WindowY, window.Y);
        store.SetInt(SettingsKeys.WindowWidth, window.Width);
        store.SetInt(SettingsKeys.WindowHeight, window.Height);
    }

    /// <summary>
    /// The rectangle to open at. <paramref name="wanted"/> is the kept place (or null); <paramref name="size"/>
    /// overrides its size (the command line); <paramref name="fallbackSize"/> is used when neither gives one.
    /// </summary>
    public static PixelRect Fit(PixelRect? wanted, (int Width, int Height)? size, (int Width, int Height) fallbackSize,
        (int Width, int Height) minSize, IReadOnlyList<PixelRect> monitors)
    {
        var (w, h) = size ?? (wanted is { } k ? (k.Width, k.Height) : fallbackSize);
        if (monitors.Count == 0) return new PixelRect(wanted?.X ?? 0, wanted?.Y ?? 0, Math.Max(w, minSize.Width), Math.Max(h, minSize.Height));

        var target = monitors[0];
        var placed = false;
        if (wanted is { } at)
        {
            var rect = new PixelRect(at.X, at.Y, w, h);
            long best = 0;
            foreach (var monitor in monitors)
            {
                var area = rect.OverlapArea(monitor);
                var visible = area >= (long)Math.Min(MinVisible, w) * Math.Min(MinVisible, h);
                if (visible && area > best)
                {
                    best = area;
                    target = monitor;
                    placed = true;
                }
            }
        }

        w = Math.Clamp(w, Math.Min(minSize.Width, target.Width), target.Width);
        h = Math.Clamp(h, Math.Min(minSize.Height, target.Height), target.Height);
        if (!placed || wanted is not { } kept)
            return new PixelRect(target.X + (target.Width - w) / 2, target.Y + (target.Height - h) / 2, w, h);
        var x = Math.Clamp(kept.X, target.X, target.Right - w);
        var y = Math.Clamp(kept.Y, target.Y, target.Bottom - h);
        return new PixelRect(x, y, w, h);
    }
}
