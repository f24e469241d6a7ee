namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// The pictures of one run, numbered in the order taken, in a folder of the test output. A run that passes
/// removes them; a failing run leaves them for a person to look at.
/// </summary>
public sealed class Album : IDisposable
{
    private int _next = 1;
    private bool _passed;

    public Album(string name)
    {
        Folder = Path.Combine(AppContext.BaseDirectory, "e2e-screenshots", $"{name}-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}");
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string Save(XwdImage image, string step)
    {
        var path = Path.Combine(Folder, $"{_next++:00}-{step}.png");
        image.SavePng(path);
        return path;
    }

    public void Passed() => _passed = true;

    public void Dispose()
    {
        if (!_passed) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Only pictures of a good run; the next build's clean removes them.
        }
    }
}
