using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A shader with its uniform values: a main colour ("_Color") and named vec4 arrays. Renderers that change
/// values per object use their own instance (<see cref="CreateInstance"/>), as each net does.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4[]> _vectorArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    private Shader _shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
    }

    public const string MainColorName = "_Color";

    /// <summary>The shader drawn with; may be switched at run time (the values stay).</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
        }
    }

    /// <summary>The texture the shader samples as its main texture; null samples plain white.</summary>
    public Texture2D? MainTexture { get; set; }

    public string Name { get; set; } = "";

    public Color Color
    {
        get => GetColor(MainColorName);
        set => SetColor(MainColorName, value);
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color color) => _colors[name] = color;

    /// <summary>Copies the values into the material's own array of that name (no allocation once it exists).</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (!_vectorArrays.TryGetValue(name, out var array) || array.Length != values.Length)
        {
            array = new Vector4[values.Length];
            _vectorArrays[name] = array;
        }
        values.CopyTo(array);
    }

    /// <summary>The colours by name, without allocating (backends read them on every draw).</summary>
    public Dictionary<string, Color>.Enumerator GetColorEnumerator() => _colors.GetEnumerator();

    /// <summary>The vec4 arrays by name, without allocating.</summary>
    public Dictionary<string, Vector4[]>.Enumerator GetVectorArrayEnumerator() => _vectorArrays.GetEnumerator();

    public Vector4[]? GetVectorArray(string name) => _vectorArrays.TryGetValue(name, out var a) ? a : null;

    /// <summary>A material of the same shader with copies of the current values.</summary>
    public Material CreateInstance()
    {
        var m = new Material(Shader) { Name = Name + " (Instance)", MainTexture = MainTexture };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _vectorArrays) m._vectorArrays[k] = (Vector4[])v.Clone();
        return m;
    }
}
