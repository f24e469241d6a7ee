using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Testing;

/// <summary>
/// Stands in for the GPU backend and writes down what it is asked to draw, in order: as records (<see cref="Calls"/>)
/// and as short lines ("triangles Tex" with the texture's name, "text Score", "clip", "pop"). Text measures as a
/// fixed-width font: every character is half as wide as the size, and a line is as high as the size. Recording can
/// be switched off so steady frames can be checked for allocations.
/// </summary>
public sealed class RecordingDrawContext(float? width = null, float? height = null) : IDrawContext
{
    public sealed record Call(string Kind, Texture2D? Texture, DrawVertex[] Vertices, Color Color, BlendMode Blend, Mesh? Mesh = null, Material? Material = null, Matrix4x4 Matrix = default, string? Text = null)
    {
        /// <summary>The tint of a triangles call.</summary>
        public Color Tint => Color;
    }

    public sealed record Text(string Value, Vector2 Position, float Size, Color Color);

    public List<Call> Calls { get; } = [];

    /// <summary>Every call as a short line.</summary>
    public List<string> Lines { get; } = [];

    public List<Text> TextCalls { get; } = [];

    public List<RectangleF> Clips { get; } = [];

    public bool Recording { get; set; } = true;

    /// <summary>The size given, or the screen's at the time it is asked.</summary>
    public Vector2 Size => new(width ?? Screen.Width, height ?? Screen.Height);

    public IEnumerable<Call> Triangles => Calls.Where(c => c.Kind == "triangles");

    public IEnumerable<Call> TriangleCalls => Triangles;

    public void Clear(Color color)
    {
        if (!Recording) return;
        Calls.Add(new Call("clear", null, [], color, BlendMode.Alpha));
        Lines.Add("clear");
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha)
    {
        if (!Recording) return;
        Calls.Add(new Call("triangles", texture, vertices.ToArray(), tint, blend));
        Lines.Add(texture is null ? "triangles" : $"triangles {texture.Name}");
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen)
    {
        if (!Recording) return;
        Calls.Add(new Call("mesh", null, [], material.Color, BlendMode.Alpha, mesh, material, worldToScreen));
        Lines.Add("mesh");
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (!Recording) return;
        Calls.Add(new Call("text", null, [], color, BlendMode.Alpha, Text: text.ToString()));
        TextCalls.Add(new Text(text.ToString(), position, size, color));
        Lines.Add($"text {text}");
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectangleF screenRect)
    {
        if (!Recording) return;
        Clips.Add(screenRect);
        Lines.Add("clip");
    }

    public void PopClip()
    {
        if (Recording) Lines.Add("pop");
    }
}

/// <summary>A draw target that draws nothing and keeps nothing, for counting what a frame allocates.</summary>
public sealed class NullDrawContext : IDrawContext
{
    public Vector2 Size => new(Screen.Width, Screen.Height);

    public void Clear(Color color)
    {
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha)
    {
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen)
    {
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectangleF screenRect)
    {
    }

    public void PopClip()
    {
    }
}
