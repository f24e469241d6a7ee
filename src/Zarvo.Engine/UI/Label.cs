using System.Runtime.InteropServices;

namespace Zarvo.Engine;

/// <summary>
/// Text in the element's rectangle, with rich-text tags (see <see cref="RichText"/>) unless turned off. Lines break at
/// '\n' and, with <see cref="WordWrap"/>, at spaces before a word that would leave the rectangle; a word longer than
/// the line stays whole. Pieces of different sizes on one line share their bottom edge. Text follows the element's
/// scale but is never rotated. The parse is cached by the text's string instance, so a HUD that sets cached number
/// strings every frame costs no parsing and no allocation.
/// </summary>
public class Label : Graphic
{
    private readonly record struct Piece(int Start, int Length, float X, float Width, float Size, Color? Color, bool Bold, bool IsSpace);

    private readonly record struct Line(int First, int Count, float Width, float Height);

    [NonSerialized] private readonly RichText _richText = new();
    [NonSerialized] private readonly TextRun[] _plainRun = new TextRun[1];
    [NonSerialized] private readonly List<Piece> _pieces = new(16);
    [NonSerialized] private readonly List<Line> _lines = new(4);
    private string _text = "";
    private Font? _font;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Glyph height in canvas units; size tags in percent are relative to it.</summary>
    public float FontSize { get; set; } = 36f;

    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    public bool WordWrap { get; set; }

    /// <summary>When false, tags are shown as they are written.</summary>
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Distance between lines as a multiple of each line's tallest glyphs.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font drawn with; <see cref="Font.Default"/> unless one is set.</summary>
    public Font Font
    {
        get => _font ?? Font.Default;
        set => _font = value;
    }

    /// <summary>The styled runs of the current text.</summary>
    public ReadOnlySpan<TextRun> Runs => CurrentRuns();

    private ReadOnlySpan<TextRun> CurrentRuns()
    {
        if (RichTextEnabled) return _richText.Parse(_text);
        _plainRun[0] = new TextRun(0, _text.Length, 1f, 0f, null, false);
        return _plainRun;
    }

    protected override void OnDraw(IDrawContext context, in RectGeometry geometry)
    {
        if (_text.Length == 0) return;
        var bounds = geometry.ScreenBounds;
        var font = Font;
        LayOut(context, font, CurrentRuns(), geometry.PixelsPerUnit, WordWrap ? bounds.Width : float.PositiveInfinity);

        var lines = CollectionsMarshal.AsSpan(_lines);
        var pieces = CollectionsMarshal.AsSpan(_pieces);
        var total = 0f;
        foreach (var line in lines) total += line.Height * LineSpacing;
        var row = (int)Alignment / 3;
        var across = (int)Alignment % 3 * 0.5f;
        var y = row switch
        {
            0 => bounds.Y,
            1 => bounds.Y + (bounds.Height - total) * 0.5f,
            _ => bounds.Bottom - total,
        };
        var color = DrawColor;
        var tint = StateTint;
        foreach (var line in lines)
        {
            var x = bounds.X + (bounds.Width - line.Width) * across;
            for (var i = line.First; i < line.First + line.Count; i++)
            {
                ref readonly var p = ref pieces[i];
                if (p.IsSpace) continue;
                var c = p.Color is { } own ? own.WithAlpha(own.A * Color.A) * tint : color;
                var text = _text.AsSpan(p.Start, p.Length);
                var at = new System.Numerics.Vector2(x + p.X, y + line.Height - p.Size);
                context.DrawText(font, text, at, p.Size, c);
                // Bold without a bold font: the same glyphs again, one pixel to the right.
                if (p.Bold) context.DrawText(font, text, at + System.Numerics.Vector2.UnitX, p.Size, c);
            }
            y += line.Height * LineSpacing;
        }
    }

    /// <summary>
    /// The screen rectangle (pixels, origin top left) the text's glyphs take as it is laid out now, measured with
    /// <paramref name="context"/>'s fonts; empty for no text. Layout checks use it: a text may run past its element.
    /// </summary>
    public System.Drawing.RectangleF TextBounds(IDrawContext context)
    {
        if (_text.Length == 0) return System.Drawing.RectangleF.Empty;
        var geometry = UiTree.GeometryOf(GameObject);
        var bounds = geometry.ScreenBounds;
        LayOut(context, Font, CurrentRuns(), geometry.PixelsPerUnit, WordWrap ? bounds.Width : float.PositiveInfinity);
        var total = 0f;
        var widest = 0f;
        foreach (var line in _lines)
        {
            total += line.Height * LineSpacing;
            widest = MathF.Max(widest, line.Width);
        }
        var row = (int)Alignment / 3;
        var across = (int)Alignment % 3 * 0.5f;
        var y = row switch
        {
            0 => bounds.Y,
            1 => bounds.Y + (bounds.Height - total) * 0.5f,
            _ => bounds.Bottom - total,
        };
        var x = bounds.X + (bounds.Width - widest) * across;
        return new System.Drawing.RectangleF(x, y, widest, total);
    }

    // Splits the runs into measured pieces (words, spaces) and the pieces into lines; sizes in screen pixels.
    private void LayOut(IDrawContext context, Font font, ReadOnlySpan<TextRun> runs, float pixelsPerUnit, float maxWidth)
    {
        _pieces.Clear();
        _lines.Clear();
        var state = new LineState();
        var fallback = FontSize * pixelsPerUnit;
        foreach (var run in runs)
        {
            var size = run.ResolveSize(FontSize) * pixelsPerUnit;
            fallback = size;
            var i = run.Start;
            var end = run.Start + run.Length;
            while (i < end)
            {
                var c = _text[i];
                if (c == '\n')
                {
                    EndLine(ref state, size);
                    i++;
                    continue;
                }
                var isSpace = IsSpace(c);
                var j = i + 1;
                while (j < end && _text[j] != '\n' && IsSpace(_text[j]) == isSpace) j++;
                var width = context.MeasureText(font, _text.AsSpan(i, j - i), size).X;
                if (!isSpace && state.Width + width > maxWidth && state.LastSpace >= 0) Wrap(ref state);
                if (isSpace)
                {
                    state.LastSpace = _pieces.Count;
                    state.WidthBeforeSpace = state.Width;
                }
                _pieces.Add(new Piece(i, j - i, state.Width, width, size, run.Color, run.Bold, isSpace));
                state.Width += width;
                state.Height = MathF.Max(state.Height, size);
                i = j;
            }
        }
        EndLine(ref state, fallback);
    }

    private struct LineState
    {
        public int Start;
        public float Width;
        public float Height;
        public int LastSpace;
        public float WidthBeforeSpace;

        public LineState() => LastSpace = -1;
    }

    private void EndLine(ref LineState s, float emptyHeight)
    {
        _lines.Add(new Line(s.Start, _pieces.Count - s.Start, s.Width, s.Height > 0f ? s.Height : emptyHeight));
        s = new LineState { Start = _pieces.Count };
    }

    // Ends the line at its last space (not counted in its width) and moves the word after it to a new line.
    private void Wrap(ref LineState s)
    {
        var moveFrom = s.LastSpace + 1;
        var kept = 0f;
        for (var k = s.Start; k < moveFrom; k++) kept = MathF.Max(kept, _pieces[k].Size);
        _lines.Add(new Line(s.Start, moveFrom - s.Start, s.WidthBeforeSpace, kept));
        var x = 0f;
        var h = 0f;
        for (var k = moveFrom; k < _pieces.Count; k++)
        {
            var p = _pieces[k];
            _pieces[k] = p with { X = x };
            x += p.Width;
            h = MathF.Max(h, p.Size);
        }
        s = new LineState { Start = moveFrom, Width = x, Height = h };
    }

    private static bool IsSpace(char c) => c is ' ' or '\t';
}
