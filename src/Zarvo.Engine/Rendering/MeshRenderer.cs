using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with a material, placed by the
/// transform. <see cref="SharedMaterial"/> may be shared with other renderers; reading <see cref="Material"/>
/// gives this renderer its own copy first, so changing it affects this renderer alone.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;
    // True once _material is this renderer's own; a clone starts sharing it again.
    [NonSerialized] private bool _ownsMaterial;
    [NonSerialized] private MeshFilter? _filter;

    /// <summary>The material drawn with, without copying it.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, or the one assigned.</summary>
    public Material? Material
    {
        get
        {
            if (!_ownsMaterial && _material is not null)
            {
                _material = _material.CreateInstance();
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = value is not null;
        }
    }

    internal override void Draw(IDrawContext context, in Matrix4x4 worldToScreen)
    {
        var material = _material;
        if (material is null) return;
        if (!_filter.IsAlive()) _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.Mesh;
        if (mesh is null || mesh.Indices.Length == 0) return;
        context.DrawMesh(mesh, material, Transform.LocalToWorldMatrix() * worldToScreen);
    }
}
