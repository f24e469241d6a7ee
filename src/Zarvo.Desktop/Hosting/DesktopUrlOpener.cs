using System.Diagnostics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Hosting;

/// <summary>Opens URLs with the desktop's own opener (xdg-open, or open on macOS); the URL is one argument, no shell.</summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open",
            UseShellExecute = false,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        // Not waited for: the browser may outlive the game.
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
    }
}
