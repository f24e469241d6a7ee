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
}
