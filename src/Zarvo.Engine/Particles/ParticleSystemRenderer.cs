using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on the same object: each one a square of its size
/// (a sprite, or solid colour without one) turned by its rotation and tinted by its colour, oldest first.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [NonSerialized] private ParticleSystem? _system;

    /// <summary>Null draws solid squares. A sprite that is not square keeps its proportions, its height the size.</summary>
    public Sprite? Sprite { get; set; }

    public BlendMode BlendMode { get; set; } = BlendMode.Alpha;

    internal override void Draw(IDrawContext context, in Matrix4x4 worldToScreen)
    {
        if (!_system.IsAlive()) _system = GetComponent<ParticleSystem>();
        var system = _system;
        if (system is null || system.ParticleCount == 0) return;

        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toScreen = local ? Transform.LocalToWorldMatrix() * worldToScreen : worldToScreen;
        // Sizes are in the particles' own space; the matrix scales them with everything else.
        var sprite = Sprite;
        var aspect = sprite is null || sprite.Rect.Height <= 0f ? 1f : sprite.Rect.Width / sprite.Rect.Height;

        Span<Vector2> uv = stackalloc Vector2[4];
        if (sprite is null)
        {
            uv[0] = new Vector2(0f, 1f);
            uv[1] = new Vector2(1f, 1f);
            uv[2] = new Vector2(1f, 0f);
            uv[3] = new Vector2(0f, 0f);
        }
        else
        {
            var t = sprite.Texture;
            var r = sprite.Rect;
            uv[0] = new Vector2(r.Left / t.Width, r.Bottom / t.Height);
            uv[1] = new Vector2(r.Right / t.Width, r.Bottom / t.Height);
            uv[2] = new Vector2(r.Right / t.Width, r.Top / t.Height);
            uv[3] = new Vector2(r.Left / t.Width, r.Top / t.Height);
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        Span<DrawVertex> vertices = stackalloc DrawVertex[6];
        var texture = sprite?.Texture;
        foreach (ref readonly var p in system.Particles)
        {
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            var halfH = p.Size * 0.5f;
            var halfW = halfH * aspect;
            var (s, c) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var ax = new Vector2(c, s) * halfW;
            var ay = new Vector2(-s, c) * halfH;
            corners[0] = TransformMatrices.Apply(toScreen, p.Position - ax - ay);
            corners[1] = TransformMatrices.Apply(toScreen, p.Position + ax - ay);
            corners[2] = TransformMatrices.Apply(toScreen, p.Position + ax + ay);
            corners[3] = TransformMatrices.Apply(toScreen, p.Position - ax + ay);
            SpriteRenderer.QuadToTriangles(corners, uv, vertices);
            context.DrawTriangles(texture, vertices, p.Color, BlendMode);
        }
    }
}
