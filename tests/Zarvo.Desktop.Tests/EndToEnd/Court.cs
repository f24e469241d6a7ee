using System.Numerics;
using Zarvo.Game.Authoring;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>What a picture of a match shows of the field: where the ball is, and which basket is lit at what height.</summary>
public static class Court
{
    private const int Cell = 8;

    /// <summary>
    /// The ball's centre in world units, or null when no ball is seen. The classic ball is orange leather; the
    /// ring, the only other orange in the field, is one flat colour and is left out, and so are the HUD above the
    /// shot timer and the floor line. Pixels are pooled in 8-pixel cells so the net drawn over the ball does not
    /// split it; the biggest patch of well-filled cells is the ball.
    /// </summary>
    public static Vector2? FindBall(XwdImage image)
    {
        var top = (int)Places.Gameplay.ShotTimer.Bottom + 2;
        // The floor line is orange too: it and its soft upper edge stay out.
        var bottom = (int)Places.ToPixel(new Vector2(0f, FieldLayout.FloorTop)).Y - 6;
        var (cols, rows) = (image.Width / Cell, image.Height / Cell);
        var count = new int[cols * rows];
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < cols * Cell; x++)
            {
                if (IsLeather(image[x, y])) count[y / Cell * cols + x / Cell]++;
            }
        }

        var seen = new bool[count.Length];
        var best = new List<int>();
        var stack = new Stack<int>();
        for (var i = 0; i < count.Length; i++)
        {
            if (seen[i] || count[i] < Cell * Cell / 4) continue;
            var patch = new List<int>();
            stack.Push(i);
            seen[i] = true;
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                patch.Add(c);
                var (cx, cy) = (c % cols, c / cols);
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (cx + dx, cy + dy);
                        if (nx < 0 || ny < 0 || nx >= cols || ny >= rows) continue;
                        var n = ny * cols + nx;
                        if (seen[n] || count[n] < Cell * Cell / 4) continue;
                        seen[n] = true;
                        stack.Push(n);
                    }
                }
            }
            if (patch.Sum(c => count[c]) > best.Sum(c => count[c])) best = patch;
        }
        // The ball is about 44 pixels across; a few cells of orange are something else.
        if (best.Sum(c => count[c]) < 300) return null;

        double sx = 0, sy = 0, n2 = 0;
        foreach (var c in best)
        {
            var (x0, y0) = (c % cols * Cell, c / cols * Cell);
            for (var y = y0; y < y0 + Cell; y++)
            {
                for (var x = x0; x < x0 + Cell; x++)
                {
                    if (y < top || y >= bottom || !IsLeather(image[x, y])) continue;
                    sx += x + 0.5;
                    sy += y + 0.5;
                    n2++;
                }
            }
        }
        return Places.ToWorld(new Vector2((float)(sx / n2), (float)(sy / n2)));
    }

    private static bool IsLeather((int R, int G, int B) p)
        => p.R > 110 && p.R - p.G > 45 && p.G - p.B > 20 && p.B < 110 && !IsRing(p);

    private static bool IsRing((int R, int G, int B) p) => Places.IsShadeOf(p, Palette.Ring, darkest: 0.92f, tolerance: 16);

    /// <summary>
    /// The lit basket: its side (-1 left, +1 right) and the world height of its ring, read from the ring bar's
    /// rows near the wall; null when neither side shows a ring with its board.
    /// </summary>
    public static (int Wall, float RingHeight)? FindBasket(XwdImage image)
    {
        foreach (var wall in new[] { 1, -1 })
        {
            var ringX = wall * FieldLayout.RingX;
            var span = FieldLayout.RingHalfWidth;
            var left = Places.ToPixel(new Vector2(ringX - span, 0f)).X;
            var right = Places.ToPixel(new Vector2(ringX + span, 0f)).X;
            var top = Places.ToPixel(new Vector2(0f, FieldLayout.BasketMaxHeight + 0.3f)).Y;
            var bottom = Places.ToPixel(new Vector2(0f, FieldLayout.BasketMinHeight - 0.3f)).Y;
            double rowSum = 0;
            var n = 0;
            for (var y = (int)top; y < (int)bottom; y++)
            {
                for (var x = (int)left; x < (int)right; x++)
                {
                    if (!IsRing(image[x, y])) continue;
                    rowSum += y + 0.5;
                    n++;
                }
            }
            // The bar is about 86 by 12 pixels; the board stands white behind it at the wall.
            if (n < 300) continue;
            var ringY = Places.ToWorldY((float)(rowSum / n));
            var board = Places.ToPixel(new Vector2(wall * (FieldLayout.RingX + FieldLayout.BoardOffset), ringY + FieldLayout.BoardHeight / 2f - 0.3f));
            var boardRect = new PixelRect(board.X - 3f, board.Y - 20f, 6f, 40f);
            if (Places.Share(image, boardRect, Palette.Board, darkest: 0.9f) < 0.5f) continue;
            return (wall, ringY);
        }
        return null;
    }
}
