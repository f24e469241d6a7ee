using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>A rectangle of the window in pixels, y down from the top left.</summary>
public readonly record struct PixelRect(float Left, float Top, float Width, float Height)
{
    public float Right => Left + Width;

    public float Bottom => Top + Height;

    public (int X, int Y) Centre => ((int)MathF.Round(Left + Width / 2f), (int)MathF.Round(Top + Height / 2f));

    /// <summary>The rectangle shrunk by a share of its size on every side (to stay clear of rounded corners and pulsing edges).</summary>
    public PixelRect Inset(float share) => new(Left + Width * share, Top + Height * share, Width * (1f - 2f * share), Height * (1f - 2f * share));

    /// <summary>The band of the rectangle between two shares of its height from the top.</summary>
    public PixelRect Rows(float from, float to) => new(Left, Top + Height * from, Width, Height * (to - from));

    public override string ToString() => $"({Left:0},{Top:0} {Width:0}x{Height:0})";
}

/// <summary>
/// Where things are drawn in the 540 by 960 window, from the builders' own layout: canvas elements placed the way
/// <see cref="UiElements.Rect"/> places them (the anchor point of the parent is the element's pivot), and the
/// field's world units through the camera.
/// </summary>
public static class Places
{
    public const int Width = 540;
    public const int Height = 960;

    public static readonly PixelRect Window = new(0f, 0f, Width, Height);

    public static PixelRect In(PixelRect parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pivotX = parent.Left + anchor.X * parent.Width + position.X;
        var pivotY = parent.Bottom - anchor.Y * parent.Height - position.Y;
        return new PixelRect(pivotX - anchor.X * size.X, pivotY - (1f - anchor.Y) * size.Y, size.X, size.Y);
    }

    public static class Home
    {
        public static readonly PixelRect Title = In(Window, UiElements.Top, ScreensBuilder.TitlePosition, ScreensBuilder.TitleSize);
        public static readonly PixelRect Play = In(Window, UiElements.Bottom, ScreensBuilder.PlayButtonPosition, ScreensBuilder.PlayButtonSize);
        public static readonly PixelRect Balls = In(Window, UiElements.Bottom, ScreensBuilder.CustomizeButtonPosition, ScreensBuilder.CustomizeButtonSize);
    }

    public static class Gameplay
    {
        public static readonly PixelRect Score = In(Window, UiElements.Top, ScreensBuilder.ScorePosition, ScreensBuilder.ScoreSize);
        public static readonly PixelRect ShotTimer = In(Window, UiElements.Top, ScreensBuilder.ShotTimerPosition, ScreensBuilder.ShotTimerSize);
    }

    public static class Result
    {
        public static readonly PixelRect Card = In(Window, UiElements.Middle, ScreensBuilder.ResultCardPosition, ScreensBuilder.ResultCardSize);
        public static readonly PixelRect Score = In(Card, UiElements.Top, ScreensBuilder.ResultScorePosition, ScreensBuilder.ResultScoreSize);
        public static readonly PixelRect NewBest = In(Card, UiElements.Top, ScreensBuilder.NewBestPosition, ScreensBuilder.NewBestSize);
        public static readonly PixelRect Retry = In(Card, UiElements.Bottom, ScreensBuilder.RetryButtonPosition, ScreensBuilder.RetryButtonSize);
        public static readonly PixelRect Home = In(Card, UiElements.Bottom, ScreensBuilder.ResultHomeButtonPosition, ScreensBuilder.ResultHomeButtonSize);
    }

    public static class Continue
    {
        public static readonly PixelRect Card = In(Window, UiElements.Middle, ScreensBuilder.ContinueCardPosition, ScreensBuilder.ContinueCardSize);
        public static readonly PixelRect Video = In(Card, UiElements.Bottom, ScreensBuilder.ContinueVideoButtonPosition, ScreensBuilder.ContinueVideoButtonSize);
        public static readonly PixelRect Exit = In(Card, UiElements.Bottom, ScreensBuilder.ContinueExitPosition, ScreensBuilder.ContinueExitSize);
    }

    public static class Collection
    {
        public static readonly PixelRect Cap = new(0f, 0f, Width, CollectionBuilder.CapHeight);
        public static readonly PixelRect Back = In(Cap, new Vector2(0f, 0.5f), CollectionBuilder.BackButtonPosition, CollectionBuilder.BackButtonSize);

        /// <summary>
        /// A cell of the grid before any scrolling: the list spans the separator's share of the width under the
        /// header, and the cells split its width into the columns at the nodes' own aspect.
        /// </summary>
        public static PixelRect Cell(int column, int row)
        {
            var left = Width * CollectionBuilder.SeparatorMargin;
            var w = Width * (1f - 2f * CollectionBuilder.SeparatorMargin) / CollectionBuilder.Columns;
            var h = w * CollectionNodes.Size.Y / CollectionNodes.Size.X;
            return new PixelRect(left + column * w, CollectionBuilder.CapHeight + row * h, w, h);
        }
    }

    // The camera as the visible area fits it to this window: the play width across, at least the play height
    // less its optional top band, and the view's bottom on the play area's bottom.
    private static readonly float _cameraHalfHeight = MathF.Max(EffectsBuilder.PlayWidth * 0.5f / (Width / (float)Height),
        (EffectsBuilder.PlayHeight - EffectsBuilder.OptionalZoneHeight) * 0.5f);

    private static readonly float _cameraY = _cameraHalfHeight - EffectsBuilder.PlayHeight * 0.5f;

    public static float PixelsPerUnit => Height / (2f * _cameraHalfHeight);

    public static Vector2 ToPixel(Vector2 world) => new(Width / 2f + world.X * PixelsPerUnit, Height / 2f - (world.Y - _cameraY) * PixelsPerUnit);

    public static Vector2 ToWorld(Vector2 pixel) => new((pixel.X - Width / 2f) / PixelsPerUnit, ToWorldY(pixel.Y));

    public static float ToWorldY(float pixelY) => _cameraY + (Height / 2f - pixelY) / PixelsPerUnit;

    public static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Whether a pixel shows the colour, maybe darkened: the button and panel art shades its colour down to
    /// about 0.6 towards the bottom lip.
    /// </summary>
    public static bool IsShadeOf((int R, int G, int B) p, Color colour, float darkest = 0.6f, int tolerance = 14)
    {
        var (r, g, b) = (ToByte(colour.R), ToByte(colour.G), ToByte(colour.B));
        var dot = (float)(p.R * r + p.G * g + p.B * b);
        var shade = Math.Clamp(dot / (r * r + g * g + b * b), darkest, 1f);
        return Math.Abs(p.R - r * shade) <= tolerance && Math.Abs(p.G - g * shade) <= tolerance && Math.Abs(p.B - b * shade) <= tolerance;
    }

    public static int Count(XwdImage image, PixelRect rect, Func<(int R, int G, int B), bool> what)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)rect.Top); y < Math.Min(image.Height, (int)MathF.Ceiling(rect.Bottom)); y++)
        {
            for (var x = Math.Max(0, (int)rect.Left); x < Math.Min(image.Width, (int)MathF.Ceiling(rect.Right)); x++)
            {
                if (what(image[x, y])) n++;
            }
        }
        return n;
    }

    /// <summary>The share of a rectangle's pixels that show the colour (or a shade of it).</summary>
    public static float Share(XwdImage image, PixelRect rect, Color colour, float darkest = 0.6f)
        => Count(image, rect, p => IsShadeOf(p, colour, darkest)) / MathF.Max(1f, rect.Width * rect.Height);

    public static bool IsWhite((int R, int G, int B) p) => p.R > 225 && p.G > 225 && p.B > 225;
}
