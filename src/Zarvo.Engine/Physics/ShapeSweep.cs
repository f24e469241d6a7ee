using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Zarvo.Engine;

/// <summary>
/// Where a point moving in a straight line first comes within a distance of a circle or a convex polygon: a ray
/// against the shape grown by that distance. All in the shape's own coordinates.
/// </summary>
internal static class ShapeSweep
{
    /// <summary>
    /// The fraction of the way from <paramref name="p0"/> to <paramref name="p1"/> at which the point first comes
    /// within <paramref name="reach"/> of <paramref name="centre"/>; false when it never does, or already is at the start.
    /// </summary>
    public static bool CircleEntry(Vector2 p0, Vector2 p1, Vector2 centre, float reach, out float t)
    {
        t = 1f;
        var d = p1 - p0;
        var m = p0 - centre;
        var c = m.LengthSquared() - reach * reach;
        if (c <= 0f) return false;
        var b = Vector2.Dot(m, d);
        if (b >= 0f) return false;
        var a = d.LengthSquared();
        var disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1f;
    }

    /// <summary>
    /// The same against a convex polygon grown by <paramref name="reach"/>: its edges moved out along their normals
    /// and a circle at each corner.
    /// </summary>
    public static bool PolygonEntry(Vector2 p0, Vector2 p1, PolygonShape polygon, float reach, out float t)
    {
        t = 1f;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var count = vertices.Count;
        if (count < 3 || DistanceToPolygon(p0, polygon) <= reach) return false;
        var d = p1 - p0;
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var v = vertices[i].ToNumerics();
            var n = normals[i].ToNumerics();
            var towards = Vector2.Dot(n, d);
            if (towards < 0f)
            {
                var edgeT = (reach - Vector2.Dot(n, p0 - v)) / towards;
                if (edgeT >= 0f && edgeT <= t)
                {
                    var e = vertices[i + 1 < count ? i + 1 : 0].ToNumerics() - v;
                    var along = Vector2.Dot(p0 + d * edgeT - v, e);
                    if (along >= 0f && along <= e.LengthSquared())
                    {
                        t = edgeT;
                        found = true;
                    }
                }
            }
            if (CircleEntry(p0, p1, v, reach, out var cornerT) && cornerT <= t)
            {
                t = cornerT;
                found = true;
            }
        }
        return found;
    }

    // Zero inside the polygon, else the distance to its nearest edge.
    private static float DistanceToPolygon(Vector2 p, PolygonShape polygon)
    {
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var count = vertices.Count;
        var outside = false;
        for (var i = 0; i < count; i++)
        {
            if (Vector2.Dot(normals[i].ToNumerics(), p - vertices[i].ToNumerics()) > 0f)
            {
                outside = true;
                break;
            }
        }
        if (!outside) return 0f;
        var nearest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var a = vertices[i].ToNumerics();
            var e = vertices[i + 1 < count ? i + 1 : 0].ToNumerics() - a;
            var s = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.DistanceSquared(p, a + e * s));
        }
        return MathF.Sqrt(nearest);
    }
}
