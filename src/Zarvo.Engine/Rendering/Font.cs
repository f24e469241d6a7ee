namespace Zarvo.Engine;

/// <summary>
/// A TrueType font asset: where it comes from and at which size its glyphs are made. The render backend
/// loads it; without a file it uses the backend's own font.
/// </summary>
public sealed class Font
{
    public Font(string? path, int baseSize = 64)
    {
        Path = path;
        BaseSize = baseSize;
    }

    /// <summary>The default font of the host, set at start-up (a system TrueType font, or the backend's own).</summary>
    public static Font Default { get; set; } = new(null);

    public string? Path { get; }

    public int BaseSize { get; }

    public object? BackendHandle { get; set; }
}
