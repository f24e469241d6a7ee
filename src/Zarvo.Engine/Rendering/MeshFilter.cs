namespace Zarvo.Engine;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws. The mesh is an asset: clones share it.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
