/*
 * Checks three engine services apart from each other: opening URLs, the seeded random stream, and
 * key and mouse edges within a frame. The URL test replaces the static Application.UrlOpener with
 * a recorder, so no browser is started, and the input test drives a ManualInput backend frame by
 * frame.
 */
namespace Zarvo.Engine.Tests.Core;

public sealed class ServicesTests : SceneTestBase
{
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> opened = [];

        public void Open(Uri url) => opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.org/rate?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("-rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_urls_of_allowed_schemes_are_opened(string? url, bool opens)
    {
        var opener = new RecordingOpener();
        Application.UrlOpener = opener;
        // Adds a scheme beyond the web ones, so the market URL in the cases is accepted.
        Application.AllowUrlScheme("market");
        try
        {
            Assert.Equal(opens, Application.OpenUrl(url));
            // The return value alone is not enough: a refused URL must not reach the opener, and
            // an accepted one must reach it once.
            Assert.Equal(opens ? 1 : 0, opener.opened.Count);
        }
        finally
        {
            // The opener is static, so it is removed even when an assertion fails; otherwise later
            // tests would use this recorder.
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void The_random_stream_repeats_for_a_seed_and_keeps_its_ranges()
    {
        GameRandom.InitState(1234);
        // ToArray draws the numbers now. Left lazy, the sequence would be drawn only after the
        // second InitState.
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.InitState(1234);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)));

        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = GameRandom.Range(3, 6);
            // The integer range leaves out its upper bound, so Range(3, 6) gives 3, 4 or 5.
            Assert.InRange(v, 3, 5);
            ints.Add(v);
            var f = GameRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // With 2000 draws, all three possible values must have turned up.
        Assert.Equal(3, ints.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(7, GameRandom.Range(7, 7));
    }

    [Fact]
    public void A_click_inside_one_frame_is_still_a_press_and_a_release()
    {
        var input = new ManualInput();
        Scene.InputBackend = input;
        // Press and release both happen before the frame polls, so both edges must show while the
        // button does not read as held.
        input.Click(new System.Numerics.Vector2(10, 20));
        input.PressKey(Key.Space);
        Scene.Frame(0.01f);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.Equal(new System.Numerics.Vector2(10, 20), Input.MousePosition);
        // Edges last for one frame only; the space key was not released, so it still reads as
        // held.
        Scene.Frame(0.01f);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.False(Input.GetKeyUp(Key.Space));
        input.ReleaseKey(Key.Space);
        Scene.Frame(0.01f);
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Scene.Frame(0.01f);
        Assert.False(Input.GetKeyUp(Key.Space));
    }
}
