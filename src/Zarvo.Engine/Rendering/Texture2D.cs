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
/// A texture made by <see cref="Painted"/> paints itself the first time its pixels are needed.
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;
    private RowPainter? _painter;
    // Only painted textures have one: a host may paint them ahead on another thread (see Paint).
    private readonly object? _paintGate;

    public Texture2D(int width, int height)
        : this(width, height, null)
    {
    }

    private Texture2D(int width, int height, RowPainter? painter)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _painter = painter;
        if (painter is null) _pixels = new byte[width * height * 4];
        else _paintGate = new object();
    }

    /// <summary>
    /// A texture whose rows <paramref name="painter"/> paints when its pixels are first read or written (by the
    /// backend on the first draw, say): a picture that is never shown, or a run without a window, costs neither the
    /// time to paint it nor its memory. Rows are painted several at once, so the painter must write only the row
    /// it is handed and not depend on the order of its calls.
    /// </summary>
    public static Texture2D Painted(int width, int height, RowPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var texture = new Texture2D(width, height, painter);
        PictureBook.Note(texture);
        return texture;
    }

    /// <summary>False while a painted texture has not needed its pixels yet.</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    /// <summary>
    /// Paints a painted texture now if it has not been yet. The one call that may come from another thread: a host
    /// paints pictures ahead while it opens its window; a draw that needs one meanwhile waits for it.
    /// </summary>
    public void Paint() => _ = Data;

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "";

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by every pixel change so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's own handle (for example a GPU texture); engine code never looks inside.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => Data;

    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        var data = Data;
        if (rgba.Length != data.Length)
            throw new ArgumentException($"Expected {data.Length} bytes for {Width}x{Height}, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(data);
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        var data = Data;
        data[i] = ToByte(c.R);
        data[i + 1] = ToByte(c.G);
        data[i + 2] = ToByte(c.B);
        data[i + 3] = ToByte(c.A);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var data = Data;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Direct write access for generators; call <see cref="MarkChanged"/> when done.</summary>
    public Span<byte> PixelsForWriting => Data;

    public void MarkChanged() => Version++;

    private byte[] Data => Volatile.Read(ref _pixels) ?? PaintNow();

    private byte[] PaintNow()
    {
        lock (_paintGate!)
        {
            if (_pixels is { } done) return done;
            var data = new byte[Width * Height * 4];
            PaintInto(data, _painter!);
            _painter = null;
            Volatile.Write(ref _pixels, data);
            return data;
        }
    }

    private void PaintInto(byte[] data, RowPainter paint)
    {
        var stride = Width * 4;
        Parallel.For(0, Height, y => paint(y, data.AsSpan(y * stride, stride)));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
