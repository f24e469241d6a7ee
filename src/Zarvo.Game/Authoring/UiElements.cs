using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Small helpers the screen builders lay their elements out with. Positions and sizes are in units of the
/// 540 by 960 reference canvas; an element is placed by an anchor point of its parent and its own pivot.
/// </summary>
public static class UiElements
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A parts of a button made by <see cref="Button"/>.</summary>
    public readonly record struct ButtonParts(Button Button, Image Background, Label? Label, Image? Icon, GameObject FocusMark);

    /// <summary>An element placed at <paramref name="position"/> from the anchor point, pivoted at the same point of itself.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An element that covers its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        if (sprite is { Border: var border } && border != Vector4.Zero) image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Text(RectTransform rt, string text, float size, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A rounded button with an optional icon and caption. The caption sits right of the icon, or in the middle
    /// without one; the focus mark is an outline of the focus colour around the button, hidden until the keyboard focuses it.
    /// </summary>
    public static ButtonParts Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string? caption, Sprite? icon, float fontSize = 34f)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var (w, h) = ((int)size.X, (int)size.Y);
        var radius = Math.Min(h / 2, 28);
        var background = Image(rt, UiArt.Button(w, h, radius), color, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        button.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f);

        Image? iconImage = null;
        var iconSize = Math.Min(h - 28f, 64f);
        if (icon is not null)
        {
            var iconX = caption is null ? 0f : -w / 2f + 22f + iconSize / 2f;
            var iconRt = Rect("Icon", rt.Transform, Middle, new Vector2(iconX, 2f), new Vector2(iconSize, iconSize));
            iconImage = Image(iconRt, icon, UiPalette.Text);
        }
        Label? label = null;
        if (caption is not null)
        {
            var left = icon is null ? 0f : iconSize + 16f;
            var textRt = Stretch("Caption", rt.Transform);
            textRt.OffsetMin = new Vector2(left, 4f);
            label = Text(textRt, caption, fontSize, UiPalette.Text);
        }

        var markRt = FocusRing(rt.Transform, radius);
        return new ButtonParts(button, background, label, iconImage, markRt.GameObject);
    }

    /// <summary>The keyboard focus mark around a button (hidden); a navigator may move it from button to button.</summary>
    public static RectTransform FocusRing(Transform button, int radius = 24)
    {
        var markRt = Stretch("Focus", button);
        markRt.OffsetMin = new Vector2(-7f, -7f);
        markRt.OffsetMax = new Vector2(7f, 7f);
        Image(markRt, UiArt.SlicedOutline(radius + 7, 4), UiPalette.Focus);
        markRt.GameObject.SetActive(false);
        return markRt;
    }

    /// <summary>A caption with a dark copy a little below it, readable over the field.</summary>
    public static Label ShadowedText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var rt = Rect(name, parent, anchor, position, size);
        // Drawn first, so it lies under the text.
        var shadowRt = Stretch("Shadow", rt.Transform);
        shadowRt.AnchoredPosition = new Vector2(0f, -Math.Max(2f, fontSize * 0.06f));
        var shadow = Text(shadowRt, text, fontSize, UiPalette.Shadow, alignment);
        var label = Text(Stretch("Text", rt.Transform), text, fontSize, color, alignment);
        var mirror = shadowRt.GameObject.AddComponent<LabelShadow>();
        mirror.source = label;
        mirror.shadow = shadow;
        return label;
    }
}
