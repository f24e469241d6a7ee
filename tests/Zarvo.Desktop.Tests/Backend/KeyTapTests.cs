using Zarvo.Desktop.Backend;
using Zarvo.Engine;

namespace Zarvo.Desktop.Tests.Backend;

public sealed class KeyTapTests
{
    // Frames as "pressed,held" pairs; the expected primary button per frame as down/held/up letters.
    [Theory]
    [InlineData("1,0", "D-U")]
    [InlineData("1,1 0,1 0,0", "DH- -H- --U")]
    [InlineData("0,0 0,0", "--- ---")]
    // Released and pressed again within one frame: a new tap while the key stays held.
    [InlineData("1,1 1,1 0,0", "DH- DH- --U")]
    [InlineData("1,0 1,0", "D-U D-U")]
    public void Tap_keys_press_and_release_the_primary_button(string frames, string expected)
    {
        var tap = new KeyTap();
        var sample = new InputSample();
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(',');
            sample.ClearEdges();
            sample.MouseHeld[0] = false;
            tap.Apply(parts[0] == "1", parts[1] == "1", sample);
            seen.Add($"{(sample.MouseDown[0] ? 'D' : '-')}{(sample.MouseHeld[0] ? 'H' : '-')}{(sample.MouseUp[0] ? 'U' : '-')}");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    // The keys' press is marked as theirs, so the UI takes no click at the pointer from it; with the mouse's own
    // button in play it is the mouse's.
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, false)]
    public void The_keys_press_is_marked_as_theirs_unless_the_mouse_button_is_in_play(bool pressed, bool held, bool mouseHeld, bool expectedFromKeys)
    {
        var tap = new KeyTap();
        var sample = new InputSample();
        sample.MouseHeld[0] = mouseHeld;

        tap.Apply(pressed, held, sample);

        Assert.Equal(expectedFromKeys, sample.PrimaryFromKeys);
    }
}
