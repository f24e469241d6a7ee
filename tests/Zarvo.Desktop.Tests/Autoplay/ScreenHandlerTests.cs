/*
 * Drives the bot through two small screens whose buttons lead to each other, and checks how often
 * it presses and which screens the run summary records. Build wires up the scene and makes the
 * bot's device the scene's input. Each test then adds handlers or leaves them out, and runs frames
 * of a 60th of a second by hand.
 */
using System.Numerics;
using Zarvo.Desktop.Autoplay;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.UI;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>The bot on screens: handlers chosen by the active screen's name press real buttons through the event system.</summary>
public sealed class ScreenHandlerTests : SceneTestBase
{
    /// <summary>
    /// The name given here is the one a handler passes to PressButton, so the two texts must match.
    /// </summary>
    private static Button AddButton(ScreenBehaviour screen, string name)
    {
        var rect = new GameObject(name, screen.Transform).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 90f);
        rect.AnchoredPosition = new Vector2(0f, -200f);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    private (AutoplayBot Bot, RunSummary Summary) Build()
    {
        AutoplayBot bot;
        RunSummary summary;
        // All references between screens, buttons and manager are assigned before the load scope
        // closes and before any frame runs.
        using (Scene.BeginLoad())
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var first = new GameObject("First", canvas.Transform).AddComponent<FirstTestScreen>();
            first.GameObject.AddComponent<RectTransform>().SetAnchors(Vector2.Zero, Vector2.One);
            first.button = AddButton(first, "Go");
            var second = new GameObject("Second", canvas.Transform).AddComponent<SecondTestScreen>();
            second.GameObject.AddComponent<RectTransform>().SetAnchors(Vector2.Zero, Vector2.One);
            second.button = AddButton(second, "Back");
            var manager = new GameObject("Screens").AddComponent<ScreenManager>();
            manager.screens = [first, second];
            manager.startScreen = first;
            manager.policy = new GameScreenPolicy();

            var tools = new GameObject("Run tools");
            bot = tools.AddComponent<AutoplayBot>();
            summary = tools.AddComponent<RunSummary>();
        }
        // The scene has to read the bot's own device, or its presses would never reach the
        // buttons.
        Scene.InputBackend = bot.Input;
        return (bot, summary);
    }

    [Fact]
    public void The_bot_presses_the_named_button_of_each_screen_and_the_summary_keeps_the_first_fifty_screens()
    {
        var (bot, summary) = Build();
        // Handlers go by the screen's type name, not by its object's name, which is "First" here.
        bot.ScreenHandlers.Add(new ScreenHandler(nameof(FirstTestScreen), static b => b.PressButton("Go")));
        bot.ScreenHandlers.Add(new ScreenHandler(nameof(SecondTestScreen), static b => b.PressButton("Back")));

        var shown = new List<string>();
        var lastShownAt = 0f;
        var quickest = float.MaxValue;
        // The limit of 3,600 frames is 60 s of scene time and ends the loop if the bot gets stuck.
        // Sixty screens are more than the summary keeps, so its cut-off is tested too.
        for (var frame = 0; frame < 60 * 60 && shown.Count < 60; frame++)
        {
            Scene.Frame(1f / 60f);
            var name = ScreenManager.GetActiveScreenName();
            if (shown.Count > 0 && shown[^1] == name) continue;
            shown.Add(name);
            // The first screen has no earlier change to measure from, so the intervals start with
            // the second.
            if (shown.Count > 1) quickest = MathF.Min(quickest, Time.UnscaledTime - lastShownAt);
            lastShownAt = Time.UnscaledTime;
        }

        // The first screen needs no press and the loop ends as the sixtieth appears, which makes
        // 59 presses.
        Assert.Equal(60, shown.Count);
        // Every press landed on the button that leads on, and none came before the screen had settled.
        Assert.Equal(shown.Count - 1, bot.Presses);
        Assert.True(quickest >= AutoplayBot.ScreenPressInterval, $"a screen was left after {quickest} s");
        var expected = Enumerable.Range(0, RunSummary.MaxScreens)
            .Select(i => i % 2 == 0 ? nameof(FirstTestScreen) : nameof(SecondTestScreen));
        Assert.Equal(expected, summary.Figures.Screens);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_screen_without_a_handler_is_waited_out()
    {
        var (bot, summary) = Build();

        // 300 frames give the bot five seconds on the first screen.
        for (var frame = 0; frame < 300; frame++) Scene.Frame(1f / 60f);

        Assert.Equal(0, bot.Presses);
        Assert.Equal([nameof(FirstTestScreen)], summary.Figures.Screens);
    }
}
