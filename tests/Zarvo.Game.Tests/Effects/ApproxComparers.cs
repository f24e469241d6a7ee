/*
 * Supplies equality comparers for Vector3 and Vector4 that accept differences up to a tolerance
 * given at construction.
 */
using System.Numerics;

namespace Zarvo.Game.Tests.Effects;

/// <summary>Vector equality within a tolerance, for assertions on computed positions.</summary>
internal sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;

    /// <summary>
    /// Nearly equal vectors could hash differently, so a constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class Vector4Comparer(float eps) : IEqualityComparer<Vector4>
{
    /// <summary>
    /// A difference of eps in all four components gives a distance of 2 * eps, hence the doubled
    /// limit; W alone is held to eps.
    /// </summary>
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= eps * 2f && MathF.Abs(a.W - b.W) <= eps;

    public int GetHashCode(Vector4 v) => 0;
}
