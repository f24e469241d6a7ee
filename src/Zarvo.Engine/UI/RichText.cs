using System.Globalization;
using System.Runtime.InteropServices;

namespace Zarvo.Engine;

/// <summary>
/// Splits a label's text into styled runs. Tags: <c>&lt;b&gt;</c>, <c>&lt;size=N%&gt;</c> (of the label's font size),
/// <c>&lt;size=N&gt;</c> (canvas units), <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c> or a colour name, each closed by
/// its <c>&lt;/…&gt;</c>. Names are not case sensitive. A tag that is unknown, malformed, or not closed in order
/// (its closing tag missing, or crossing another tag) is shown as text.
/// The runs live in buffers kept by this object; parsing the same string instance again reuses the last result,
/// and once the buffers have grown no parse allocates.
/// </summary>
public sealed class RichText
{
    private enum TagKind : byte
    {
        Bold,
        Size,
        Color,
    }

    private struct Tag
    {
        public int Start;
        public int End;
        public TagKind Kind;
        public bool Closing;
        public bool Matched;
        public float Size;
        public bool Percent;
        public Color Color;
    }

    private readonly record struct Style(float SizeFactor, float AbsoluteSize, Color? Color, bool Bold);

    private static readonly (string Name, Color Color)[] _names =
    [
        ("white", Color.White),
        ("black", Color.Black),
        ("red", Color.Red),
        ("green", Color.Green),
        ("blue", Color.Blue),
        ("yellow", Color.Yellow),
        ("orange", new Color(1f, 0.5f, 0f)),
        ("purple", new Color(0.63f, 0.13f, 0.94f)),
        ("grey", new Color(0.5f, 0.5f, 0.5f)),
        ("gray", new Color(0.5f, 0.5f, 0.5f)),
        ("cyan", new Color(0f, 1f, 1f)),
        ("magenta", new Color(1f, 0f, 1f)),
    ];

    private readonly List<TextRun> _runs = new(8);
    private readonly List<Tag> _tags = new(8);
    private readonly List<int> _open = new(4);
    private readonly List<Style> _styles = new(4);
    private string? _source;

    /// <summary>The string last parsed.</summary>
    public string Source => _source ?? "";

    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(_runs);

    public ReadOnlySpan<char> TextOf(in TextRun run) => Source.AsSpan(run.Start, run.Length);

    /// <summary>Parses <paramref name="text"/> unless it is the very string parsed last.</summary>
    public ReadOnlySpan<TextRun> Parse(string? text)
    {
        text ??= "";
        if (ReferenceEquals(text, _source)) return Runs;
        _source = text;
        _runs.Clear();
        FindTags(text);
        MatchTags();
        EmitRuns(text);
        return Runs;
    }

    private void FindTags(string text)
    {
        _tags.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0) break;
            var close = text.IndexOf('>', open + 1);
            if (close < 0) break;
            // A '<' inside the candidate starts a new candidate; this one is text.
            var inner = text.AsSpan(open + 1, close - open - 1);
            var nested = inner.IndexOf('<');
            if (nested >= 0)
            {
                i = open + 1 + nested;
                continue;
            }
            if (TryReadTag(inner, out var tag))
            {
                tag.Start = open;
                tag.End = close + 1;
                _tags.Add(tag);
                i = close + 1;
            }
            else
            {
                i = open + 1;
            }
        }
    }

    private static bool TryReadTag(ReadOnlySpan<char> s, out Tag tag)
    {
        tag = default;
        if (s.Length > 0 && s[0] == '/')
        {
            tag.Closing = true;
            return TryKind(s[1..], out tag.Kind);
        }
        var eq = s.IndexOf('=');
        if (eq < 0)
        {
            // Only bold takes no value.
            tag.Kind = TagKind.Bold;
            return s.Equals("b", StringComparison.OrdinalIgnoreCase);
        }
        if (!TryKind(s[..eq], out tag.Kind)) return false;
        var value = Unquote(s[(eq + 1)..]);
        switch (tag.Kind)
        {
            case TagKind.Size:
                tag.Percent = value.EndsWith('%');
                if (tag.Percent) value = value[..^1];
                return float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out tag.Size)
                    && tag.Size > 0f && float.IsFinite(tag.Size);
            case TagKind.Color:
                return value.Length > 0 && value[0] == '#'
                    ? Color.TryParseHex(value, out tag.Color)
                    : TryNamedColor(value, out tag.Color);
            default:
                return false;
        }
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Bold; return true; }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Size; return true; }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Color; return true; }
        kind = default;
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, c) in _names)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = default;
        return false;
    }

    // A closing tag pairs with the innermost open tag only if that one is of its kind; anything left is text.
    private void MatchTags()
    {
        _open.Clear();
        var tags = CollectionsMarshal.AsSpan(_tags);
        for (var i = 0; i < tags.Length; i++)
        {
            if (!tags[i].Closing)
            {
                _open.Add(i);
                continue;
            }
            if (_open.Count == 0) continue;
            var top = _open[^1];
            if (tags[top].Kind != tags[i].Kind) continue;
            tags[top].Matched = true;
            tags[i].Matched = true;
            _open.RemoveAt(_open.Count - 1);
        }
    }

    private void EmitRuns(string text)
    {
        _styles.Clear();
        var style = new Style(1f, 0f, null, false);
        var cursor = 0;
        var tags = CollectionsMarshal.AsSpan(_tags);
        for (var i = 0; i < tags.Length; i++)
        {
            ref readonly var tag = ref tags[i];
            if (!tag.Matched) continue;
            Emit(cursor, tag.Start, style);
            cursor = tag.End;
            if (tag.Closing)
            {
                style = _styles[^1];
                _styles.RemoveAt(_styles.Count - 1);
                continue;
            }
            _styles.Add(style);
            style = tag.Kind switch
            {
                TagKind.Bold => style with { Bold = true },
                TagKind.Size when tag.Percent => style with { SizeFactor = tag.Size / 100f, AbsoluteSize = 0f },
                TagKind.Size => style with { AbsoluteSize = tag.Size },
                _ => style with { Color = tag.Color },
            };
        }
        Emit(cursor, text.Length, style);
    }

    private void Emit(int from, int to, in Style style)
    {
        if (to <= from) return;
        _runs.Add(new TextRun(from, to - from, style.SizeFactor, style.AbsoluteSize, style.Color, style.Bold));
    }
}
