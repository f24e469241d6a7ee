/*
 * Animates a ribbon by changing shader inputs instead of vertices. Awake builds the mesh from
 * width and height, so changing those later has no effect, while amplitude and frequency are read
 * again on each Update. Update fills one height per column and uploads the array, and the vertex
 * shader picks its entry by the column number stored in the second uv set.
 */
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Demo;

/// <summary>
/// A ribbon mesh whose columns the shader lifts by the entries of the "waves" vec4 array, which this
/// behaviour rewrites every frame; the mesh itself is built once.
/// </summary>
internal sealed class DemoWave : Behaviour
{
    /// <summary>
    /// Must equal the length of waves in VertexSource, which is plain text and does not follow this
    /// constant; the same goes for WavesName.
    /// </summary>
    public const int Columns = 16;
    public const string WavesName = "waves";

    /// <summary>
    /// The column arrives as a float, so 0.5 is added before truncation to round it: 2.9999 becomes
    /// 3, not 2.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 waves[16];
        out vec2 fragTexCoord;
        void main()
        {
            int column = int(vertexTexCoord2.x + 0.5);
            vec3 p = vertexPosition + vec3(0.0, waves[column].x, 0.0);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color;
        }
        """;

    public MeshRenderer? meshRenderer;
    public float width = 8f;
    public float height = 0.8f;
    public float amplitude = 0.25f;

    /// <summary>Wave crests per second.</summary>
    public float frequency = 0.5f;

    /// <summary>
    /// Kept between frames so that Update allocates no new array.
    /// </summary>
    [NonSerialized] private readonly Vector4[] _waves = new Vector4[Columns];

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = BuildRibbon(width, height);
    }

    protected override void Update()
    {
        if (!meshRenderer.IsAlive()) return;
        var phase = Time.TimeSinceStart * frequency * MathF.Tau;
        // At frequency 0.5 the phase grows by pi a second, one full wave every two seconds.
        // Columns are 0.55 radians apart, so the ribbon shows 15 * 0.55 = 8.25 radians, about 1.3
        // waves.
        for (var i = 0; i < Columns; i++) _waves[i] = new Vector4(amplitude * MathF.Sin(phase + i * 0.55f), 0f, 0f, 0f);
        meshRenderer.Material?.SetVectorArray(WavesName, _waves);
    }

    /// <summary>Two rows of <see cref="Columns"/> vertices; the second uv set carries each vertex's column.</summary>
    public static Mesh BuildRibbon(float width, float height)
    {
        var vertices = new Vector3[Columns * 2];
        var uv = new Vector2[vertices.Length];
        var uv2 = new Vector2[vertices.Length];
        for (var c = 0; c < Columns; c++)
        {
            // Divided by Columns - 1 so that the last column reaches exactly 1 and the ribbon its
            // full width; the cast prevents integer division.
            var t = c / (float)(Columns - 1);
            var x = (t - 0.5f) * width;
            vertices[c] = new Vector3(x, -height * 0.5f, 0f);
            vertices[Columns + c] = new Vector3(x, height * 0.5f, 0f);
            // The lower row gets v 1 and the upper row v 0, so v grows downwards.
            uv[c] = new Vector2(t, 1f);
            uv[Columns + c] = new Vector2(t, 0f);
            uv2[c] = uv2[Columns + c] = new Vector2(c, 0f);
        }
        // 16 columns leave 15 gaps, each filled by two triangles: 90 indices.
        var indices = new ushort[(Columns - 1) * 6];
        for (var c = 0; c < Columns - 1; c++)
        {
            var a = (ushort)c;
            var b = (ushort)(c + 1);
            var d = (ushort)(Columns + c);
            var e = (ushort)(Columns + c + 1);
            // a and b are the gap's lower corners, d and e the upper ones. Both triangles, a-b-e
            // and a-e-d, run counter-clockwise; keep that order when editing.
            indices[c * 6] = a;
            indices[c * 6 + 1] = b;
            indices[c * 6 + 2] = e;
            indices[c * 6 + 3] = a;
            indices[c * 6 + 4] = e;
            indices[c * 6 + 5] = d;
        }
        return new Mesh { Name = "Demo ribbon", Vertices = vertices, Uv = uv, Uv2 = uv2, Indices = indices };
    }
}
