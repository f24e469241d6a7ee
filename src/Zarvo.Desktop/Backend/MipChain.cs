namespace Zarvo.Desktop.Backend;

/// <summary>
/// The smaller copies of a picture that a texture samples when it is drawn smaller than its pixels, made on the
/// CPU: software GL took a quarter of a second to make them for the first frame's pictures. Each level halves the
/// one above (rounding down, at least 1 pixel) by averaging 2 by 2 pixels (fewer where a side is 1 pixel), the
/// colours weighted by their alpha so transparent pixels do not darken the edges of shapes.
/// </summary>
internal static class MipChain
{
    /// <summary>The number of levels down to 1 by 1, the full size included.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>All levels, largest first, one after the other (RGBA, rows from the top), as GL takes them.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var levels = Levels(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += w * h * 4;
        var chain = new byte[total];
        rgba.CopyTo(chain);
        var from = 0;
        var to = width * height * 4;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            var nw = Math.Max(1, w >> 1);
            var nh = Math.Max(1, h >> 1);
            Halve(chain.AsSpan(from, w * h * 4), w, h, chain.AsSpan(to, nw * nh * 4), nw, nh);
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min(2 * x + 1, w - 1);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                Add(src, (y0 * w + x0) * 4, ref r, ref g, ref b, ref a, ref n);
                if (x1 != x0) Add(src, (y0 * w + x1) * 4, ref r, ref g, ref b, ref a, ref n);
                if (y1 != y0) Add(src, (y1 * w + x0) * 4, ref r, ref g, ref b, ref a, ref n);
                if (x1 != x0 && y1 != y0) Add(src, (y1 * w + x1) * 4, ref r, ref g, ref b, ref a, ref n);
                var o = (y * nw + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
    }

    private static void Add(ReadOnlySpan<byte> src, int i, ref int r, ref int g, ref int b, ref int a, ref int n)
    {
        var alpha = src[i + 3];
        r += src[i] * alpha;
        g += src[i + 1] * alpha;
        b += src[i + 2] * alpha;
        a += alpha;
        n++;
    }
}
