using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;
using Zarvo.Game.Authoring;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game in a real window, played with real pointer presses from home to a finished match and through
/// the ball collection back home, each screen checked in a picture of the window.
/// </summary>
[Collection(Backend.InProcessWindow.Name)]
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    // Seed 1 puts a fresh installation in the A/B test's group B, which opens on the home screen (group A opens
    // on the first-session screen). The home check fails with that said if the grouping ever changes.
    private const string Seed = "1";

    private static readonly TimeSpan _screenTimeout = TimeSpan.FromSeconds(20);

    private Album? _album;
    private XwdImage? _last;

    [Fact]
    public void A_player_goes_from_home_through_a_match_and_the_collection_back_home()
    {
        using var temp = new TempFolder();
        using var album = new Album("playthrough");
        _album = album;
        // A time server that refuses at once keeps the run off the network.
        using var game = GameWindow.Start(["--data-dir", temp.Path, "--seed", Seed, "--time-server", "http://127.0.0.1:9/"], TimeSpan.FromSeconds(30));

        var home = WaitFor(game, "home", "the orange ZARVO title, the orange PLAY button and the teal BALLS button", HomeProblem);
        Shoot(home, "home");

        game.Click(Places.Home.Play.Centre.X, Places.Home.Play.Centre.Y);
        var match = WaitFor(game, "gameplay", "the score, a full teal shot timer, the ball and the lit right basket, with no PLAY button", GameplayProblem);
        Shoot(match, "match");
        // The right basket comes up first (the gameplay check saw it): the ball starts travelling left to right.
        var (wall, ringY) = Court.FindBasket(match)!.Value;

        // Taps go to the lower field, clear of the pause button and the HUD.
        var field = Places.ToPixel(new Vector2(0f, FieldLayout.FloorTop + 1.5f));
        FirstTapLiftsTheBall(game, (int)field.X, (int)field.Y);

        var shooter = new Shooter(game, line => output.WriteLine(line));
        var scored = shooter.PlayUntilScore(wall, ringY, TimeSpan.FromSeconds(60));
        var afterShots = game.Capture();
        Shoot(afterShots, "scored");
        Check(scored, "gameplay", $"a score within 60 s of aimed taps ({shooter.Taps} taps): the left basket lit after the ball dropped through the right one", afterShots);
        output.WriteLine($"scored after {shooter.Taps} taps, aiming from {shooter.Pictures} pictures");

        // No more taps: the shot timer runs out, slow motion, and the ball's fall to the floor ends the match.
        var result = WaitForResult(game);
        Shoot(result, "result");

        game.Click(Places.Result.Home.Centre.X, Places.Result.Home.Centre.Y);
        Shoot(WaitFor(game, "home (back from the result)", "the title, PLAY and BALLS again", HomeProblem), "home-again");

        game.Click(Places.Home.Balls.Centre.X, Places.Home.Balls.Centre.Y);
        var collection = WaitFor(game, "collection", "the header with its home button and a grid of ball cards, the first framed in gold as the ball in play", CollectionProblem);
        Shoot(collection, "collection");

        game.Click(Places.Collection.Back.Centre.X, Places.Collection.Back.Centre.Y);
        Shoot(WaitFor(game, "home (back from the collection)", "the title, PLAY and BALLS again", HomeProblem), "home-last");

        var exit = game.Close(TimeSpan.FromSeconds(20));
        Check(exit == 0, "close", $"exit code 0 after the window was closed, got {exit}: {game.Output}", null);
        CheckRecords(temp);
        album.Passed();
    }

    // One tap must send the ball up (it may still be in its first jump, or already on the floor). The game reads
    // taps in physics steps and keeps one that lands in a frame without a step for the next frame's, but only while
    // the ball is in play: a tap on the way into the match, or one xdotool delivers between two of the game's samples,
    // can still be lost. A person taps again, and so does this; three dead taps in a row fail.
    private void FirstTapLiftsTheBall(GameWindow game, int x, int y)
    {
        game.MoveTo(x, y);
        const int tries = 3;
        var (from, highest) = (0f, 0f);
        XwdImage? last = null;
        for (var attempt = 1; attempt <= tries; attempt++)
        {
            var before = game.Capture();
            var start = Court.FindBall(before);
            Check(start is not null, "gameplay", "the ball on the field before the tap", before);
            game.Click(x, y);
            (from, highest) = (start!.Value.Y, start.Value.Y);
            XwdImage? top = null;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(0.5))
            {
                last = game.Capture();
                if (Court.FindBall(last) is { } ball && ball.Y > highest)
                {
                    highest = ball.Y;
                    top = last;
                }
            }
            output.WriteLine($"tap {attempt}: ball from {from:0.00} up to {highest:0.00}");
            // A jump rises about two units; most of one shows it took the tap.
            if (highest > from + 0.8f)
            {
                Shoot(top!, "after-tap");
                return;
            }
        }
        Check(false, "gameplay", $"the ball rising after a tap ({tries} taps tried); the last went from y {from:0.00} only up to {highest:0.00}", last);
    }

    // The result screen, after declining a continue offer if one comes up, as a player who is done would.
    private XwdImage WaitForResult(GameWindow game)
    {
        var clock = Stopwatch.StartNew();
        XwdImage image;
        while (true)
        {
            image = game.Capture();
            _last = image;
            if (ResultProblem(image) is null) break;
            if (ContinueOffered(image))
            {
                Shoot(image, "continue-offer");
                game.Click(Places.Continue.Exit.Centre.X, Places.Continue.Exit.Centre.Y);
            }
            Check(clock.Elapsed < TimeSpan.FromSeconds(40), "result",
                $"the result screen within 40 s of the score: {ResultProblem(image)}", image);
            Thread.Sleep(100);
        }
        // The card slides in; the checks above pass on its way, so the picture to keep is taken once it stands.
        Thread.Sleep(600);
        image = game.Capture();
        Check(ResultProblem(image) is null, "result", $"the result card standing still: {ResultProblem(image)}", image);
        return image;
    }

    // The offer's "no, thanks" shows only after a while; it is pressed once it is there.
    private static bool ContinueOffered(XwdImage image)
        => Places.Share(image, Places.Continue.Video.Inset(0.15f), UiPalette.Violet) > 0.4f
           && Places.Share(image, Places.Continue.Exit.Inset(0.2f), UiPalette.PanelEdge) > 0.4f;

    private static string? HomeProblem(XwdImage image)
    {
        var title = Places.Share(image, Places.Home.Title, UiPalette.Orange);
        if (title < 0.12f) return $"the title in orange over {Places.Home.Title} ({title:P0} orange)";
        var play = Places.Share(image, Places.Home.Play.Inset(0.1f), UiPalette.Orange);
        if (play < 0.45f) return $"the PLAY button in orange at {Places.Home.Play} ({play:P0} orange)";
        var caption = Places.Count(image, Places.Home.Play, Places.IsWhite);
        if (caption < 300) return $"the white caption and icon on PLAY ({caption} white pixels)";
        var balls = Places.Share(image, Places.Home.Balls.Inset(0.1f), UiPalette.Teal);
        if (balls < 0.45f) return $"the BALLS button in teal at {Places.Home.Balls} ({balls:P0} teal)";
        return null;
    }

    private static string? GameplayProblem(XwdImage image)
    {
        var play = Places.Share(image, Places.Home.Play.Inset(0.1f), UiPalette.Orange);
        if (play > 0.1f) return $"the home screen's PLAY button gone ({play:P0} orange left at {Places.Home.Play})";
        var score = Places.Count(image, Places.Gameplay.Score, Places.IsWhite);
        if (score < 200) return $"the score in white at {Places.Gameplay.Score} ({score} white pixels)";
        var timer = Places.Share(image, Places.Gameplay.ShotTimer.Rows(0.2f, 0.8f), UiPalette.Teal);
        if (timer < 0.75f) return $"the full teal shot timer at {Places.Gameplay.ShotTimer} ({timer:P0} teal)";
        if (Court.FindBasket(image) is not { Wall: 1 }) return "the right basket lit: its ring with the board behind it";
        if (Court.FindBall(image) is null) return "the ball on the field";
        return null;
    }

    private static string? ResultProblem(XwdImage image)
    {
        var retry = Places.Share(image, Places.Result.Retry.Inset(0.12f), UiPalette.Orange);
        if (retry < 0.45f) return $"the orange PLAY AGAIN button at {Places.Result.Retry} ({retry:P0} orange)";
        var home = Places.Share(image, Places.Result.Home.Inset(0.12f), UiPalette.PanelEdge);
        if (home < 0.4f) return $"the home button at {Places.Result.Home} ({home:P0} of its colour)";
        var score = Places.Count(image, Places.Result.Score, Places.IsWhite);
        if (score < 150) return $"the match score in white at {Places.Result.Score} ({score} white pixels)";
        // The first match that scores is the installation's best.
        var best = Places.Count(image, Places.Result.NewBest, p => Places.IsShadeOf(p, UiPalette.Gold, 0.85f));
        if (best < 300) return $"the gold {ScreensBuilder.NewBestText} caption at {Places.Result.NewBest} ({best} gold pixels)";
        return null;
    }

    private static string? CollectionProblem(XwdImage image)
    {
        var back = Places.Share(image, Places.Collection.Back.Inset(0.12f), UiPalette.PanelEdge);
        if (back < 0.4f) return $"the home button in the header at {Places.Collection.Back} ({back:P0} of its colour)";
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < CollectionBuilder.Columns; column++)
            {
                var cell = Places.Collection.Cell(column, row);
                // The card's lower left corner, beside the price pill: the card's own colour.
                var corner = new PixelRect(cell.Left + 12f, cell.Bottom - 50f, 10f, 24f);
                var card = Places.Share(image, corner, UiPalette.Panel, darkest: 0.75f);
                if (card < 0.6f) return $"a ball card in cell ({column}, {row}) at {cell} ({card:P0} card colour beside its pill)";
            }
        }
        var first = Places.Collection.Cell(0, 0);
        var frame = Places.Share(image, new PixelRect(first.Left + 4f, first.Top + first.Height * 0.4f, 5f, first.Height * 0.2f), UiPalette.Gold, 0.85f);
        if (frame < 0.5f) return $"the gold frame of the ball in play around the first card at {first} ({frame:P0} gold)";
        return null;
    }

    private XwdImage WaitFor(GameWindow game, string screen, string expected, Func<XwdImage, string?> problem)
    {
        var clock = Stopwatch.StartNew();
        string? missing;
        XwdImage image;
        do
        {
            Check(!game.HasExited, screen, $"the game still running: it exited. {game.Output}", _last);
            image = game.Capture();
            _last = image;
            missing = problem(image);
            if (missing is null)
            {
                // Screens slide and fade in: the picture that counts is one that still passes a moment later.
                Thread.Sleep(400);
                image = game.Capture();
                missing = problem(image);
                if (missing is null) return image;
            }
            Thread.Sleep(100);
        }
        while (clock.Elapsed < _screenTimeout);
        Check(false, screen, $"{expected}; missing {missing} after {_screenTimeout.TotalSeconds} s", image);
        return image;
    }

    private void Shoot(XwdImage image, string step) => _album!.Save(image, step);

    private void Check(bool condition, string screen, string expected, XwdImage? image)
    {
        if (condition) return;
        var picture = image is null ? "" : $" (this picture: {_album!.Save(image, $"FAILED-{screen.Split(' ')[0]}")})";
        Assert.Fail($"On the {screen} screen: expected {expected}. Screenshots of the run in {_album!.Folder}{picture}.");
    }

    // The game's own records of the same run: the screens it showed, in order, and the match's score.
    private void CheckRecords(TempFolder temp)
    {
        var hits = File.ReadAllLines(temp["analytics.jsonl"]).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var screens = hits.Where(h => h.GetProperty("type").GetString() == "screen").Select(h => h.GetProperty("screen").GetString()).ToList();
        var expected = new[] { "HomeScreen", "GameplayScreen", "ResultScreen", "HomeScreen", "CustomizeScreen", "HomeScreen" };
        Check(screens.SequenceEqual(expected), "analytics", $"the screens {string.Join(", ", expected)}; the hits say {string.Join(", ", screens)}", null);
        var reported = hits.Where(h => h.GetProperty("type").GetString() == "event" && h.GetProperty("action").GetString() == "ReportScore")
            .Select(h => h.GetProperty("value").GetInt64()).ToList();
        Check(reported is [> 0], "analytics", $"one reported match score above 0, got [{string.Join(", ", reported)}]", null);
        var log = File.ReadAllText(temp["zarvo.log"]);
        Check(!log.Contains("[error]", StringComparison.Ordinal), "log", $"no errors in zarvo.log:\n{log}", null);
    }
}
