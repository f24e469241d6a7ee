using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A transform's placement as matrices (System.Numerics row vectors: <c>world = Vector3.Transform(local, m)</c>).
/// Built from three points through the parent chain, so nested rotations and scales come out exactly as
/// <see cref="Transform.TransformPoint"/> places children.
/// </summary>
public static class TransformMatrices
{
    public static Matrix4x4 LocalToWorldMatrix(this Transform transform)
    {
        var origin = transform.TransformPoint(Vector3.Zero);
        var x = transform.TransformPoint(Vector3.UnitX) - origin;
        var y = transform.TransformPoint(Vector3.UnitY) - origin;
        return new Matrix4x4(
            x.X, x.Y, 0f, 0f,
            y.X, y.Y, 0f, 0f,
            0f, 0f, 1f, 0f,
            origin.X, origin.Y, origin.Z, 1f);
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>; all zeros when a scale of zero flattens the transform.</summary>
    public static Matrix4x4 WorldToLocalMatrix(this Transform transform)
        => Matrix4x4.Invert(transform.LocalToWorldMatrix(), out var inverse) ? inverse : default;

    internal static Vector2 Apply(in Matrix4x4 m, Vector2 p)
        => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
}
