using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Content;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The three node templates of the collection grid. A node fills its grid cell; its card sits a little inside,
/// so the cells need no spacing. The ball stands in the upper part, the state in a pill along the bottom: the
/// price for a ball to buy (orange when the stars cover it), the videos still needed, the wheel for a fortune ball,
/// "OWNED" for an owned ball and a gold frame with "IN PLAY" for the selected one.
/// </summary>
public static class CollectionNodes
{
    /// <summary>The cell's designed size: a third of the grid's width in the reference column.</summary>
    public static readonly Vector2 Size = new(174f, 212f);

    private const float Inset = 7f;
    private static readonly Vector2 _iconSize = new(118f, 118f);
    private static readonly Vector2 _iconPosition = new(0f, -16f);
    private static readonly Vector2 _pillSize = new(122f, 40f);
    private static readonly Vector2 _pillPosition = new(0f, 16f);

    public static CommonBallNode Common()
    {
        var (node, parts) = Node<CommonBallNode>("CommonBallNode");
        // A ball the stars cover stands out in the game's orange; one out of reach stays dark.
        node.available = Pill("Available", parts.Locked, UiPalette.Orange);
        node.unavailable = Pill("Unavailable", parts.Locked, UiPalette.NightDeep.WithAlpha(0.85f));
        node.price = PriceRow(parts.Locked, UiArt.Star(28), UiPalette.Gold, UiPalette.Text);
        // Over the price for a moment after a click the stars do not cover.
        var need = Rect("Need", parts.Locked, Bottom, _pillPosition, new Vector2(150f, _pillSize.Y));
        Image(need, UiArt.SlicedPanel(20), UiPalette.Coral);
        node.needLabel = Text(Stretch("Caption", need.Transform), "", 19f, UiPalette.Text);
        node.needMark = need.GameObject;
        need.GameObject.SetActive(false);
        node.card = parts.Card;
        return node;
    }

    public static VideoBallNode Video()
    {
        var (node, parts) = Node<VideoBallNode>("VideoBallNode");
        // A shade over the ball that opens as videos are watched.
        var shadeRt = Rect("Progress", parts.Locked, Top, _iconPosition, _iconSize);
        var shade = Image(shadeRt, UiArt.Disc((int)_iconSize.X), UiPalette.NightDeep.WithAlpha(0.62f));
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Radial360;
        shade.FillOrigin = FillOrigin.Top;
        shade.FillClockwise = false;
        shade.FillAmount = 1f;
        Pill("Pill", parts.Locked, UiPalette.Violet);
        node.price = PriceRow(parts.Locked, UiArt.VideoIcon(30), UiPalette.Text, UiPalette.Text);
        node.progressIndicator = shade;
        return node;
    }

    public static FortuneBallNode Fortune()
    {
        var (node, parts) = Node<FortuneBallNode>("FortuneBallNode");
        var veilRt = Rect("Veil", parts.Locked, Top, _iconPosition, _iconSize);
        Image(veilRt, UiArt.Disc((int)_iconSize.X), UiPalette.NightDeep.WithAlpha(0.55f));
        ShadowedText("Mark", veilRt.Transform, Middle, new Vector2(0f, 2f), _iconSize, "?", 70f, UiPalette.Gold);
        Pill("Pill", parts.Locked, UiPalette.Teal);
        var label = PriceRow(parts.Locked, UiArt.GiftIcon(30), UiPalette.Text, UiPalette.Text);
        label.Text = "SPIN";
        return node;
    }

    private readonly record struct NodeParts(Transform Locked, Transform Card);

    private static (T Node, NodeParts Parts) Node<T>(string name) where T : AbstractBallNode, new()
    {
        var template = GameObject.CreateTemplate(name);
        var rt = template.AddComponent<RectTransform>();
        rt.SizeDelta = Size;
        var card = Stretch("Card", template.Transform);
        card.OffsetMin = new Vector2(Inset, Inset);
        card.OffsetMax = new Vector2(-Inset, -Inset);
        var (w, h) = ((int)(Size.X - 2 * Inset), (int)(Size.Y - 2 * Inset));
        var background = Image(card, UiArt.Button(w, h, 24), UiPalette.Panel, raycast: true);
        var button = template.AddComponent<Button>();
        button.TargetGraphic = background;
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);

        var glowRt = Rect("Glow", card.Transform, Top, _iconPosition + new Vector2(0f, 22f), new Vector2(164f, 164f));
        Image(glowRt, UiArt.Glow(164), UiPalette.PanelEdge.WithAlpha(0.9f));
        var iconRt = Rect("Icon", card.Transform, Top, _iconPosition, _iconSize);
        var icon = Image(iconRt, null, Color.White);
        icon.PreserveAspect = true;

        var locked = Stretch("Locked", card.Transform);
        var unlocked = Stretch("Unlocked", card.Transform);
        var owned = Rect("Owned", unlocked.Transform, Bottom, _pillPosition, _pillSize);
        Text(owned, "OWNED", 22f, UiPalette.TextMuted);

        var selected = Stretch("Selected", card.Transform);
        var frame = Stretch("Frame", selected.Transform);
        frame.OffsetMin = new Vector2(-3f, -3f);
        frame.OffsetMax = new Vector2(3f, 3f);
        Image(frame, UiArt.SlicedOutline(27, 5), UiPalette.Gold);
        var inPlay = Pill("InPlay", selected.Transform, UiPalette.Gold);
        Text(Stretch("Caption", inPlay.Transform), "IN PLAY", 22f, UiPalette.NightDeep);

        var node = template.AddComponent<T>();
        node.button = button;
        node.icon = icon;
        node.lockedRoot = locked.GameObject;
        node.unlockedRoot = unlocked.GameObject;
        node.selectedRoot = selected.GameObject;
        node.ownedCaption = owned.GameObject;
        return (node, new NodeParts(locked.Transform, card.Transform));
    }

    private static GameObject Pill(string name, Transform parent, Color color)
    {
        var rt = Rect(name, parent, Bottom, _pillPosition, _pillSize);
        Image(rt, UiArt.SlicedPanel(20), color);
        return rt.GameObject;
    }

    // An icon and a number side by side in the pill; the label is returned.
    private static Label PriceRow(Transform parent, Sprite icon, Color iconColor, Color textColor)
    {
        var row = Rect("Price", parent, Bottom, _pillPosition, _pillSize);
        var iconRt = Rect("Star", row.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(28f, 28f));
        Image(iconRt, icon, iconColor);
        var textRt = Stretch("Amount", row.Transform);
        textRt.OffsetMin = new Vector2(40f, 2f);
        textRt.OffsetMax = new Vector2(-10f, 0f);
        return Text(textRt, "", 26f, textColor);
    }
}
