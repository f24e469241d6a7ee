/*
 * Drives the built game scene through a table of states in several window sizes and reports layout
 * faults as lines of text. For each pair, Launch builds a new scene, the state's Enter action
 * opens its screen or dialog, and Check samples it repeatedly while simulated time runs. Check
 * asks Layers for what each canvas shows, and Layers uses Collect to turn objects into rectangles
 * in screen pixels, which are then compared. The engine keeps its screen size, clock, physics,
 * font and preferences in statics, so Launch resets or sets those it needs before building, and
 * the test puts the font, screen size and clock back at the end.
 */
using System.Drawing;
using Zarvo.Desktop.Backend;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Tests.Backend;
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;
using Zarvo.Services.Ads;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Tests.Layout;

/// <summary>
/// Every screen and dialog of the authored scene, laid out in a tall, a wide and a full-screen window: no two texts,
/// buttons or figures overlap, none leaves its card or the window. Texts are measured with the game's own font in a
/// real window, so a text wider than its place shows as it would to a player. With ZARVO_LAYOUT_SHOTS set to a
/// folder, each state is also saved there as a picture.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class LayoutTests : IDisposable
{
    private static readonly (int Width, int Height)[] _shapes = [(540, 960), (1280, 720), (1920, 1080)];

    private readonly TempFolder _temp = new();

    /// <summary>
    /// Enter runs on a scene that has already had its first frame. Banner cannot be handled there:
    /// it goes into the stored profile before the scene is built.
    /// </summary>
    private sealed record State(string Name, Action<Scene> Enter, bool Banner = false);

    // In the order a player meets them; each starts from the home screen with no dialog open.
    private static readonly State[] _states =
    [
        new("home", _ => { }),
        new("home with banner", _ => { }, Banner: true),
        new("quit", _ => QuitDialog.Show()),
        new("gameplay", _ => ScreenManager.SelectScreen<GameplayScreen>()),
        new("ball above the view by the left wall", _ => BallAbove(-3.4f)),
        new("ball above the view by the right wall", _ => BallAbove(3.4f)),
        new("pause", _ => { ScreenManager.SelectScreen<GameplayScreen>(); GameplayPauseDialog.Show(null); }),
        new("continue offer", _ => { ScreenManager.SelectScreen<GameplayScreen>(); ContinueDialog.Show(null); }),
        new("continue offer loading", s =>
        {
            ScreenManager.SelectScreen<GameplayScreen>();
            ContinueDialog.Show(null);
            Find<ContinueDialog>(s).showVideoButton!.OnClick.Invoke();
        }),
        new("result", _ => ScreenManager.SelectScreen<ResultScreen>()),
        new("result with banner", _ => ScreenManager.SelectScreen<ResultScreen>(), Banner: true),
        new("collection", _ => ScreenManager.SelectScreen<CustomizeScreen>()),
        new("collection scrolled down with banner", s =>
        {
            ScreenManager.SelectScreen<CustomizeScreen>();
            // A frame runs between opening the screen and scrolling, so the position is set on a
            // screen that has already been updated once.
            s.Frame(1f / 60f);
            Find<ScrollView>(s).VerticalNormalizedPosition = 0f;
        }, Banner: true),
        new("video ball", s => { ScreenManager.SelectScreen<CustomizeScreen>(); WatchVideoDialog.Show(FindVideoLock(s), null); }),
        new("no video over video ball", s =>
        {
            ScreenManager.SelectScreen<CustomizeScreen>();
            WatchVideoDialog.Show(FindVideoLock(s), null);
            s.Frame(1f / 60f);
            // Switched on directly while the video dialog is still open, so two dialogs lie over
            // the collection and the checks between layers have something to compare.
            Find<NoVideoDialog>(s).GameObject.SetActive(true);
        }),
        new("lucky ball", _ => { ScreenManager.SelectScreen<CustomizeScreen>(); FortuneBallDescriptionDialog.Show(null); }),
        new("new ball", _ => { ScreenManager.SelectScreen<CustomizeScreen>(); FortuneBallUnlockedDialog.Show(null, null); }),
        new("buy ball", _ => { ScreenManager.SelectScreen<CustomizeScreen>(); BuyBallDialog.Show(null, 900, _ => { }); }),
        new("free gift", _ => ScreenManager.SelectScreen<FreeGiftScreen>()),
        new("waiting for a video", _ => WaitForVideoDialog.Show()),
    ];

    [Fact]
    public void Every_screen_and_dialog_keeps_its_texts_and_buttons_apart_inside_their_cards_in_every_window_shape()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display: run the tests under xvfb-run -a.");
        using var log = new CapturingLogSink();
        using var window = RaylibWindow.Open(out var problem);
        Assert.True(window is not null, problem);
        window.UpdateScreen();
        var font = Font.Default;
        // Labels are measured with this static font, so it is replaced before a scene is built and
        // the old one is kept for the finally block. It is loaded after the window opens, as
        // raylib needs a graphics context for font textures.
        Font.Default = new Font(FontLocator.Locate(null), GameHost.FontBaseSize);
        using var context = new RaylibDrawContext();
        var shots = Environment.GetEnvironmentVariable("ZARVO_LAYOUT_SHOTS");
        var problems = new List<string>();
        try
        {
            foreach (var state in _states)
            {
                foreach (var (w, h) in _shapes)
                {
                    // A new scene for each state and shape, so a dialog opened or a list scrolled
                    // in one case cannot show in the next.
                    using var scene = Launch(state.Banner, w, h);
                    state.Enter(scene);
                    // Appearing cards grow in, then everything that bobs or pulses is looked at over two seconds.
                    Run(scene, 1.2f);
                    for (var sample = 0; sample < 8; sample++)
                    {
                        Run(scene, 0.25f);
                        // Check is a lazy iterator, so it must be read to its end here, before the
                        // next Run moves the scene on.
                        foreach (var p in Check(scene, context)) problems.Add($"{state.Name} at {w}x{h}: {p}");
                    }
                    if (!string.IsNullOrEmpty(shots)) Save(scene, context, Path.Combine(shots, $"{state.Name.Replace(' ', '-')}-{w}x{h}.png"));
                }
            }
        }
        finally
        {
            // These statics outlive the test, so they are put back even when a state throws.
            Font.Default = font;
            Screen.Width = 540;
            Screen.Height = 960;
            Time.Reset();
        }
        // Faults are gathered over the whole table and reported together. The same line can come
        // from several samples of one state, hence Distinct.
        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct().Order()));
    }

    // The authored scene over a fresh data folder; a banner shows from the second session on.
    private Scene Launch(bool banner, int width, int height)
    {
        // Clock, physics and application state carry over from the previous scene unless reset,
        // and the screen size must be in place before the scene is built and laid out.
        Time.Reset();
        Physics2D.Reset();
        Application.Reset();
        ZarvoBasketManager.ActiveSide = Side.None;
        Screen.Width = width;
        Screen.Height = height;
        var prefs = Path.Combine(_temp.Path, Guid.NewGuid().ToString("N") + ".txt");
        // A player who has played: a best score and stars to show; a banner from the second session on.
        var store = PreferencesStore.Open(prefs);
        store.SetInt(PrefsKey.BestScore, 137);
        store.SetInt(PrefsKey.StarsCount, 1200);
        if (banner) store.SetInt(PrefsKey.SessionIndex, 1);
        store.Save();
        // Opened anew from the saved file, so the scene gets its values by way of the disk, as at
        // a launch.
        PreferencesStore.Current = PreferencesStore.Open(prefs);
        var scene = GameSceneBuilder.Build(new DesktopPlatformServices(AdsMode.Slow));
        scene.InputBackend = new ManualInput();
        scene.NotifyFocus(true);
        // One frame before the caller's Enter action, so states start from a scene that is already
        // running.
        scene.Frame(1f / 60f);
        return scene;
    }

    private static void Run(Scene scene, float seconds)
    {
        // Steps of 1/30 s, with a last part step run in full: 0.25 s takes 8 frames, since 7/30 is
        // still below 0.25.
        for (var t = 0f; t < seconds; t += 1f / 30f) scene.Frame(1f / 30f);
    }

    // A match with its ball held still high above the top edge.
    private static void BallAbove(float x)
    {
        ScreenManager.SelectScreen<GameplayScreen>();
        var ball = ZarvoGame.instance!.Ball!;
        var camera = Camera.Main!;
        // Without physics the ball stays where it is put; otherwise it would move during the three
        // seconds or so of sampling.
        ball.Body!.Simulated = false;
        // Camera height plus orthographic size is the top edge of the view, so the ball hangs 3
        // world units above it.
        ball.Transform.Position = new System.Numerics.Vector3(x, camera.Transform.Position.Y + camera.OrthographicSize + 3f, 0f);
    }

    /// <summary>
    /// Looks through inactive objects too, so a closed dialog can be found. Throws when no root
    /// holds a T, which fails the test at once.
    /// </summary>
    private static T Find<T>(Scene scene) where T : class
        => scene.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    private static VideoContentLock FindVideoLock(Scene scene)
        => scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<VideoContentLock>(includeInactive: true)).First();

    /// <summary>
    /// Besides naming an item in messages, the kind matters in Overlap, where one figure may lie
    /// inside another.
    /// </summary>
    private enum Kind
    {
        Text,
        Button,
        Figure,
    }

    /// <summary>
    /// Owner places the item in the object tree, for finding its card and its ancestors. Rect is in
    /// screen pixels and already cut to any scroll viewport.
    /// </summary>
    private sealed record Item(GameObject Owner, Kind Kind, RectangleF Rect, string What);

    // One full-window root on a canvas, with what it shows and whether it hides what lies under it.
    private sealed record Layer(GameObject Root, List<Item> Items, bool Covers, RectangleF? Card);

    private static IEnumerable<string> Check(Scene scene, IDrawContext context)
    {
        var layers = Layers(scene, context);
        var window = new RectangleF(0f, 0f, Screen.Width, Screen.Height);
        // What shows: the layers from the top down to the first that covers the window.
        var shown = new List<Layer>();
        // Layers come bottom first, so this walks from the end, and shown is top first. A dialog
        // with a faint backdrop over the home screen gives both; with a solid backdrop it gives
        // the dialog alone.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            shown.Add(layers[i]);
            if (layers[i].Covers) break;
        }
        for (var a = 0; a < shown.Count; a++)
        {
            var top = shown[a];
            foreach (var item in top.Items)
            {
                // The window and the card are tested separately, so one item can be reported for
                // both.
                if (!Inside(item.Rect, window)) yield return $"{item.What} leaves the window ({Describe(item.Rect)})";
                var card = CardOf(item.Owner);
                if (card is not null && !Inside(item.Rect, card.Value))
                    yield return $"{item.What} leaves its card ({Describe(item.Rect)} outside {Describe(card.Value)})";
            }
            for (var i = 0; i < top.Items.Count; i++)
            {
                // Starting at i + 1 takes each pair once and keeps an item from being compared
                // with itself.
                for (var j = i + 1; j < top.Items.Count; j++)
                {
                    if (Overlap(top.Items[i], top.Items[j])) yield return $"{top.Items[i].What} overlaps {top.Items[j].What}";
                }
            }
            // What shows through a see-through backdrop must not lie under this layer's items; a card hides it.
            for (var b = a + 1; b < shown.Count; b++)
            {
                foreach (var item in top.Items)
                {
                    if (CardOf(item.Owner) is not null) continue;
                    foreach (var under in shown[b].Items)
                    {
                        if (Overlap(item, under)) yield return $"{item.What} lies over {under.What} showing through from below";
                    }
                }
            }
        }
    }

    /// <summary>
    /// Returns the layers bottom to top, by canvas sorting order and then by child order; Check
    /// relies on this to know what hides what. OrderBy is stable, so canvases with equal order keep
    /// the order they were found in.
    /// </summary>
    private static List<Layer> Layers(Scene scene, IDrawContext context)
    {
        var canvases = scene.RootObjects
            .SelectMany(o => o.GetComponentsInChildren<Canvas>())
            .Where(c => c.IsActiveAndEnabled)
            .OrderBy(c => c.SortingOrder)
            .ToList();
        var layers = new List<Layer>();
        foreach (var canvas in canvases)
        {
            foreach (var child in canvas.Transform.Children)
            {
                var root = child.GameObject;
                // A child with its own canvas is skipped here because, when enabled, it is in the
                // canvas list itself and would otherwise be counted twice.
                if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is not null) continue;
                var items = new List<Item>();
                Collect(root, context, items);
                var covers = false;
                foreach (var image in root.GetComponentsInChildren<Engine.Image>())
                {
                    // The "or" belongs to the name pattern, so the opacity and size conditions
                    // apply to both names. The window must lie inside the picture, not the other
                    // way round: a picture smaller than the window hides only part of what is
                    // below.
                    if (image.Name is "Backdrop" or "Video" && image.DrawColor.A >= 0.85f && Inside(Window, image.RectTransform!.GetScreenRect())) covers = true;
                }
                RectangleF? card = null;
                var cardObject = root.Transform.Find("Card");
                if (cardObject is not null && cardObject.GameObject.ActiveInHierarchy) card = cardObject.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
                // A root with nothing to read is still kept when it covers the window, since it
                // ends the walk down in Check.
                if (items.Count > 0 || covers) layers.Add(new Layer(root, items, covers, card));
            }
        }
        return layers;
    }

    /// <summary>
    /// Read afresh on each use, because the screen size changes from shape to shape.
    /// </summary>
    private static RectangleF Window => new(0f, 0f, Screen.Width, Screen.Height);

    // Texts as their glyphs lie, buttons as their rectangles, and the pictures a player reads (balls, rings).
    private static void Collect(GameObject go, IDrawContext context, List<Item> items)
    {
        // Each early return here drops the whole branch below the object, not just the object
        // itself.
        if (!go.ActiveInHierarchy) return;
        var clip = ClipOf(go);
        // An empty clip means that nested viewports have no area in common, so nothing below can
        // show. A null clip means no scroll view at all, and the walk goes on.
        if (clip is { IsEmpty: true }) return;
        var rt = go.GetComponent<RectTransform>();
        // Under half a pixel in either direction counts as not shown, such as something scaled
        // down to nothing.
        if (rt is not null && rt.GetScreenRect() is { } r && (r.Width < 0.5f || r.Height < 0.5f)) return;
        if (go.GetComponent<Button>() is { IsActiveAndEnabled: true } && rt is not null)
            Add(items, go, Kind.Button, rt.GetScreenRect(), clip);
        // Measured by the glyphs and not by the label's rectangle, so text that spills out of its
        // place is seen. Nearly transparent labels and those carrying a LabelShadow are left out.
        if (go.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0 && label.DrawColor.A > 0.05f
            && go.GetComponent<LabelShadow>() is null)
            Add(items, go, Kind.Text, label.TextBounds(context), clip);
        // As above, the "or" covers just the names. A picture inside a button is left out, as the
        // button's own rectangle stands for it.
        if (go.GetComponent<Engine.Image>() is { IsActiveAndEnabled: true } image && image.DrawColor.A > 0.05f
            && go.Name is "Ball" or "Track" or "Wheel" or "Arrow" && !InsideButton(go) && rt is not null)
            Add(items, go, Kind.Figure, rt.GetScreenRect(), clip);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, context, items);
    }

    private static void Add(List<Item> items, GameObject go, Kind kind, RectangleF rect, RectangleF? clip)
    {
        if (clip is { } c)
        {
            // A scroll view shows only what lies in its viewport.
            if (!rect.IntersectsWith(c)) return;
            // Judged by its visible part: with a viewport from 100 to 500, a text from 480 to 520
            // counts as 480 to 500, so being half scrolled away is no fault.
            rect = RectangleF.Intersect(rect, c);
        }
        items.Add(new Item(go, kind, rect, $"{kind.ToString().ToLowerInvariant()} '{Label(go)}'"));
    }

    /// <summary>
    /// Names an item for the report by its path below the canvas and its own text, or else the
    /// first label found beneath it, such as "Card/Ok: Yes". Line breaks become spaces so that each
    /// problem stays on one line.
    /// </summary>
    private static string Label(GameObject go)
    {
        var text = go.GetComponent<Label>()?.Text ?? go.GetComponentInChildren<Label>()?.Text;
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null && t.GetComponent<Canvas>() is null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return text is null ? path : $"{path}: {text.Replace('\n', ' ')}";
    }

    /// <summary>
    /// Starts at the parent, so a scroll view does not clip its own object. Nested views narrow the
    /// result to their common area.
    /// </summary>
    private static RectangleF? ClipOf(GameObject go)
    {
        RectangleF? clip = null;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<ScrollView>() is { IsActiveAndEnabled: true })
            {
                var r = t.GetComponent<RectTransform>()!.GetScreenRect();
                clip = clip is { } c ? RectangleF.Intersect(c, r) : r;
            }
        }
        return clip;
    }

    /// <summary>
    /// Starts at the object itself, unlike the other walks up the tree, so a picture on the
    /// button's own object counts as inside.
    /// </summary>
    private static bool InsideButton(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Button>() is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest enclosing card, from the parent up, so a card is not measured against itself.
    /// Null means the item lies directly on its layer, which Check takes as having nothing to hide
    /// what is below.
    /// </summary>
    private static RectangleF? CardOf(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == "Card" && t.GetComponent<Engine.Image>() is not null) return t.GetComponent<RectTransform>()!.GetScreenRect();
        }
        return null;
    }

    /// <summary>
    /// Strictly above: an object is not its own ancestor, so Overlap tests for the same owner
    /// separately.
    /// </summary>
    private static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, a)) return true;
        }
        return false;
    }

    // A caption or icon inside its own button is part of it; a pixel of touch is rounding.
    private static bool Overlap(Item a, Item b)
    {
        if (ReferenceEquals(a.Owner, b.Owner) || IsAncestor(a.Owner, b.Owner) || IsAncestor(b.Owner, a.Owner)) return false;
        // A picture held inside a ring or frame is meant to sit there.
        if (a.Kind == Kind.Figure && b.Kind == Kind.Figure && (Inside(a.Rect, b.Rect) || Inside(b.Rect, a.Rect))) return false;
        var i = RectangleF.Intersect(a.Rect, b.Rect);
        // Both sides must pass the limit: a shared strip of 40x1 is let through, one of 40x2 is
        // reported. Rectangles that do not meet give an empty one and so pass.
        return i.Width > 1.5f && i.Height > 1.5f;
    }

    /// <summary>
    /// Allows 1.5 pixels on every side: against a left edge at 0, an item starting at -1 is inside
    /// and one at -2 is not.
    /// </summary>
    private static bool Inside(RectangleF inner, RectangleF outer)
        => inner.Left >= outer.Left - 1.5f && inner.Top >= outer.Top - 1.5f && inner.Right <= outer.Right + 1.5f && inner.Bottom <= outer.Bottom + 1.5f;

    private static string Describe(RectangleF r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    private static void Save(Scene scene, RaylibDrawContext context, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Drawn to a texture of the simulated screen size, so the picture has the state's shape
        // whatever size the real window is.
        var target = LoadRenderTexture(Screen.Width, Screen.Height);
        var renderer = new SceneRenderer(context);
        BeginDrawing();
        BeginTextureMode(target);
        context.BeginFrame(Screen.Width, Screen.Height);
        renderer.Render(scene);
        context.EndFrame();
        EndTextureMode();
        EndDrawing();
        var image = LoadImageFromTexture(target.Texture);
        // A render texture is stored bottom row first, so the picture would come out upside down
        // without this.
        ImageFlipVertical(ref image);
        ExportImage(image, path);
        // raylib's images and textures are native memory that the garbage collector does not free.
        UnloadImage(image);
        UnloadRenderTexture(target);
    }

    public void Dispose() => _temp.Dispose();
}
