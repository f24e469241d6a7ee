using System.Diagnostics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Profile;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game in a real window: the free gift's wheel announces what it gave, and in a window wider than the
/// field the HUD stays by the field instead of in the window's far corners.
/// </summary>
[Collection(Backend.InProcessWindow.Name)]
public sealed class WideWindowTests
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    private Album? _album;

    [Fact]
    public void The_wheel_announces_its_win_and_a_wide_window_keeps_the_HUD_by_the_field()
    {
        using var temp = new TempFolder();
        using var album = new Album("wide-window");
        _album = album;
        // A gift due now, and a time server that says what time it is.
        using var clock = new LoopbackServer(_ => LoopbackServer.Reply.Date(DateTime.UtcNow));
        var store = PreferencesStore.Open(temp["prefs.txt"]);
        store.SetLong(PrefsKey.NextGiftTimeStamp, DateTime.UtcNow.Ticks);
        store.SetInt(PrefsKey.FreeGiftIndex, 1);
        store.Save();
        using var game = GameWindow.Start(["--data-dir", temp.Path, "--seed", "1", "--time-server", clock.Url], TimeSpan.FromSeconds(30));

        // The gift widget in the home screen's lower right corner, once the time is known and the gift is due.
        var gift = Places.In(Places.Window, new(1f, 0f), new(-12f, 40f), new(150f, 120f));
        var giftButton = Places.In(gift, UiElements.Top, System.Numerics.Vector2.Zero, new(112f, 88f));
        var ready = Places.In(gift, UiElements.Bottom, new(0f, 2f), new(170f, 38f));
        WaitFor(game, "home with the gift ready (FREE GIFT! in gold under it)", i => Gold(i, ready) > 150);
        game.Click(giftButton.Centre.X, giftButton.Centre.Y);

        var spin = Places.In(Places.Window, UiElements.Bottom, new(0f, 150f), new(360f, 104f));
        WaitFor(game, "the free gift screen with SPIN FREE", i => Places.Share(i, spin.Inset(0.15f), UiPalette.Orange) > 0.4f);
        // Where the "+N" rises: over the middle of the wheel.
        var wheel = Places.In(Places.Window, UiElements.Middle, new(0f, 80f), new(320f, 170f));
        game.Click(spin.Centre.X, spin.Centre.Y);

        // The wheel turns for four seconds; then stars come with a large "+N", a lucky ball with its NEW BALL! card.
        // Both show only once the wheel stands, when the home button comes back.
        var back = Places.In(Places.Window, UiElements.TopLeft, new(18f, -22f), new(96f, 80f));
        Thread.Sleep(1000);
        var won = WaitFor(game, "the wheel stopped", i => Places.Share(i, back.Inset(0.15f), UiPalette.PanelEdge) > 0.4f || NewBallShown(i), TimeSpan.FromSeconds(12));
        _album.Save(won, "wheel-win");
        if (!NewBallShown(won))
        {
            // The "+N" is gone a moment later; the wheel, standing still, is the same.
            Thread.Sleep(2500);
            var after = game.Capture();
            _album.Save(after, "wheel-after");
            // The amount stands on a dark plate over the bright wheel (a two-digit amount has the smallest plate, about
            // 7800 dark pixels in this window).
            var (during, gone) = (Dark(won, wheel), Dark(after, wheel));
            Assert.True(during > gone + 4000 && Gold(won, wheel) > 1500,
                $"a large gold +N on a dark plate over the wheel when it stopped ({during} dark pixels, {gone} once it is gone); pictures in {_album.Folder}");
        }

        // Escape goes back: from a NEW BALL! card first to the wheel, then home.
        var home = Places.In(Places.Window, UiElements.Bottom, ScreensBuilder.PlayButtonPosition, ScreensBuilder.PlayButtonSize);
        bool IsHome(XwdImage i) => Places.Share(i, home.Inset(0.12f), UiPalette.Orange) > 0.45f;
        for (var presses = 0; presses < 2 && !IsHome(game.Capture()); presses++)
        {
            game.Key("Escape");
            Thread.Sleep(800);
        }
        WaitFor(game, "home again", IsHome);

        // A landscape window (the display may give it a little less than asked): the field is a column in the
        // middle, and the HUD keeps to it.
        game.Resize(1280, 720);
        WaitFor(game, "a landscape window", i => i.Width > i.Height * 1.3f);
        game.Key("Return");
        var match = WaitFor(game, "a match in the wide window, the star pill by the field's right edge", i => StarPillAt(i, ColumnRight(i.Width, i.Height)));
        _album.Save(match, "wide-match");
        var right = ColumnRight(match.Width, match.Height);
        var far = new PixelRect(right + 20f, 0f, match.Width - right - 20f, 120f);
        Assert.True(Gold(match, far) < 20, $"the star pill in the window's far corner instead of by the field: {_album.Save(match, "FAILED-hud")}");

        game.Close(TimeSpan.FromSeconds(20));
        album.Passed();
    }

    // The field's right edge in a window of this size: the play width across the view as the game fits it.
    private static float ColumnRight(int width, int height)
    {
        var half = MathF.Max(EffectsBuilder.PlayWidth * 0.5f * height / width, (EffectsBuilder.PlayHeight - EffectsBuilder.OptionalZoneHeight) * 0.5f);
        return width / 2f + EffectsBuilder.PlayWidth * 0.5f * height / (2f * half);
    }

    // The pill's gold star lies in the field's top right corner, inside the column.
    private static bool StarPillAt(XwdImage image, float columnRight)
        => Gold(image, new PixelRect(columnRight - 180f, 0f, 180f, 90f)) > 150;

    private static int Dark(XwdImage image, PixelRect rect) => Places.Count(image, rect, p => p.R < 50 && p.G < 50 && p.B < 70);

    private static int Gold(XwdImage image, PixelRect rect)
        => Places.Count(image, rect, p => Places.IsShadeOf(p, UiPalette.Gold, 0.85f));

    // The NEW BALL! card's orange PLAY IT button, low on the card in the middle of the window.
    private static bool NewBallShown(XwdImage image)
    {
        var card = Places.In(Places.Window, UiElements.Middle, new(0f, 20f), new(440f, 540f));
        var ok = Places.In(card, UiElements.Bottom, new(0f, 36f), new(300f, 96f));
        return Places.Share(image, ok.Inset(0.15f), UiPalette.Orange) > 0.4f;
    }

    private XwdImage WaitFor(GameWindow game, string what, Func<XwdImage, bool> seen, TimeSpan? timeout = null)
    {
        var limit = timeout ?? _timeout;
        var watch = Stopwatch.StartNew();
        XwdImage image;
        do
        {
            Assert.False(game.HasExited, $"the game exited before {what}: {game.Output}");
            image = game.Capture();
            if (seen(image)) return image;
            Thread.Sleep(100);
        }
        while (watch.Elapsed < limit);
        Assert.Fail($"Expected {what} within {limit.TotalSeconds} s; last picture: {_album!.Save(image, "FAILED")}; the game said: {game.Output}");
        return image;
    }
}
