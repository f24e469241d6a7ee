using System.Numerics;
using Zarvo.Engine;
using RectangleF = System.Drawing.RectangleF;

namespace Zarvo.Game.Authoring;

/// <summary>The fortune wheel's own picture: coloured sectors with light edges and a rim, drawn once at start-up.</summary>
public static class GiftArt
{
    private const int Oversample = 2;
    private static readonly Dictionary<int, Sprite> _made = [];

    /// <summary>
    /// The wheel, <paramref name="size"/> canvas units across, in the colours of <see cref="GiftWheelLayout.Sectors"/>;
    /// each sector is centred on its <see cref="GiftWheelLayout.DrawnAngle"/>.
    /// </summary>
    public static Sprite Wheel(int size)
    {
        lock (_made)
        {
            if (_made.TryGetValue(size, out var made)) return made;
            var sprite = PaintWheel(size);
            _made[size] = sprite;
            return sprite;
        }
    }

    private static Sprite PaintWheel(int size)
    {
        var n = size * Oversample;
        var tex = Texture2D.Painted(n, n, (y, row) => PaintWheelRow(n, y, row));
        return new Sprite(tex, new RectangleF(0, 0, n, n), new Vector2(0.5f, 0.5f), Oversample) { Name = "fortune-wheel" };
    }

    private static void PaintWheelRow(int n, int y, Span<byte> row)
    {
        var sectors = GiftWheelLayout.Sectors;
        var step = 360f / sectors.Length;
        var radius = n * 0.5f;
        var rim = 10f * Oversample;
        for (var x = 0; x < n; x++)
        {
            // y runs down the picture; angles are clockwise from the top.
            var p = new Vector2(x + 0.5f - radius, radius - (y + 0.5f));
            var r = p.Length();
            var angle = MathF.Atan2(p.X, p.Y) * (180f / MathF.PI);
            if (angle < 0f) angle += 360f;
            // Sector k is centred on (k + 1) steps.
            var k = ((int)MathF.Floor(angle / step + 0.5f) - 1 + sectors.Length) % sectors.Length;
            var color = sectors[k].Color;
            // Lighter towards the middle, a thin light line on each edge.
            color = Color.Lerp(color, Color.White, 0.18f * (1f - r / radius));
            // Sectors are centred on whole steps, so their edges lie half a step off them.
            var across = (angle / step + 0.5f) % 1f;
            var offEdge = MathF.Min(across, 1f - across) * step * (MathF.PI / 180f) * r;
            if (offEdge < 1.5f * Oversample) color = Color.Lerp(color, Color.White, 0.7f);
            if (r > radius - rim) color = UiPalette.Gold;
            var alpha = Math.Clamp(radius - r, 0f, 1f);
            var i = x * 4;
            row[i] = (byte)(255 * color.R);
            row[i + 1] = (byte)(255 * color.G);
            row[i + 2] = (byte)(255 * color.B);
            row[i + 3] = (byte)(255 * alpha);
        }
    }
}
