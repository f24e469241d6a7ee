/*
 * Builds the interface of the ball collection in code and returns its parts in a CollectionScene.
 * Build runs inside the active scene's load scope and hands each part to its own method: the
 * customize screen goes on the screens canvas, the four dialogs on the dialog canvas, and the
 * selected ball and the teaser into the existing home screen. Each method lays out its elements,
 * stores those that change at run time in the fields of the screen, dialog or widget component,
 * and, for the screen and dialogs, registers the buttons for navigation. Balls, prices and
 * progress are not known here, so those images and labels start out without their content.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Builds the ball collection: the customize screen with its header and its scrolling grid of nodes (the stars
/// balls, then the video balls, then the fortune balls, each in catalogue order), the three unlock dialogs, the
/// selected ball on the home screen and the teaser on the home screen's collection button. Build it after the
/// screens and before the screen manager, which takes <see cref="CollectionScene.Screens"/> and
/// <see cref="CollectionScene.Dialogs"/>.
/// </summary>
public static class CollectionBuilder
{
    /// <summary>
    /// Fixed number of cards in a row; the column's width and the cards' designed size are matched
    /// to it, so changing it alone changes how large the cards come out.
    /// </summary>
    public const int Columns = 3;

    /// <summary>Height of the header, canvas units.</summary>
    public const float CapHeight = 128f;

    /// <summary>Width of the column that holds the header and the grid, canvas units.</summary>
    public const float ColumnWidth = 540f;

    /// <summary>The share of the column's width left free on each side of the grid.</summary>
    public const float SeparatorMargin = 0.03f;

    /// <summary>The home button at the left of the header, from its left edge.</summary>
    public static readonly Vector2 BackButtonPosition = new(18f, 0f);
    /// <summary>
    /// At 80 units high it fits the 128-unit header with 48 to spare. Its right edge is at 18 + 96
    /// = 114, just short of the centred title's box, which starts at 120.
    /// </summary>
    public static readonly Vector2 BackButtonSize = new(96f, 80f);

    /// <summary>
    /// Needs an active scene and a home screen whose collection button has an icon; otherwise it
    /// throws. The result is put together before the load scope closes, so the whole collection
    /// belongs to one load.
    /// </summary>
    public static CollectionScene Build(ScreensScene screens, BallCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(catalogue);
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using (scene.BeginLoad())
        {
            var (screen, scroll) = BuildScreen(screens.ScreensCanvas.Transform, catalogue);
            var watch = BuildWatchVideoDialog(screens.DialogCanvas.Transform);
            var description = BuildDescriptionDialog(screens.DialogCanvas.Transform);
            var unlocked = BuildUnlockedDialog(screens.DialogCanvas.Transform);
            var buy = BuildBuyDialog(screens.DialogCanvas.Transform);
            var selected = BuildSelectedBall(screens.SelectedBallSlot);
            var teaser = BuildTeaser(screens);
            return new CollectionScene
            {
                Screen = screen,
                WatchVideo = watch,
                FortuneDescription = description,
                FortuneUnlocked = unlocked,
                Buy = buy,
                Teaser = teaser,
                SelectedBall = selected,
                Scroll = scroll,
            };
        }
    }

    /// <summary>
    /// Returns the screen and its scroll view together, as the scene object exposes both. Siblings
    /// are made from back to front: backdrop, header band, column, and within the column the list
    /// before the header that overlaps it.
    /// </summary>
    private static (CustomizeScreen, ScrollView) BuildScreen(Transform canvas, BallCatalogue catalogue)
    {
        var root = ScreensBuilder.ScreenRoot("CustomizeScreen", canvas);
        var screen = root.GameObject.AddComponent<CustomizeScreen>();
        ScreensBuilder.Backdrop(root.Transform, UiPalette.NightDeep.WithAlpha(0.9f), blocks: true);

        // A column of the reference width down the middle keeps the cards their designed size on wide windows.
        // The header's band spans the whole width, under the column's own header.
        var capBand = Rect("CapBand", root.Transform, Top, Vector2.Zero, new Vector2(0f, CapHeight));
        capBand.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        // Set after the anchors, because with x anchors at 0 and 1 the size's x is the difference
        // from the parent's width: 0 means full width, and only the height is a real length.
        capBand.SizeDelta = new Vector2(0f, CapHeight);
        Image(capBand, null, UiPalette.Night.WithAlpha(0.97f), raycast: true);
        var column = Rect("Column", root.Transform, Middle, Vector2.Zero, new Vector2(ColumnWidth, 0f));
        column.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        // Here the y anchors are stretched, so the width is a fixed 540 and the height follows the
        // window.
        column.SizeDelta = new Vector2(ColumnWidth, 0f);

        // The list clips its nodes to the room under the header.
        var list = Stretch("BallsList", column.Transform);
        // Invisible, but it has to take the pointer, so that a drag that starts between the cards
        // still lands on the list.
        Image(list, null, Color.White.WithAlpha(0f), raycast: true);
        var scroll = list.GameObject.AddComponent<ScrollView>();
        var container = new GameObject("BallsContainer", list.Transform).AddComponent<RectTransform>();
        container.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        // Pinned at the top edge, so the content grows downwards as rows are added and the first
        // row stays under the header.
        container.Pivot = new Vector2(0.5f, 1f);
        container.SizeDelta = Vector2.Zero;
        var grid = container.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        var expand = container.GameObject.AddComponent<AutoExpandGridLayoutGroup>();
        // Width over height of a card, 174 / 212 or about 0.82. It passes on the card's
        // proportions and not a fixed size, so the cell size can follow the width at hand.
        expand.aspect = CollectionNodes.Size.X / CollectionNodes.Size.Y;
        scroll.Content = container;

        var cap = Rect("Cap", column.Transform, Top, Vector2.Zero, new Vector2(0f, CapHeight));
        cap.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        cap.SizeDelta = new Vector2(0f, CapHeight);
        ShadowedText("Title", cap.Transform, Middle, new Vector2(0f, 2f), new Vector2(300f, 70f), "BALLS", 60f, UiPalette.Text);
        var back = Button("BackButton", cap.Transform, new Vector2(0f, 0.5f), BackButtonPosition, BackButtonSize,
            UiPalette.PanelEdge, null, UiArt.HomeIcon(50));
        var stars = ScreensBuilder.StarPill(cap.Transform);
        var starsRt = stars.GetComponent<RectTransform>()!;
        starsRt.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        // The pill is moved from its helper's placement to the right end of the header. With the
        // pivot on its right edge it keeps the 18-unit gap there, the same as the home button has
        // on the left.
        starsRt.Pivot = new Vector2(1f, 0.5f);
        starsRt.AnchoredPosition = new Vector2(-18f, 0f);
        // The thin line under the header; its horizontal anchors are the list's left and right edges.
        var separator = Rect("Separator", cap.Transform, Bottom, Vector2.Zero, new Vector2(0f, 3f));
        separator.SetAnchors(new Vector2(SeparatorMargin, 0f), new Vector2(1f - SeparatorMargin, 0f));
        // The anchors alone give the length: in the 540-unit column the line runs from 16.2 to
        // 523.8. A value other than 0 for x would part it from the list's edges.
        separator.SizeDelta = new Vector2(0f, 3f);
        Image(separator, null, UiPalette.PanelEdge);

        screen.backButton = back.Button;
        screen.cap = cap;
        screen.ballsList = list;
        screen.separator = separator;
        screen.ballsContainer = container;
        // These are templates and not cards on the screen; the screen makes its cards from them,
        // one kind of node for each kind of lock.
        screen.commonBallNode = CollectionNodes.Common();
        screen.videoBallNode = CollectionNodes.Video();
        screen.fortuneBallNode = CollectionNodes.Fortune();
        // The type of the lock sorts the balls, and the filter keeps the catalogue's order. A ball
        // with no lock or with another kind of lock lands in none of the three lists, and so does
        // not reach the grid. The lists are filled once, at build time.
        screen.commonBalls = [.. catalogue.Balls.Where(static b => b.contentLock is StarsContentLock)];
        screen.videoBalls = [.. catalogue.Balls.Where(static b => b.contentLock is VideoContentLock)];
        screen.fortuneBalls = [.. catalogue.Balls.Where(static b => b.contentLock is FortuneWheelContentLock)];
        // The dialogs pass the button that leaves, then the main button, then the list of buttons.
        // Here the home button fills all three places, as the cards do not exist yet.
        var nav = ScreensBuilder.Navigation(root.GameObject, back.Button, back.Button, back);
        // Every ball card, made when the screen shows.
        nav.moreButtonsUnder = container.Transform;
        nav.focusRing = FocusRing(root.Transform);
        return (screen, scroll);
    }

    /// <summary>
    /// Lays out the card from both ends: title, note, ring and count hang from the top, the buttons
    /// stand on the bottom. The count ends 410 below the top and the upper button reaches 224 from
    /// the bottom, which leaves 6 of the 640 units free, so a taller element needs a taller card.
    /// </summary>
    private static WatchVideoDialog BuildWatchVideoDialog(Transform canvas)
    {
        var (root, dialog, c) = ScreensBuilder.DialogCard<WatchVideoDialog>("WatchVideoDialog", canvas, new Vector2(0f, 10f), new Vector2(440f, 640f));
        ShadowedText("Title", c, Top, new Vector2(0f, -36f), new Vector2(400f, 64f), "VIDEO BALL", 54f, UiPalette.Text);
        var note = Text(Rect("Note", c, Top, new Vector2(0f, -102f), new Vector2(380f, 64f)),
            "Watch videos to unlock this ball for good.", 25f, UiPalette.TextMuted);
        note.WordWrap = true;

        // The ball the videos unlock, inside the ring of videos watched.
        var ringRt = Rect("Progress", c, Top, new Vector2(0f, -176f), new Vector2(180f, 180f));
        Image(Stretch("Track", ringRt.Transform), UiArt.Ring(180, 18), UiPalette.NightDeep.WithAlpha(0.8f));
        var ring = Image(Stretch("Watched", ringRt.Transform), UiArt.Ring(180, 18), UiPalette.Violet);
        // The fill settings count only for a filled image. The ring closes clockwise from the top
        // over the darker track, so a fill amount of 0.25 covers twelve to three o'clock.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = true;
        var ball = Image(Rect("Ball", ringRt.Transform, Middle, Vector2.Zero, new Vector2(126f, 126f)), null, Color.White);
        // Ball pictures that are not square are fitted into the box instead of being stretched.
        ball.PreserveAspect = true;
        var count = ShadowedText("Count", c, Top, new Vector2(0f, -362f), new Vector2(200f, 48f), "0/0", 40f, UiPalette.Text);

        var watch = Button("WatchVideoButton", c, Bottom, new Vector2(0f, 124f), new Vector2(360f, 100f),
            UiPalette.Violet, "WATCH VIDEO", UiArt.VideoIcon(56), 36f);
        // Uses the default pulse to draw the eye to the main button; the exit button stays still.
        Animate(watch.Button.GameObject);
        var exit = Button("ExitButton", c, Bottom, new Vector2(0f, 30f), new Vector2(260f, 76f),
            UiPalette.PanelEdge, "LATER", null, 32f);

        dialog.ballImage = ball;
        dialog.exitButton = exit.Button;
        dialog.watchVideoButton = watch.Button;
        dialog.progressIndicator = ring;
        dialog.progressText = count;
        ScreensBuilder.Navigation(root.GameObject, exit.Button, watch.Button, watch, exit);
        return dialog;
    }

    /// <summary>
    /// Explains lucky balls in general, so it keeps no image or label to fill in: the two buttons
    /// are all the dialog component needs.
    /// </summary>
    private static FortuneBallDescriptionDialog BuildDescriptionDialog(Transform canvas)
    {
        var (root, dialog, c) = ScreensBuilder.DialogCard<FortuneBallDescriptionDialog>("FortuneBallDescriptionDialog", canvas, new Vector2(0f, 20f), new Vector2(440f, 520f));
        // Narrower than the 400 units of the dialogs without a corner button, to leave room for
        // the X at the top right.
        ShadowedText("Title", c, Top, new Vector2(0f, -36f), new Vector2(290f, 64f), "LUCKY BALL", 44f, UiPalette.Gold);
        var giftRt = Rect("Gift", c, Top, new Vector2(0f, -116f), new Vector2(150f, 150f));
        Image(Stretch("Glow", giftRt.Transform), UiArt.Glow(150), UiPalette.Gold.WithAlpha(0.45f));
        Image(Rect("Icon", giftRt.Transform, Middle, Vector2.Zero, new Vector2(110f, 110f)), UiArt.GiftIcon(110), UiPalette.Teal);
        // Moves the parent, so the glow and the gift float together.
        Animate(giftRt.GameObject, ScreensAnimations.Float());
        var note = Text(Rect("Note", c, Top, new Vector2(0f, -282f), new Vector2(380f, 100f)),
            "Lucky balls are won on the fortune wheel. Spin it with every free gift!", 27f, UiPalette.Text);
        note.WordWrap = true;
        var ok = Button("OkButton", c, Bottom, new Vector2(0f, 36f), new Vector2(300f, 96f), UiPalette.Orange, "OK", null, 40f);
        var exit = Button("ExitButton", c, TopRight, new Vector2(-14f, -14f), new Vector2(64f, 64f), UiPalette.PanelEdge, "X", null, 32f);
        dialog.okButton = ok.Button;
        dialog.exitButton = exit.Button;
        ScreensBuilder.Navigation(root.GameObject, exit.Button, ok.Button, ok, exit);
        return dialog;
    }

    // Before stars are spent: the ball, what it costs, BUY or CANCEL.
    private static BuyBallDialog BuildBuyDialog(Transform canvas)
    {
        // The card's own elements go under c, while root is the object that carries the
        // navigation.
        var (root, dialog, c) = ScreensBuilder.DialogCard<BuyBallDialog>("BuyBallDialog", canvas, new Vector2(0f, 10f), new Vector2(440f, 590f));
        ShadowedText("Title", c, Top, new Vector2(0f, -36f), new Vector2(400f, 64f), "BUY THIS BALL?", 44f, UiPalette.Text);
        var ballRt = Rect("BallHolder", c, Top, new Vector2(0f, -112f), new Vector2(170f, 170f));
        Image(Stretch("Glow", ballRt.Transform), UiArt.Glow(170), UiPalette.Orange.WithAlpha(0.45f));
        var ball = Image(Rect("Ball", ballRt.Transform, Middle, Vector2.Zero, new Vector2(130f, 130f)), null, Color.White);
        ball.PreserveAspect = true;
        var priceRt = Rect("Price", c, Top, new Vector2(0f, -292f), new Vector2(220f, 64f));
        Image(Rect("Star", priceRt.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(52f, 52f)), UiArt.Star(52), UiPalette.Gold);
        var amountRt = Stretch("Amount", priceRt.Transform);
        // Shifts only the left edge of the stretched box. The star covers 10 to 62, so the number
        // starts 8 units after it and has 150 of the row's 220 units.
        amountRt.OffsetMin = new Vector2(70f, 0f);
        var price = Text(amountRt, "", 52f, UiPalette.Gold, Alignment.MiddleLeft);
        var buy = Button("BuyButton", c, Bottom, new Vector2(0f, 120f), new Vector2(300f, 92f), UiPalette.Orange, "BUY", null, 40f);
        var cancel = Button("CancelButton", c, Bottom, new Vector2(0f, 30f), new Vector2(240f, 76f), UiPalette.PanelEdge, "CANCEL", null, 30f);
        dialog.buyButton = buy.Button;
        dialog.cancelButton = cancel.Button;
        dialog.ballImage = ball;
        dialog.priceLabel = price;
        // Cancel comes first as the way out and buy second as the main choice, so swapping the two
        // would turn leaving the dialog into a purchase.
        ScreensBuilder.Navigation(root.GameObject, cancel.Button, buy.Button, buy, cancel);
        return dialog;
    }

    private static FortuneBallUnlockedDialog BuildUnlockedDialog(Transform canvas)
    {
        var (root, dialog, c) = ScreensBuilder.DialogCard<FortuneBallUnlockedDialog>("FortuneBallUnlockedDialog", canvas, new Vector2(0f, 20f), new Vector2(440f, 540f));
        ShadowedText("Title", c, Top, new Vector2(0f, -36f), new Vector2(290f, 64f), "NEW BALL!", 48f, UiPalette.Gold);
        var ballRt = Rect("Ball", c, Top, new Vector2(0f, -120f), new Vector2(230f, 230f));
        Image(Stretch("Glow", ballRt.Transform), UiArt.Glow(230), UiPalette.Gold.WithAlpha(0.55f));
        var ball = Image(Rect("Icon", ballRt.Transform, Middle, Vector2.Zero, new Vector2(170f, 170f)), null, Color.White);
        ball.PreserveAspect = true;
        // The animator sits on the holder, so glow and ball pulse as one. Unscaled time keeps it
        // going while the game's time is stopped.
        Animate(ballRt.GameObject, ScreensAnimations.Pulse(1.2f, 0.06f), AnimatorUpdateMode.UnscaledTime);
        Text(Rect("Note", c, Bottom, new Vector2(0f, 142f), new Vector2(380f, 40f)), "It is your ball now.", 27f, UiPalette.TextMuted);
        var ok = Button("OkButton", c, Bottom, new Vector2(0f, 36f), new Vector2(300f, 96f), UiPalette.Orange, "PLAY IT", UiArt.PlayIcon(52), 38f);
        var exit = Button("ExitButton", c, TopRight, new Vector2(-14f, -14f), new Vector2(64f, 64f), UiPalette.PanelEdge, "X", null, 32f);
        dialog.okButton = ok.Button;
        dialog.exitButton = exit.Button;
        dialog.ballImage = ball;
        ScreensBuilder.Navigation(root.GameObject, exit.Button, ok.Button, ok, exit);
        return dialog;
    }

    // The selected ball stands in the middle of the home screen on a soft glow, bobbing gently.
    private static SelectedBallWidget BuildSelectedBall(RectTransform slot)
    {
        // Fills the slot of the home screen, so moving or resizing the slot carries the glow,
        // shadow and ball along.
        var holder = Stretch("SelectedBall", slot.Transform);
        Image(Rect("Glow", holder.Transform, Middle, Vector2.Zero, new Vector2(220f, 220f)), UiArt.Glow(220), UiPalette.Orange.WithAlpha(0.4f));
        var shadowRt = Rect("Shadow", holder.Transform, Bottom, new Vector2(0f, -6f), new Vector2(120f, 22f));
        // The round sprite is squeezed into 120 by 22 on purpose, which makes a flat ellipse;
        // preserving the aspect here would turn it back into a small disc.
        Image(shadowRt, UiArt.Disc(120), UiPalette.Shadow);
        var ballRt = Rect("Ball", holder.Transform, Middle, Vector2.Zero, new Vector2(134f, 134f));
        var image = Image(ballRt, null, Color.White);
        image.PreserveAspect = true;
        // Only the ball bobs. The shadow and the glow are its siblings and stay put, which is what
        // makes it seem to hover.
        Animate(ballRt.GameObject, ScreensAnimations.Float());
        var widget = holder.GameObject.AddComponent<SelectedBallWidget>();
        widget.image = image;
        return widget;
    }

    // The collection button's own icon becomes the teaser: a ball the player could buy now, or the plain ball.
    private static CustomizeButton BuildTeaser(ScreensScene screens)
    {
        var button = screens.Home.customizeButton ?? throw new InvalidOperationException("The home screen has no collection button.");
        // Looks the icon up by name, so renaming that child breaks the build. A missing child and
        // a child without an image both end in the exception.
        var icon = button.Transform.Find("Icon")?.GameObject.GetComponent<Image>()
            ?? throw new InvalidOperationException("The collection button has no icon.");
        icon.PreserveAspect = true;
        var teaser = button.GameObject.AddComponent<CustomizeButton>();
        teaser.ballImage = icon;
        // Takes the plain ball from the icon while it still shows it, so the teaser can go back to
        // it when there is no ball to offer.
        teaser.defaultSprite = icon.Sprite;
        return teaser;
    }

    /// <summary>
    /// Without a controller it falls back to the standard pulse, and without a mode to unscaled
    /// time, so the animations of the collection do not depend on the game's time scale.
    /// </summary>
    private static void Animate(GameObject on, AnimatorController? controller = null, AnimatorUpdateMode mode = AnimatorUpdateMode.UnscaledTime)
        => ScreensBuilder.Animate(on, controller ?? ScreensAnimations.Pulse(), mode);
}
