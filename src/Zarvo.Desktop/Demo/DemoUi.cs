/*
 * Builds the canvas with its kick button and counter label, then adds a DemoKicker that connects
 * both to the balls. Rectangles are written with y growing downwards from the parent's upper left
 * corner, and TopLeftBox converts them to anchored positions.
 */
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Demo;

/// <summary>The demo's UI: a canvas with a button (top right) and a rich-text label (top left).</summary>
internal static class DemoUi
{
    public static readonly Color ButtonColour = Color.FromHex("#3D5AFE");

    /// <summary>Screen rectangle of the button in a 540x960 window.</summary>
    public static readonly System.Drawing.RectangleF ButtonRect = new(400f, 16f, 124f, 52f);

    public static void Add(List<Rigidbody2D> balls)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.SortingOrder = 10;

        var buttonRect = TopLeftBox("Kick button", canvas.Transform, ButtonRect);
        var image = buttonRect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(TextureFactory.RoundedRectangle(124, 52, 14f, Color.White));
        image.Color = ButtonColour;
        var button = buttonRect.GameObject.AddComponent<Button>();
        // Starts at 0, 0 because the rectangle is relative to the button, not to the screen; it
        // fills the button so the text is centred on it.
        var caption = TopLeftBox("Caption", buttonRect.Transform, new System.Drawing.RectangleF(0f, 0f, ButtonRect.Width, ButtonRect.Height));
        var captionLabel = caption.GameObject.AddComponent<Label>();
        captionLabel.Text = "<b>KICK</b>";
        captionLabel.FontSize = 26f;
        captionLabel.Alignment = Alignment.MiddleCenter;
        // The caption covers the whole button, so it must not catch the pointer in the button's
        // place.
        captionLabel.RaycastTarget = false;

        var counter = TopLeftBox("Counter", canvas.Transform, new System.Drawing.RectangleF(16f, 24f, 200f, 40f));
        var counterLabel = counter.GameObject.AddComponent<Label>();
        // Shown only until the first kick, when DemoKicker replaces the whole text, hint and
        // colour included.
        counterLabel.Text = "Kicks: <color=#FFD23F>0</color> <size=70%>(press)</size>";
        counterLabel.FontSize = 26f;
        counterLabel.Color = Color.FromHex("#C9D1E0");
        counterLabel.RaycastTarget = false;

        var kicker = canvas.GameObject.AddComponent<DemoKicker>();
        kicker.button = button;
        kicker.label = counterLabel;
        // The same list object, not a copy, so later changes to it reach the kicker.
        kicker.balls = balls;
    }

    // Anchored and pivoted at the parent's upper left corner, so the rectangle reads like screen pixels.
    private static RectTransform TopLeftBox(string name, Transform parent, System.Drawing.RectangleF rect)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);
        // Anchored y grows upwards, so a distance from the top is negated: 16 pixels down becomes
        // -16.
        rt.AnchoredPosition = new Vector2(rect.X, -rect.Y);
        return rt;
    }
}
