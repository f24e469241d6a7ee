using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Demo;

/// <summary>A line of text centred across the screen, drawn over the world.</summary>
internal sealed class DemoCaption : Behaviour, IScreenSpaceDrawer
{
    public string text = "";

    /// <summary>Glyph height in screen pixels.</summary>
    public float size = 32f;

    /// <summary>Screen pixels from the top of the screen to the top of the text.</summary>
    public float top;

    public Color color = Color.White;

    public int drawOrder;

    public int DrawOrder => drawOrder;

    protected override void OnEnable() => GameObject.Scene?.AddScreenSpaceDrawer(this);

    protected override void OnDisable() => GameObject.Scene?.RemoveScreenSpaceDrawer(this);

    public void Draw(IDrawContext context)
    {
        var measured = context.MeasureText(Font.Default, text, size);
        context.DrawText(Font.Default, text, new Vector2((context.Size.X - measured.X) * 0.5f, top), size, color);
    }
}
