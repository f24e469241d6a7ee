using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine;

public enum BlendMode
{
    Alpha,
    Additive,
}

/// <summary>A vertex of a screen-space triangle: position in screen pixels (origin top left, y down) and texture uv.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// What the render backend offers to the engine's renderers: screen-space primitives in drawing order.
/// Implemented by the desktop backend over raylib; null in headless runs (nothing is drawn).
/// Called on the main thread between BeginFrame and EndFrame of the backend.
/// </summary>
public interface IDrawContext
{
    /// <summary>Size of the target in logical pixels.</summary>
    Vector2 Size { get; }

    void Clear(Color color);

    /// <summary>A triangle list; a null texture draws solid colour.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha);

    /// <summary>
    /// A mesh with its material's shader; <paramref name="worldToScreen"/> maps the mesh's own coordinates to
    /// screen pixels (it includes the object's placement, the camera and the flip of the y axis, and flattens
    /// depth to 0). System.Numerics convention: <c>screen = Vector3.Transform(vertex, worldToScreen)</c>.
    /// </summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 worldToScreen);

    /// <summary>One line of text, top left at <paramref name="position"/>, glyphs <paramref name="size"/> pixels high.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color);

    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Limits drawing to a screen rectangle until the matching <see cref="PopClip"/>; clips nest.</summary>
    void PushClip(RectangleF screenRect);

    void PopClip();
}
