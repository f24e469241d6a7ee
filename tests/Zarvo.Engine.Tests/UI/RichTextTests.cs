/*
 * Checks how RichText splits tagged text into styled runs, and that parsing settles to no
 * allocations. Parse fills the parser's Runs, and Describe turns them into one line, reading the
 * characters through TextOf, so a whole result compares as a single string. A parser can be
 * reused: its runs then describe the latest text.
 */
using System.Globalization;

namespace Zarvo.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Runs as "text" or "text(style)", joined by " | "; sizes as % of the font size or in units, colours as hex.
    private static string Describe(RichText parser)
    {
        var parts = new List<string>();
        foreach (var run in parser.Runs)
        {
            var style = new List<string>();
            // An absolute size above zero wins over the factor, so a zero here means that none was
            // set.
            if (run.AbsoluteSize > 0f) style.Add(run.AbsoluteSize.ToString(CultureInfo.InvariantCulture));
            else if (run.SizeFactor != 1f) style.Add((run.SizeFactor * 100f).ToString("0.#", CultureInfo.InvariantCulture) + "%");
            if (run.Color is { } c) style.Add(Hex(c));
            if (run.Bold) style.Add("b");
            var text = parser.TextOf(run).ToString();
            parts.Add(style.Count == 0 ? text : $"{text}({string.Join(",", style)})");
        }
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Rounds instead of truncating, so a channel stored as 128 / 255 prints as 80 even if the
    /// product lands just under 128.
    /// </summary>
    private static string Hex(Color c)
        => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    /// <summary>
    /// A closing tag counts when it matches the innermost open one. In the row with crossed b and
    /// size tags, the closing b meets an open size and stays text, the size then closes normally,
    /// and the opening b is left over as text too.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a<b>bold</b>c", "a | bold(b) | c")]
    [InlineData("BEST <size=80%>42</size>", "BEST  | 42(80%)")]
    [InlineData("<size=20>abs</size>", "abs(20)")]
    [InlineData("<size=12.5%>x</size>", "x(12.5%)")]
    [InlineData("<color=#FF0000>red</color>", "red(#FF0000FF)")]
    [InlineData("<color=#00FF0080>half</color>", "half(#00FF0080)")]
    [InlineData("<COLOR=Blue>x</Color>", "x(#0000FFFF)")]
    [InlineData("<color=\"white\">x</color>", "x(#FFFFFFFF)")]
    [InlineData("<b>a<size=50%>b<color=#0000FF>c</color></size>d</b>", "a(b) | b(50%,b) | c(50%,#0000FFFF,b) | d(b)")]
    [InlineData("<size=50%>a<size=20>b</size>c</size>", "a(50%) | b(20) | c(50%)")]
    [InlineData("<b></b>x", "x")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<b>open", "<b>open")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<b><size=50%>x</b></size>", "<b> | x</b>(50%)")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=-5>x</size>", "<size=-5>x</size>")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<b>x</b>", "< | x(b)")]
    [InlineData("1 <b>2</b> <b>3", "1  | 2(b) |  <b>3")]
    public void Tags_style_runs_and_bad_tags_stay_text(string text, string expected)
    {
        var parser = new RichText();
        parser.Parse(text);
        Assert.Equal(expected, Describe(parser));
    }

    [Fact]
    public void Parsing_allocates_nothing_once_the_buffers_have_grown()
    {
        var parser = new RichText();
        var hud = "<b>12</b> <size=80%>pts</size>";
        var other = string.Concat("<color=red>", "9", "</color>");
        // Both texts are parsed before measuring so that the buffers reach the size they need;
        // growth inside the loop would count as an allocation.
        parser.Parse(hud);
        parser.Parse(other);
        parser.Parse(hud);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            parser.Parse(hud);
            parser.Parse(other);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Describe allocates, so it has to run after the byte count is taken.
        Assert.Equal("9(#FF0000FF)", Describe(parser));

        parser.Parse(hud);
        Assert.Equal("12(b) |   | pts(80%)", Describe(parser));
    }
}
