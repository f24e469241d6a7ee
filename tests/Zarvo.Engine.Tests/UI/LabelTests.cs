/*
 * Checks how a label splits its text into runs and where it draws each of them. Tests set up a
 * label at (100, 100), draw the canvas into a recording context and compare the text, position and
 * size of each call. No frame is run first, so drawing alone must bring the layout up to date.
 */
using System.Globalization;

namespace Zarvo.Engine.Tests.UI;

public sealed class LabelTests : UiTestBase
{
    private readonly Canvas _canvas;

    public LabelTests() => _canvas = NewCanvas();

    private Label NewLabel(float w, float h)
    {
        var label = ScreenBox("Label", _canvas.Transform, 100, 100, w, h).GameObject.AddComponent<Label>();
        label.FontSize = 20;
        return label;
    }

    // Every text drawn, as "text@x,y,size", in order.
    private string Drawn()
    {
        var ctx = new RecordingDrawContext();
        _canvas.Draw(ctx);
        return string.Join("; ", ctx.TextCalls.Select(t => string.Create(CultureInfo.InvariantCulture,
            $"{t.Value}@{t.Position.X:0.#},{t.Position.Y:0.#},{t.Size:0.#}")));
    }

    // The test font is fixed width: a character is half as wide as the size. The label sits at (100, 100).
    [Theory]
    [InlineData("AB <size=50%>cd</size>\n<b>E</b>", Alignment.UpperLeft, false, 200, "AB@100,100,20; cd@130,110,10; E@100,120,20; E@101,120,20")]
    [InlineData("one two three", Alignment.UpperLeft, true, 70, "one@100,100,20; two@140,100,20; three@100,120,20")]
    [InlineData("one two three", Alignment.MiddleCenter, true, 70, "one@100,130,20; two@140,130,20; three@110,150,20")]
    [InlineData("one two three", Alignment.UpperLeft, false, 70, "one@100,100,20; two@140,100,20; three@180,100,20")]
    [InlineData("ab\nc", Alignment.LowerRight, false, 200, "ab@280,160,20; c@290,180,20")]
    [InlineData("a\n\nb", Alignment.UpperLeft, false, 200, "a@100,100,20; b@100,140,20")]
    [InlineData("<b>tw</b>o x", Alignment.UpperLeft, true, 40, "tw@100,100,20; tw@101,100,20; o@120,100,20; x@100,120,20")]
    [InlineData("enormous", Alignment.UpperLeft, true, 40, "enormous@100,100,20")]
    public void Lines_break_at_newlines_and_before_words_that_leave_the_rectangle(
        string text, Alignment alignment, bool wrap, float width, string expected)
    {
        // "one two" is exactly 70 wide and still fits, so only "three" wraps. Centred, the two
        // lines start at 100 + (100 - 40) / 2 = 130. Smaller text shares the bottom of its line:
        // size 10 starts at y 110. Bold text is drawn twice, one unit apart, and a word wider than
        // the label stays whole.
        var label = NewLabel(width, 100);
        label.Text = text;
        label.Alignment = alignment;
        label.WordWrap = wrap;
        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void Text_takes_the_canvas_scale_and_colour_tags_keep_the_label_alpha()
    {
        // The window is now twice 540 by 960, so size 20 becomes 40 and position 100 becomes 200.
        // The second character follows half a size later, at 220.
        Screen.Width = 1080;
        Screen.Height = 1920;
        var label = NewLabel(200, 100);
        label.Text = "<color=#FF0000>r</color>w";
        label.Color = new Color(1f, 1f, 1f, 0.5f);

        var ctx = new RecordingDrawContext();
        _canvas.Draw(ctx);
        Assert.Collection(ctx.TextCalls,
            r =>
            {
                Assert.Equal(40, r.Size);
                Assert.Equal(new Color(1f, 0f, 0f, 0.5f), r.Color);
                Assert.Equal(new System.Numerics.Vector2(200, 200), r.Position);
            },
            w =>
            {
                Assert.Equal(new Color(1f, 1f, 1f, 0.5f), w.Color);
                Assert.Equal(220, w.Position.X);
            });

        // With rich text off the tags are ordinary characters, drawn in one run.
        label.RichTextEnabled = false;
        Assert.Equal("<color=#FF0000>r</color>w@200,200,40", Drawn());
    }
}
