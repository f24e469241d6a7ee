using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A triangle mesh built at run time: positions, two uv sets and 16-bit indices. The backend uploads it on
/// first use and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private ushort[] _indices = [];

    public string Name { get; set; } = "";

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Changed(); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? []; Version++; }
    }

    /// <summary>The second uv set (the net shader uses it to pick its node weights).</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set { _uv2 = value ?? []; Version++; }
    }

    /// <summary>Triangle list, three indices a triangle.</summary>
    public ushort[] Indices
    {
        get => _indices;
        set { _indices = value ?? []; Version++; }
    }

    public int Version { get; private set; }

    /// <summary>The box around the vertices, recomputed when they change; may be replaced (for example enlarged).</summary>
    public Bounds Bounds { get; set; }

    public object? BackendHandle { get; set; }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    private void Changed()
    {
        RecalculateBounds();
        Version++;
    }
}
