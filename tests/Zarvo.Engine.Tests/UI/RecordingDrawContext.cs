using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

/// <summary>
/// A draw target that writes down what it is asked to draw. Text measures as a fixed-width font: every character
/// is half as wide as the size, and a line is as high as the size.
/// </summary>
public sealed class RecordingDrawContext : IDrawContext
{
    public sealed record Triangles(Texture2D? Texture, DrawVertex[] Vertices, Color Tint);

    public sealed record Text(string Value, Vector2 Position, float Size, Color Color);

    /// <summary>Every call in order, as a short line ("triangles Tex" with the texture's name, "text Score", "clip", "pop").</summary>
    public List<string> Calls { get; } = [];

    public List<Triangles> TriangleCalls { get; } = [];

    public List<Text> TextCalls { get; } = [];

    public List<RectangleF> Clips { get; } = [];

    public Vector2 Size => new(Screen.Width, Screen.Height);

    public void Clear(Color color) => Calls.Add("clear");

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha)
    {
        TriangleCalls.Add(new Triangles(texture, vertices.ToArray(), tint));
        Calls.Add(texture is null ? "triangles" : $"triangles {texture.Name}");
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen) => Calls.Add("mesh");

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        TextCalls.Add(new Text(text.ToString(), position, size, color));
        Calls.Add($"text {text}");
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectangleF screenRect)
    {
        Clips.Add(screenRect);
        Calls.Add("clip");
    }

    public void PopClip() => Calls.Add("pop");
}
