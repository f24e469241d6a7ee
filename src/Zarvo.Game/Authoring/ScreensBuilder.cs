using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Builds the screens (home, gameplay with its HUD, result), the two in-match dialogs, the stars and their spawn
/// rules in the active scene. Screens lie on one canvas and dialogs on another above it, leaving the sorting
/// orders between them for the banner. The screen manager comes last, from <see cref="CreateScreenManager"/>,
/// once every screen and dialog of the game exists. Build it after the match objects (the player input first, so
/// the hint reads the press of the same physics step).
/// </summary>
public static partial class ScreensBuilder
{
    public const int ScreensSortingOrder = 10;
    public const int DialogSortingOrder = 30;

    public static ScreensScene Build(ScreensOptions? options = null)
    {
        options ??= new ScreensOptions();
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using (scene.BeginLoad())
        {
            EventSystem? events = null;
            if (options.CreateEventSystem) events = new GameObject("EventSystem").AddComponent<EventSystem>();

            var screensCanvas = NewCanvas("Screens", ScreensSortingOrder);
            var dialogCanvas = NewCanvas("Dialogs", DialogSortingOrder);

            var newBestVfx = ScreensStars.NewBestConfetti(options);
            var (spawner, star) = ScreensStars.Build(options);

            var home = BuildHome(screensCanvas.Transform);
            var gameplay = BuildGameplay(screensCanvas.Transform);
            var result = BuildResult(screensCanvas.Transform, newBestVfx);
            var pause = BuildPauseDialog(dialogCanvas.Transform);
            var offer = BuildContinueDialog(dialogCanvas.Transform, options);
            var quit = BuildQuitDialog(dialogCanvas.Transform);

            return new ScreensScene
            {
                ScreensCanvas = screensCanvas,
                DialogCanvas = dialogCanvas,
                EventSystem = events,
                Home = home.Screen,
                Gameplay = gameplay.Screen,
                Result = result,
                Pause = pause,
                Continue = offer,
                Quit = quit,
                Score = gameplay.Score,
                Best = gameplay.Best,
                Combo = gameplay.Combo,
                ShotTimerBar = gameplay.Timer,
                Stars = gameplay.Stars,
                Hint = gameplay.Hint,
                SelectedBallSlot = home.SelectedBallSlot,
                TeaserSlot = home.TeaserSlot,
                FreeGiftSlot = home.FreeGiftSlot,
                NewBestVfx = newBestVfx,
                Spawner = spawner,
                StarTemplate = star,
            };
        }
    }

    /// <summary>
    /// The screen manager over these screens and dialogs and any that later parts of the game add; the game
    /// opens on the home screen.
    /// </summary>
    public static ScreenManager CreateScreenManager(ScreensScene screens, ScreenBehaviour[]? moreScreens = null,
        DialogBehaviour[]? moreDialogs = null, ScreenBehaviour? firstSessionScreen = null)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using (scene.BeginLoad())
        {
            var manager = new GameObject("ScreenManager").AddComponent<ScreenManager>();
            manager.screens = [.. screens.Screens, .. moreScreens ?? []];
            manager.dialogs = [.. screens.Dialogs, .. moreDialogs ?? []];
            manager.startScreen = screens.Home;
            manager.firstSessionScreen = firstSessionScreen;
            manager.policy = new GameScreenPolicy();
            return manager;
        }
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>Canvas units a screen keeps free at the window's bottom while the banner shows (its strip and a gap).</summary>
    public const float BannerRoom = 72f;

    /// <summary>A screen or dialog: the play field's column of the window, above the banner while it shows.</summary>
    internal static RectTransform ScreenRoot(string name, Transform canvas)
    {
        var rt = Stretch(name, canvas);
        var column = rt.GameObject.AddComponent<PlayColumn>();
        column.bannerShown = static () => Ads.BannerAds.IsShowing;
        column.bannerRoom = BannerRoom;
        return rt;
    }

    /// <summary>Gives every screen column the view fit it keeps to; call once the fit exists.</summary>
    public static void KeepToField(Scene scene, VisibleArea area)
    {
        foreach (var root in scene.RootObjects)
            foreach (var column in root.GetComponentsInChildren<PlayColumn>(includeInactive: true))
                column.area = area;
    }

    // Reaches past the screen's column to cover the whole window, whatever its shape.
    internal static Image Backdrop(Transform parent, Color color, bool blocks)
    {
        var rt = Stretch("Backdrop", parent);
        rt.SizeDelta = new Vector2(8000f, 8000f);
        return Image(rt, null, color, raycast: blocks);
    }

    /// <summary>A modal dialog's root with its component, a backdrop that takes the presses, and its card (animated in real time).</summary>
    internal static (RectTransform Root, T Dialog, Transform Card) DialogCard<T>(string name, Transform canvas, Vector2 position, Vector2 size)
        where T : Behaviour, new()
    {
        var root = ScreenRoot(name, canvas);
        var dialog = root.GameObject.AddComponent<T>();
        Backdrop(root.Transform, UiPalette.Backdrop, blocks: true);
        var card = Card("Card", root.Transform, position, size, AnimatorUpdateMode.UnscaledTime);
        return (root, dialog, card.Transform);
    }

    internal static Image Card(string name, Transform parent, Vector2 position, Vector2 size, AnimatorUpdateMode mode)
    {
        var rt = Rect(name, parent, Middle, position, size);
        var card = Image(rt, UiArt.SlicedPanel(36), UiPalette.Panel, raycast: true);
        var edge = Stretch("Edge", rt.Transform);
        Image(edge, UiArt.SlicedOutline(36, 3), UiPalette.PanelEdge);
        var animator = rt.GameObject.AddComponent<Animator>();
        animator.Controller = ScreensAnimations.Appear();
        animator.UpdateMode = mode;
        return card;
    }

    internal static KeyboardNavigation Navigation(GameObject on, Button? back, Button defaultButton, params ButtonParts[] buttons)
    {
        var nav = on.AddComponent<KeyboardNavigation>();
        nav.buttons = [.. buttons.Select(static b => b.Button)];
        nav.focusMarks = [.. buttons.Select(static b => b.FocusMark)];
        nav.defaultButton = defaultButton;
        nav.backButton = back;
        return nav;
    }

    internal static void Animate(GameObject on, AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var animator = on.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UpdateMode = mode;
    }

    /// <summary>A dark pill with a star and the player's star count.</summary>
    internal static StarCountWidget StarPill(Transform parent)
    {
        var rt = Rect("Stars", parent, TopRight, new Vector2(-18f, -22f), new Vector2(156f, 60f));
        Image(rt, UiArt.SlicedPanel(30), UiPalette.NightDeep.WithAlpha(0.7f));
        var icon = Rect("Icon", rt.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f));
        Image(icon, UiArt.Star(44), UiPalette.Gold);
        var countRt = Stretch("Count", rt.Transform);
        countRt.OffsetMin = new Vector2(60f, 2f);
        countRt.OffsetMax = new Vector2(-16f, 0f);
        var count = Text(countRt, "0", 34f, UiPalette.Text, Alignment.MiddleRight);
        var widget = rt.GameObject.AddComponent<StarCountWidget>();
        widget._textContainer = count;
        return widget;
    }
}
