namespace Zarvo.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>Writes one row of RGBA bytes; y counts from the top.</summary>
public delegate void RowPainter(int y, Span<byte> row);

/// <summary>
/// An image made at run time from pixel data (RGBA, 8 bits a channel, rows from the top). An asset: clones
/// share it. The render backend uploads it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "";

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by every pixel change so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's own handle (for example a GPU texture); engine code never looks inside.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var t = new Texture2D(width, height);
        t.SetPixels(rgba);
        return t;
    }

    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} bytes for {Width}x{Height}, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_pixels);
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        _pixels[i] = ToByte(c.R);
        _pixels[i + 1] = ToByte(c.G);
        _pixels[i + 2] = ToByte(c.B);
        _pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Direct write access for generators; call <see cref="MarkChanged"/> when done.</summary>
    public Span<byte> PixelsForWriting => _pixels;

    public void MarkChanged() => Version++;

    /// <summary>
    /// Paints every row, several at once (start-up paints megapixels), then marks the change. The painter must
    /// write only the row it is handed.
    /// </summary>
    public void PaintRows(RowPainter paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var stride = Width * 4;
        Parallel.For(0, Height, y => paint(y, _pixels.AsSpan(y * stride, stride)));
        Version++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
