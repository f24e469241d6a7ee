using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Effects;

/// <summary>
/// Draws a basket's net as one small mesh stretched between two chains of simulated nodes. The mesh is built once
/// (a 4 by 12 grid, one row per node pair) and never rewritten: before each draw the 24 node positions go to the
/// shader, which places every vertex between its two nodes using the weights stored in the second uv set.
/// </summary>
public sealed class NetRenderer : Behaviour
{
    /// <summary>Vertices per row, from the left chain to the right chain.</summary>
    public const int Width = 4;

    /// <summary>Rows, one per node pair.</summary>
    public const int Height = 12;

    /// <summary>Half the side of the square of the local x/z plane that the net texture covers.</summary>
    public const float PlaneSize = 5.0f;

    public const float InvPlaneSize = 1f / PlaneSize;

    public const int VertexCount = Width * Height;

    public const int IndexCount = (Width - 1) * (Height - 1) * 6;

    public const int NodeCount = Height * 2;

    public const string MeshName = "Net mesh";

    /// <summary>The shader's node array uniform: left nodes 0..11, then right nodes 0..11.</summary>
    public const string PositionsPropertyName = "positions";

    /// <summary>The net shader; the renderer's own material is switched to it at creation.</summary>
    public Shader? shader;

    /// <summary>The left chain, top row first; the first 12 entries are used.</summary>
    public Transform[] leftDynamicNodes = [];

    /// <summary>The right chain, same order.</summary>
    public Transform[] rightDynamicNodes = [];

    public MeshFilter? meshFilter;

    public MeshRenderer? meshRenderer;

    // Shared by every net: each one fills it and uploads it within a single call.
    private static readonly Vector4[] _positionsScratch = new Vector4[NodeCount];

    [NonSerialized] private Material? _material;
    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private bool _built;

    /// <summary>This net's own material (null until built, or when the net could not be built).</summary>
    public Material? Material => _material;

    /// <summary>The mesh built at creation (null until then, or when the node chains are incomplete).</summary>
    public Mesh? Mesh => _mesh;

    protected override void Awake() => EnsureBuilt();

    /// <summary>Tints the net (the shader's "_Color"). Only this net's material changes.</summary>
    public void SetColor(Color color)
    {
        EnsureBuilt();
        if (_material is not null) _material.Color = color;
    }

    // Runs just before the net is drawn: the nodes have moved since the last frame, the mesh has not.
    protected override void OnWillRenderObject()
    {
        if (_material is null) return;
        WriteNodePositions(Transform.WorldToLocalMatrix(), _positionsScratch);
        _material.SetVectorArray(PositionsPropertyName, _positionsScratch);
    }

    /// <summary>Writes the 24 node positions in the net's local space, as (x, y, z, 0), into <paramref name="dst"/>.</summary>
    public void WriteNodePositions(in Matrix4x4 worldToLocal, Span<Vector4> dst)
    {
        for (var r = 0; r < Height; r++)
        {
            dst[r] = new Vector4(Vector3.Transform(leftDynamicNodes[r].Position, worldToLocal), 0f);
            dst[Height + r] = new Vector4(Vector3.Transform(rightDynamicNodes[r].Position, worldToLocal), 0f);
        }
    }

    /// <summary>
    /// The texture coordinate of a world point: local x from -5 to 5 maps to 0..1 left to right, local z from 5
    /// down to -5 maps to 0..1 top to bottom; local y plays no part.
    /// </summary>
    public static void GetBindPoint(out Vector2 dst, in Matrix4x4 worldToLocal, Vector3 position)
    {
        var q = Vector3.Transform(position, worldToLocal) * InvPlaneSize;
        dst = new Vector2(q.X * 0.5f + 0.5f, 1f - (q.Z * 0.5f + 0.5f));
    }

    /// <summary>The same centre, twice the size: the shader moves vertices beyond the rest box.</summary>
    public static Bounds PatchBounds(Bounds bounds) => new(bounds.Center, bounds.Size * 2f);

    /// <summary>
    /// Builds the net mesh between the two chains as they stand. Row r, column c is vertex 4r + c; its uv2 holds
    /// the indices of its two nodes in the integer parts and half of each one's weight in the fractional parts.
    /// </summary>
    public static Mesh BuildMesh(ReadOnlySpan<Vector3> leftWorld, ReadOnlySpan<Vector3> rightWorld, in Matrix4x4 worldToLocal)
    {
        if (leftWorld.Length < Height || rightWorld.Length < Height)
        {
            throw new ArgumentException($"A net needs {Height} nodes on each side.");
        }
        var vertices = new Vector3[VertexCount];
        var uv = new Vector2[VertexCount];
        var uv2 = new Vector2[VertexCount];
        var indices = new ushort[IndexCount];

        for (var r = 0; r < Height; r++)
        {
            var l = leftWorld[r];
            var rr = rightWorld[r];
            for (var c = 0; c < Width; c++)
            {
                var d = c * 0.33333334f;
                var p = l + (rr - l) * d;
                var i = r * Width + c;
                GetBindPoint(out uv[i], worldToLocal, p);
                uv2[i] = new Vector2(r + d * 0.5f, r + Height + (1f - d) * 0.5f);
                vertices[i] = Vector3.Transform(p, worldToLocal);
            }
        }

        var k = 0;
        for (var r = 0; r < Height - 1; r++)
        {
            for (var c = 0; c < Width - 1; c++)
            {
                var a = r * Width + c;
                var b = a + 1;
                var e = a + Width + 1;
                var f = a + Width;
                indices[k++] = (ushort)a;
                indices[k++] = (ushort)b;
                indices[k++] = (ushort)e;
                indices[k++] = (ushort)a;
                indices[k++] = (ushort)e;
                indices[k++] = (ushort)f;
            }
        }

        var mesh = new Mesh { Name = MeshName };
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Uv2 = uv2;
        mesh.Indices = indices;
        mesh.Bounds = PatchBounds(mesh.Bounds);
        return mesh;
    }

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        if (!HasChain(leftDynamicNodes, "left") || !HasChain(rightDynamicNodes, "right")) return;
        if (!meshFilter.IsAlive() || !meshRenderer.IsAlive())
        {
            Log.Error($"NetRenderer on '{Name}' needs its mesh filter and mesh renderer; the net is not drawn");
            return;
        }

        Span<Vector3> left = stackalloc Vector3[Height];
        Span<Vector3> right = stackalloc Vector3[Height];
        for (var r = 0; r < Height; r++)
        {
            left[r] = leftDynamicNodes[r].Position;
            right[r] = rightDynamicNodes[r].Position;
        }
        _mesh = BuildMesh(left, right, Transform.WorldToLocalMatrix());
        meshFilter.Mesh = _mesh;

        if (meshRenderer.SharedMaterial is null)
        {
            if (shader is null)
            {
                Log.Error($"NetRenderer on '{Name}' has neither a shader nor a material; the net is not drawn");
                return;
            }
            meshRenderer.SharedMaterial = new Material(shader) { Name = "Net" };
        }
        _material = meshRenderer.Material!;
        if (shader is not null) _material.Shader = shader;
        else Log.Error($"NetRenderer on '{Name}' has no net shader; it keeps the material's own");
    }

    private bool HasChain(Transform[]? nodes, string side)
    {
        var ok = nodes is not null && nodes.Length >= Height;
        for (var r = 0; ok && r < Height; r++) ok = nodes![r].IsAlive();
        if (!ok) Log.Error($"NetRenderer on '{Name}' needs {Height} {side} nodes; the net is not drawn");
        return ok;
    }
}
