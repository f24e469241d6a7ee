/*
 * Turns the raw bytes of an xwd window dump into packed RGB pixels that tests can probe by
 * coordinate, and writes those pixels out as a PNG. Parse is the way in, since the constructor is
 * private: it checks the header, then sends each pixel through Channel once per colour. SavePng
 * compresses the rows and frames them with Chunk, which relies on Crc32 for its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// A window dump as <c>xwd</c> writes it: a big-endian header, the window's name, a colour map and then the pixels
/// in the X server's own layout. Only the true-colour, 32-bit Z-pixmap that a 24-bit display gives is read.
/// </summary>
public sealed class XwdImage
{
    /// <summary>
    /// Three bytes per pixel in R, G, B order, rows without padding: in a picture 100 wide, pixel
    /// (2, 1) starts at byte (1 * 100 + 2) * 3 = 306.
    /// </summary>
    private readonly byte[] _rgb;

    private XwdImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static XwdImage Parse(byte[] data)
    {
        if (data.Length < 100) throw new InvalidDataException($"An xwd dump has a 100-byte header; got {data.Length} bytes.");
        // The index counts 32-bit words, so the highest one read, 19, covers bytes 76 to 79,
        // inside the length checked above.
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4));
        var headerSize = (int)Field(0);
        var (version, format, width, height) = (Field(1), Field(2), (int)Field(4), (int)Field(5));
        var (byteOrder, bitsPerPixel, bytesPerLine) = (Field(7), Field(11), (int)Field(12));
        var (redMask, greenMask, blueMask, colours) = (Field(14), Field(15), Field(16), (int)Field(19));
        if (version != 7 || format != 2 || bitsPerPixel != 32)
            throw new InvalidDataException($"Only version-7, Z-pixmap, 32-bit xwd dumps are read (version {version}, format {format}, {bitsPerPixel} bits).");
        // The header size already includes the window's name; the colour map follows with 12 bytes
        // per entry, then the pixels.
        var start = headerSize + colours * 12;
        if (data.Length < start + bytesPerLine * height) throw new InvalidDataException("The xwd dump is cut short.");

        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            // Rows lie bytesPerLine apart, which can be more than width * 4 when the server pads
            // them.
            var row = data.AsSpan(start + y * bytesPerLine, width * 4);
            for (var x = 0; x < width; x++)
            {
                var p = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(row[(x * 4)..]) : BinaryPrimitives.ReadUInt32BigEndian(row[(x * 4)..]);
                var o = (y * width + x) * 3;
                rgb[o] = Channel(p, redMask);
                rgb[o + 1] = Channel(p, greenMask);
                rgb[o + 2] = Channel(p, blueMask);
            }
        }
        return new XwdImage(width, height, rgb);
    }

    private static byte Channel(uint pixel, uint mask)
    {
        // An empty mask would make max 0 and the division below fail.
        if (mask == 0) return 0;
        // Mask 0xFF0000 gives shift 16 and max 255, so pixel 0x336699 yields 0x33; a narrower mask
        // is stretched to 0–255.
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var (value, max) = ((pixel & mask) >> shift, mask >> shift);
        return (byte)(value * 255 / max);
    }

    /// <summary>Writes the picture as an 8-bit RGB PNG, for a person to look at.</summary>
    public void SavePng(string path)
    {
        using var pixels = new MemoryStream();
        // Disposed before pixels is read, because closing writes the end of the zlib data.
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < Height; y++)
            {
                // Each PNG row opens with its filter type; 0 means the bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(_rgb, y * Width * 3, Width * 3);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 2;
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream to, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        to.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(body);
        // The checksum covers type and body but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, body));
        to.Write(word);
    }

    private static uint Crc32(byte[] type, byte[] body)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type, body })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
