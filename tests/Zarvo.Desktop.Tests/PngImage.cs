/*
 * Parses PNG files by hand so that tests can look at single pixels. Load walks the chunks, joins
 * the IDAT bodies, inflates them and hands the result to Unfilter, which turns filtered rows back
 * into plain bytes, asking Paeth for one of the filter kinds. The finished bytes sit in one flat
 * array that the indexer reads. ReadSize is a separate, shorter path that decodes no pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zarvo.Desktop.Tests;

/// <summary>
/// Reads the 8-bit, non-interlaced RGB and RGBA PNG files the game writes: enough to check screenshots.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] _pixels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Width and height from the header alone.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        // Signature 8 bytes, chunk length 4, chunk type 4, width 4, height 4: 24 in all.
        // ReadExactly throws when the file is shorter.
        var header = new byte[24];
        using var f = File.OpenRead(path);
        f.ReadExactly(header);
        if (!header.AsSpan(0, 8).SequenceEqual(_signature)) throw new InvalidDataException("Not a PNG file.");
        if (!header.AsSpan(12, 4).SequenceEqual("IHDR"u8)) throw new InvalidDataException("The first chunk is not IHDR.");
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (!data.AsSpan(0, 8).SequenceEqual(_signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The IDAT bodies are pieces of one zlib stream, cut anywhere, so they must be joined in
        // file order before inflating.
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced images are read.");
                    channels = body[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"Colour type {body[9]} is not read."),
                    };
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
            }
            if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body; the checksum is skipped
            // unread. A 13-byte IHDR at 8 puts the next chunk at 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    /// <summary>The pixel's red, green and blue.</summary>
    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Rows lie top to bottom without gaps. In a 540-wide RGB image, (2, 1) starts at (540
            // + 2) * 3 = 1626. A fourth channel is stepped over, not returned.
            var i = (y * Width + x) * Channels;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
        }
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        // Each raw row has one filter byte ahead of its stride bytes: at 540 RGBA pixels the
        // stride is 2160, and raw rows start 2161 apart.
        var stride = width * bpp;
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours (left, above, above left) come from output, already unfiltered, so
                // rows and bytes must be handled in ascending order. Those outside the image count
                // as 0.
                int a = x >= bpp ? output[row + x - bpp] : 0;
                int b = y > 0 ? output[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? output[row - stride + x - bpp] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown row filter {filter}."),
                };
                // PNG filters work modulo 256, so the cast keeps the low byte: 200 + 100 gives 44.
                output[row + x] = (byte)(raw[src + x] + predicted);
            }
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 50, 60, 40
        // the estimate is 70, the distances are 20, 10, 30, and b wins.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
