namespace Zarvo.Engine;

/// <summary>GLSL source (version 330) for a mesh material; null parts use the backend's default.</summary>
public sealed class Shader(string name, string? vertexSource, string? fragmentSource)
{
    public string Name { get; } = name;

    public string? VertexSource { get; } = vertexSource;

    public string? FragmentSource { get; } = fragmentSource;

    public object? BackendHandle { get; set; }
}
