/*
 * Answers draw calls with Call records of one shape for each kind; what a kind does not use stays
 * null, empty or default. The list grows until a test clears it, and clip calls leave no trace in
 * it.
 */
using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine.Tests.Rendering;

/// <summary>
/// Stands in for the GPU backend: keeps every call in order. Recording can be switched off so steady frames
/// can be checked for allocations.
/// </summary>
public sealed class RecordingDrawContext(float width = 540f, float height = 960f) : IDrawContext
{
    public sealed record Call(string Kind, Texture2D? Texture, DrawVertex[] Vertices, Color Color, BlendMode Blend, Mesh? Mesh = null, Material? Material = null, Matrix4x4 Matrix = default, string? Text = null);

    public List<Call> Calls { get; } = [];

    public bool Recording { get; set; } = true;

    public Vector2 Size => new(width, height);

    public IEnumerable<Call> Triangles => Calls.Where(c => c.Kind == "triangles");

    public void Clear(Color color)
    {
        if (Recording) Calls.Add(new Call("clear", null, [], color, BlendMode.Alpha));
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha)
    {
        // A span cannot be kept in a record, so the vertices are copied. Recording is tested
        // first, so that a switched-off context allocates neither the array nor the record.
        if (Recording) Calls.Add(new Call("triangles", texture, vertices.ToArray(), tint, blend));
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen)
    {
        if (Recording) Calls.Add(new Call("mesh", null, [], material.Color, BlendMode.Alpha, mesh, material, worldToScreen));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (Recording) Calls.Add(new Call("text", null, [], color, BlendMode.Alpha, Text: text.ToString()));
    }

    /// <summary>
    /// Each character counts as half the size wide, whatever the font: 4 characters at size 20
    /// measure 40 by 20.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectangleF screenRect)
    {
    }

    public void PopClip()
    {
    }
}
