/*
 * Creates the free-gift objects in the active scene, sets the fields that join them and returns
 * them in a GiftScene. Build makes the clock and the timer, then BuildWidget fills the home slot
 * and BuildScreen lays out the screen, with BuildSectors placing the prizes on the wheel. The
 * painted wheel and the prizes both follow GiftWheelLayout.Sectors, so colour, picture and reward
 * agree by index. Children are added from back to front, so the order of the calls decides what
 * covers what.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Gift;
using Zarvo.Game.Platform;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Builds the free gift: the internet clock and the gift timer, the widget in the home screen's free-gift slot and
/// the free-gift screen with its eight-sector wheel, the pointer, the two spin buttons and the no-spins message.
/// Build it after the screens and before the screen manager, which takes <see cref="GiftScene.Screens"/>. The result
/// screen's free-gift button is part of the result screen already.
/// </summary>
public static class GiftBuilder
{
    public const string NoSpinsText = "No spins left.\nThe next free gift is on its way!";

    /// <summary>
    /// In canvas units. The painted picture, the circle, the glow and the distance of the prizes
    /// follow it; the hub, the pointer and the prize pictures have fixed sizes and must be changed
    /// by hand.
    /// </summary>
    private const int WheelSize = 420;

    /// <summary>
    /// Needs an active scene and throws before making any object if that, the screens or the
    /// catalogue is missing. The platform may be null; the clock then keeps its own servers and
    /// timeouts.
    /// </summary>
    public static GiftScene Build(ScreensScene screens, BallCatalogue catalogue, IPlatformServices? platform = null)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(catalogue);
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using (scene.BeginLoad())
        {
            // The clock first, so the timer reads this frame's time.
            var clock = new GameObject("TimeFromInternet").AddComponent<TimeFromInternet>();
            // An empty server list counts as none, so it does not wipe out the clock's own
            // servers.
            if (platform?.TimeServers is { Count: > 0 } servers) clock.servers = [.. servers];
            if (platform?.RequestTimeLimit is { } limit)
            {
                clock.requestTimeout = limit;
                // The limit can only shorten the connect timeout: with a limit of 3, a timeout of
                // 5 becomes 3 and one of 2 stays 2. Connecting is thus never allowed longer than
                // the whole request.
                clock.connectTimeout = MathF.Min(clock.connectTimeout, limit);
            }
            var gift = new GameObject("FreeGift").AddComponent<FreeGift>();

            var widget = BuildWidget(screens.FreeGiftSlot);
            var (screen, wheel, pointer) = BuildScreen(screens.ScreensCanvas.Transform, catalogue);
            return new GiftScene { Clock = clock, FreeGift = gift, Widget = widget, Screen = screen, Wheel = wheel, Pointer = pointer };
        }
    }

    private static FreeGiftWidget BuildWidget(RectTransform slot)
    {
        var root = Stretch("FreeGiftWidget", slot.Transform);
        // This name and those of the children below are parts of the paths in GiftAnimations.
        var body = Stretch("Body", root.Transform);
        var button = Button("GiftButton", body.Transform, Top, Vector2.Zero, new Vector2(112f, 88f), UiPalette.Teal, null, UiArt.GiftIcon(64));
        // The countdown and the "Ready" caption take nearly the same place at the bottom; the
        // animation states switch one off as they switch the other on. No field refers to the
        // caption, so the animation alone controls it here.
        var timer = ShadowedText("Timer", body.Transform, Bottom, new Vector2(0f, 4f), new Vector2(170f, 34f), "", 19f, UiPalette.Text);
        ShadowedText("Ready", body.Transform, Bottom, new Vector2(0f, 2f), new Vector2(170f, 38f), "FREE GIFT!", 27f, UiPalette.Gold);

        var widget = root.GameObject.AddComponent<FreeGiftWidget>();
        widget.button = button.Button;
        widget.timerLabel = timer;
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = GiftAnimations.Widget();
        widget.animator = animator;
        return widget;
    }

    private static (FreeGiftScreen, FortuneWheelManager, RectTransform) BuildScreen(Transform canvas, BallCatalogue catalogue)
    {
        var root = ScreensBuilder.ScreenRoot("FreeGiftScreen", canvas);
        var screen = root.GameObject.AddComponent<FreeGiftScreen>();
        ScreensBuilder.Backdrop(root.Transform, UiPalette.NightDeep.WithAlpha(0.9f), blocks: true);

        var back = Button("BackButton", root.Transform, TopLeft, new Vector2(18f, -22f), new Vector2(96f, 80f),
            UiPalette.PanelEdge, null, UiArt.HomeIcon(50));
        ShadowedText("Title", root.Transform, Top, new Vector2(0f, -110f), new Vector2(480f, 80f), "FREE GIFT", 64f, UiPalette.Gold);
        var pill = ScreensBuilder.StarPill(root.Transform);

        // The frame is 480 units across for a wheel of 420, which lets the glow show 30 units
        // beyond the rim on each side. The frame itself stays still and holds both the turning and
        // the fixed parts.
        var wheelRt = Rect("Wheel", root.Transform, Middle, new Vector2(0f, 60f), new Vector2(WheelSize + 60f, WheelSize + 60f));
        Image(Stretch("Glow", wheelRt.Transform), UiArt.Glow(WheelSize + 60), UiPalette.Gold.WithAlpha(0.35f));
        // The wheel component receives only this object as its Circle. What must turn with the
        // wheel belongs under it; the glow, the hub and the pointer are its siblings and keep
        // still.
        var circle = Rect("Circle", wheelRt.Transform, Middle, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        Image(circle, GiftArt.Wheel(WheelSize), Color.White);
        // The first ball in the catalogue with a fortune-wheel lock lends its icon to both ball
        // sectors; with no such ball, or one without an icon, a plain ball is drawn.
        var ballIcon = catalogue.Balls.FirstOrDefault(static b => b.contentLock is FortuneWheelContentLock)?.Icon ?? UiArt.BallIcon(64);
        var sectors = BuildSectors(circle.Transform, ballIcon);
        var hub = Rect("Hub", wheelRt.Transform, Middle, Vector2.Zero, new Vector2(86f, 86f));
        Image(hub, UiArt.Disc(86), UiPalette.Gold);
        Image(Rect("Star", hub.Transform, Middle, Vector2.Zero, new Vector2(54f, 54f)), UiArt.Star(54), UiPalette.OrangeDark);

        // A gold arrow over the top of the wheel, pointing down at the winning sector.
        var pointer = Rect("Pointer", wheelRt.Transform, Top, new Vector2(0f, -22f), new Vector2(64f, 64f));
        // With the pivot in the middle, the quarter turn below swings the arrow about its own
        // centre and does not move it off the top of the wheel.
        pointer.Pivot = Middle;
        Image(pointer, UiArt.PlayIcon(64), UiPalette.Gold);
        pointer.Transform.LocalRotation = -90f;

        var wheel = wheelRt.GameObject.AddComponent<FortuneWheelManager>();
        wheel.Circle = circle.GameObject;
        wheel.Sectors = sectors;

        // The two spin buttons and the no-spins message share one place, so two of them active at
        // once would overlap. The screen gets a reference to each.
        var free = Button("FreeSpinButton", root.Transform, Bottom, new Vector2(0f, 150f), new Vector2(360f, 104f),
            UiPalette.Orange, "SPIN FREE", UiArt.GiftIcon(56), 40f);
        // Unscaled time keeps the button breathing even when the game's time scale is zero.
        ScreensBuilder.Animate(free.Button.GameObject, ScreensAnimations.Pulse(), AnimatorUpdateMode.UnscaledTime);
        var video = Button("VideoSpinButton", root.Transform, Bottom, new Vector2(0f, 150f), new Vector2(360f, 104f),
            UiPalette.Violet, "SPIN AGAIN", UiArt.VideoIcon(56), 38f);
        ScreensBuilder.Animate(video.Button.GameObject, ScreensAnimations.Pulse(), AnimatorUpdateMode.UnscaledTime);
        var noSpins = Rect("NoSpinsMessage", root.Transform, Bottom, new Vector2(0f, 150f), new Vector2(460f, 104f));
        var message = Text(noSpins, NoSpinsText, 30f, UiPalette.TextMuted);
        message.WordWrap = true;

        screen.backButton = back.Button;
        screen.freeSpinButton = free.Button;
        screen.videoSpinButton = video.Button;
        screen.noSpinsMessage = noSpins.GameObject;
        screen.fortuneWheel = wheel;
        // Last, so the announcement and its stars fly over the wheel and the buttons.
        screen.rewardFlight = ScreensBuilder.RewardFlight(root.Transform, wheelRt, pill.GetComponent<RectTransform>()!);
        ScreensBuilder.Navigation(root.GameObject, back.Button, free.Button, free, video, back);
        return (screen, wheel, pointer);
    }

    // Amounts and pictures sit on the turning circle, two thirds of the way out, upright whatever its angle.
    private static FortuneWheelSector[] BuildSectors(Transform circle, Sprite ballIcon)
    {
        // The result keeps the layout's order: index k picks the reward, the angle and the painted
        // colour, so reordering only one of them would show a prize other than the one given.
        var layout = GiftWheelLayout.Sectors;
        var sectors = new FortuneWheelSector[layout.Length];
        // 420 × 0.5 × 0.64 = 134.4 units from the centre, on a wheel with a radius of 210.
        var distance = WheelSize * 0.5f * 0.64f;
        for (var k = 0; k < layout.Length; k++)
        {
            var entry = layout[k];
            var radians = GiftWheelLayout.DrawnAngle(k) * (MathF.PI / 180f);
            // Angles run clockwise from the top, so sine gives x and cosine gives y. Sector 1 at
            // 90 degrees lands at (134.4, 0), to the right of the centre; sector 7 at 360 degrees
            // lands at the top.
            var at = new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * distance;
            // The weights are passed on unchanged. They add up to 750, so they are not
            // percentages.
            var sector = new FortuneWheelSector { type = entry.Type, RewardValue = entry.Stars, Probability = entry.Weight };
            if (entry.Type == FortuneWheelSector.SectorType.Stars)
            {
                var holder = Rect($"Sector{k}", circle, Middle, at, new Vector2(110f, 64f));
                Image(Rect("Star", holder.Transform, Bottom, new Vector2(0f, -18f), new Vector2(30f, 30f)), UiArt.Star(30), UiPalette.Gold);
                var amount = ShadowedText("Amount", holder.Transform, Middle, new Vector2(0f, 8f), new Vector2(110f, 46f), "", 40f, UiPalette.Text);
                // The wheel writes the amount into this label when it wakes.
                sector.ValueTextObject = amount.GameObject;
            }
            else
            {
                // A ball sector has no amount label, so its ValueTextObject is left unset.
                var holder = Rect($"Sector{k}", circle, Middle, at, new Vector2(80f, 80f));
                Image(Stretch("Glow", holder.Transform), UiArt.Glow(80), UiPalette.Gold.WithAlpha(0.6f));
                var ball = Image(Rect("Ball", holder.Transform, Middle, Vector2.Zero, new Vector2(62f, 62f)), ballIcon, Color.White);
                ball.PreserveAspect = true;
            }
            sectors[k] = sector;
        }
        return sectors;
    }
}
