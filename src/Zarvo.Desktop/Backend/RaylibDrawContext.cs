using System.Drawing;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zarvo.Engine;
using static Raylib_cs.Raylib;
using BlendMode = Zarvo.Engine.BlendMode;
using Color = Zarvo.Engine.Color;
using EngineFont = Zarvo.Engine.Font;
using EngineMaterial = Zarvo.Engine.Material;
using EngineMesh = Zarvo.Engine.Mesh;
using EngineShader = Zarvo.Engine.Shader;
using EngineTexture = Zarvo.Engine.Texture2D;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// The engine's drawing seam over raylib, used between BeginDrawing and EndDrawing on the main thread.
/// Textures, meshes, shaders and fonts are uploaded on first use, kept in the asset's BackendHandle, and
/// uploaded again when the asset's Version changes. Triangles go through raylib's batch; a mesh flushes the
/// batch first so it lands in drawing order.
/// </summary>
internal sealed unsafe class RaylibDrawContext : IDrawContext, IDisposable
{
    // Kept well under raylib's batch size so one call never overflows it.
    private const int MaxVerticesPerBatch = 3 * 1024;

    private readonly List<TextureHandle> _textures = [];
    private readonly List<MeshHandle> _meshes = [];
    private readonly List<ShaderHandle> _shaders = [];
    private readonly List<FontHandle> _fonts = [];
    private readonly List<RectangleF> _clips = new(8);
    private byte[] _text = new byte[256];
    private Vector2 _size;
    private BlendMode _blend = BlendMode.Alpha;
    private DrawCounts _counts;

    public Vector2 Size => _size;

    /// <summary>Whether a picture is among those the host paints ahead; without it every paint on a draw is a miss.</summary>
    public Predicate<EngineTexture>? PaintedAhead { get; set; }

    /// <summary>What was drawn since the last <see cref="TakeCounts"/>.</summary>
    public DrawCounts Counts => _counts;

    /// <summary>The counts so far, then starts again from zero; the window takes them once a frame.</summary>
    public DrawCounts TakeCounts()
    {
        var counts = _counts;
        _counts = default;
        return counts;
    }

    /// <summary>Called after BeginDrawing (or BeginTextureMode) with the target's logical size.</summary>
    public void BeginFrame(int width, int height)
    {
        _size = new Vector2(width, height);
        _clips.Clear();
        _blend = BlendMode.Alpha;
        // Mirrored sprites and the y-flipped camera reverse the winding; nothing here relies on culling.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Called before EndDrawing (or EndTextureMode): closes clips and blending left open.</summary>
    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            EndScissorMode();
        }
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
    }

    public void Clear(Color color) => ClearBackground(color.ToRaylib());

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint, BlendMode blend = BlendMode.Alpha)
    {
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0 || tint.A <= 0f) return;
        SetBlend(blend);
        var id = texture is null ? Rlgl.GetTextureIdDefault() : TextureOf(texture).Texture.Id;
        var c = tint.ToRaylib();
        // raylib's batch keeps a texture only in quad mode (starting triangle mode resets it to its default),
        // so triangles go as quads: a pair that shares an edge as one quad, a lone one with its last corner twice.
        var i = 0;
        while (i < count)
        {
            var end = Math.Min(count, i + MaxVerticesPerBatch);
            Rlgl.CheckRenderBatchLimit((end - i) / 3 * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            while (i < end)
            {
                _counts.Quads++;
                if (i + 6 <= end && IsQuad(vertices.Slice(i, 6)))
                {
                    _counts.QuadPixels += OnScreen(vertices.Slice(i, 6), HalfCross(vertices[i + 2].Position - vertices[i].Position, vertices[i + 5].Position - vertices[i + 1].Position));
                    Vertex(vertices[i]);
                    Vertex(vertices[i + 1]);
                    Vertex(vertices[i + 2]);
                    Vertex(vertices[i + 5]);
                    i += 6;
                }
                else
                {
                    _counts.QuadPixels += OnScreen(vertices.Slice(i, 3), HalfCross(vertices[i + 1].Position - vertices[i].Position, vertices[i + 2].Position - vertices[i].Position));
                    Vertex(vertices[i]);
                    Vertex(vertices[i + 1]);
                    Vertex(vertices[i + 2]);
                    Vertex(vertices[i + 2]);
                    i += 3;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // Area spanned by two edges (a triangle), or by the two diagonals of a quad.
    private static float HalfCross(Vector2 u, Vector2 v) => MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;

    // The share of an area that lies on the target, from its corners' box: screens slid away and big backdrops
    // are drawn mostly off it, and only what lands on it costs fill.
    private float OnScreen(ReadOnlySpan<DrawVertex> corners, float area)
    {
        var min = corners[0].Position;
        var max = min;
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c.Position);
            max = Vector2.Max(max, c.Position);
        }
        var box = (max.X - min.X) * (max.Y - min.Y);
        if (box <= 0f) return 0f;
        var inside = Math.Max(0f, Math.Min(max.X, _size.X) - Math.Max(min.X, 0f)) * Math.Max(0f, Math.Min(max.Y, _size.Y) - Math.Max(min.Y, 0f));
        return area * (inside / box);
    }

    // (a, b, c) then (a, c, d): what a quad a, b, c, d becomes in raylib.
    private static bool IsQuad(ReadOnlySpan<DrawVertex> v) => v[3] == v[0] && v[4] == v[2];

    private static void Vertex(in DrawVertex v)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawMesh(EngineMesh mesh, EngineMaterial material, in Matrix4x4 worldToScreen)
    {
        if (mesh.Indices.Length == 0 || mesh.Vertices.Length == 0) return;
        var meshHandle = MeshOf(mesh);
        var shader = ShaderOf(material.Shader);
        SetBlend(BlendMode.Alpha);
        // Shapes are batched but meshes draw at once: flush so the mesh lands in drawing order.
        Rlgl.DrawRenderBatchActive();
        shader.Apply(material, material.MainTexture is null ? default : TextureOf(material.MainTexture).Texture);
        // Depth is flattened to 0; raylib's 2D projection keeps -1..0, so move it to the middle of that range.
        var m = worldToScreen * Matrix4x4.CreateTranslation(0f, 0f, -0.5f);
        Raylib.DrawMesh(meshHandle.Mesh, shader.Material, Matrix4x4.Transpose(m));
        _counts.Meshes++;
        _counts.MeshTriangles += meshHandle.Mesh.TriangleCount;
    }

    public void DrawText(EngineFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.IsEmpty || color.A <= 0f) return;
        var f = FontOf(font);
        SetBlend(BlendMode.Alpha);
        fixed (byte* p = Utf8(text))
        {
            DrawTextEx(f.Font, (sbyte*)p, position, size, f.Spacing(size), color.ToRaylib());
        }
        _counts.Texts++;
        _counts.Glyphs += Glyphs(text);
    }

    // The characters raylib draws a quad for: it skips spaces, tabs and line breaks.
    private static int Glyphs(ReadOnlySpan<char> text)
    {
        var n = 0;
        foreach (var c in text)
        {
            if (c is not (' ' or '\t' or '\n' or '\r') && !char.IsLowSurrogate(c)) n++;
        }
        return n;
    }

    public Vector2 MeasureText(EngineFont font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        var f = FontOf(font);
        fixed (byte* p = Utf8(text))
        {
            return MeasureTextEx(f.Font, (sbyte*)p, size, f.Spacing(size));
        }
    }

    public void PushClip(RectangleF screenRect)
    {
        var rect = _clips.Count > 0 ? RectangleF.Intersect(_clips[^1], screenRect) : screenRect;
        if (rect.Width < 0f || rect.Height < 0f) rect = new RectangleF(rect.X, rect.Y, 0f, 0f);
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            Log.Warning("PopClip without a matching PushClip.");
            return;
        }
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
        else EndScissorMode();
    }

    private static void ApplyClip(RectangleF r)
    {
        var x = (int)MathF.Floor(r.Left);
        var y = (int)MathF.Floor(r.Top);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }

    private void SetBlend(BlendMode blend)
    {
        if (blend == _blend) return;
        _blend = blend;
        // raylib flushes the batch when the mode changes.
        Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    // Zero-terminated UTF-8 in a reused buffer; text is drawn every frame, so no strings are made.
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_text.Length < needed) _text = new byte[Math.Max(needed, _text.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _text);
        _text[n] = 0;
        return _text;
    }

    private TextureHandle TextureOf(EngineTexture texture)
    {
        if (texture.BackendHandle is TextureHandle h && h.Owner == this)
        {
            if (h.Version != texture.Version) h.Update(texture);
            return h;
        }
        if (!texture.IsPainted)
        {
            // Painting on a draw stalls that frame. The host paints every picture ahead: one it missed is a fault to
            // name; one whose turn ahead has not come yet (a busy machine, a very quick first tap) is only counted.
            if (PaintedAhead?.Invoke(texture) == true)
            {
                _counts.PaintWaits++;
            }
            else
            {
                _counts.Paints++;
                Log.Info($"Picture painted on draw: {texture.Name} {texture.Width}x{texture.Height}");
            }
        }
        h = new TextureHandle(this, texture);
        texture.BackendHandle = h;
        _textures.Add(h);
        return h;
    }

    private MeshHandle MeshOf(EngineMesh mesh)
    {
        if (mesh.BackendHandle is MeshHandle h && h.Owner == this)
        {
            if (h.Version != mesh.Version) h.Upload(mesh);
            return h;
        }
        h = new MeshHandle(this, mesh);
        mesh.BackendHandle = h;
        _meshes.Add(h);
        return h;
    }

    private ShaderHandle ShaderOf(EngineShader shader)
    {
        if (shader.BackendHandle is ShaderHandle h && h.Owner == this) return h;
        h = new ShaderHandle(this, shader);
        shader.BackendHandle = h;
        _shaders.Add(h);
        return h;
    }

    private FontHandle FontOf(EngineFont font)
    {
        if (font.BackendHandle is FontHandle h && h.Owner == this) return h;
        h = new FontHandle(this, font);
        font.BackendHandle = h;
        _fonts.Add(h);
        return h;
    }

    /// <summary>Frees everything uploaded; call before the window closes.</summary>
    public void Dispose()
    {
        foreach (var t in _textures) t.Unload();
        foreach (var m in _meshes) m.Unload();
        foreach (var s in _shaders) s.Unload();
        foreach (var f in _fonts) f.Unload();
        _textures.Clear();
        _meshes.Clear();
        _shaders.Clear();
        _fonts.Clear();
    }

    /// <summary>Drawing work of a frame: what the frame benchmarks compare with a bare raylib program.</summary>
    public struct DrawCounts
    {
        /// <summary>Textured quads (sprites, UI images, particles, glyph-free shapes); a lone triangle counts as one.</summary>
        public int Quads;

        /// <summary>Area the quads cover on the target, in logical pixels (overlaps counted each time): the fill work.</summary>
        public double QuadPixels;

        public int Meshes;

        public int MeshTriangles;

        /// <summary>Text draw calls.</summary>
        public int Texts;

        public int Glyphs;

        /// <summary>Pictures whose pixels a draw had to paint because nothing was to paint them ahead.</summary>
        public int Paints;

        /// <summary>Pictures a draw needed before their turn among those painted ahead had come or ended.</summary>
        public int PaintWaits;
    }

    private sealed class TextureHandle
    {
        public TextureHandle(RaylibDrawContext owner, EngineTexture texture)
        {
            Owner = owner;
            Load(texture);
        }

        public RaylibDrawContext Owner { get; }

        public Raylib_cs.Texture2D Texture { get; private set; }

        public int Version { get; private set; }

        private int _width;
        private int _height;

        public void Update(EngineTexture texture)
        {
            if (texture.Width != _width || texture.Height != _height || texture.Filter == FilterMode.Bilinear)
            {
                // The smaller copies are made anew with the pixels.
                Unload();
                Load(texture);
                return;
            }
            fixed (byte* p = texture.Pixels) UpdateTexture(Texture, p);
            Version = texture.Version;
        }

        // Sprites are often drawn smaller than their pixels: bilinear textures get their smaller copies (made on the
        // CPU, see MipChain) and are sampled between them, which keeps them from shimmering.
        private void Load(EngineTexture texture)
        {
            var mipmapped = texture.Filter == FilterMode.Bilinear;
            var levels = mipmapped ? MipChain.Levels(texture.Width, texture.Height) : 1;
            var data = mipmapped ? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : null;
            fixed (byte* p = data is null ? texture.Pixels : data)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Texture = LoadTextureFromImage(image);
            }
            _width = texture.Width;
            _height = texture.Height;
            SetTextureWrap(Texture, TextureWrap.Clamp);
            SetTextureFilter(Texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Point);
            Version = texture.Version;
        }

        public void Unload()
        {
            if (Texture.Id != 0) UnloadTexture(Texture);
            Texture = default;
        }
    }

    private sealed class MeshHandle
    {
        public MeshHandle(RaylibDrawContext owner, EngineMesh mesh)
        {
            Owner = owner;
            Upload(mesh);
        }

        public RaylibDrawContext Owner { get; }

        public Raylib_cs.Mesh Mesh;

        public int Version { get; private set; }

        private bool _loaded;

        public void Upload(EngineMesh source)
        {
            Unload();
            var n = source.Vertices.Length;
            var m = new Raylib_cs.Mesh(n, source.Indices.Length / 3);
            m.AllocVertices();
            m.AllocTexCoords();
            m.AllocIndices();
            source.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
            CopyUv(source.Uv, m.TexCoordsAs<Vector2>());
            if (source.Uv2.Length > 0)
            {
                m.AllocTexCoords2();
                CopyUv(source.Uv2, m.TexCoords2As<Vector2>());
            }
            source.Indices.AsSpan(0, m.TriangleCount * 3).CopyTo(m.IndicesAs<ushort>());
            UploadMesh(ref m, false);
            Mesh = m;
            _loaded = true;
            Version = source.Version;
        }

        // A missing or short uv set reads as zeros rather than as memory past its end.
        private static void CopyUv(Vector2[] from, Span<Vector2> to)
        {
            to.Clear();
            from.AsSpan(0, Math.Min(from.Length, to.Length)).CopyTo(to);
        }

        public void Unload()
        {
            if (!_loaded) return;
            UnloadMesh(Mesh);
            Mesh = default;
            _loaded = false;
        }
    }

    private sealed class ShaderHandle
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        private readonly int _colorLocation;

        public ShaderHandle(RaylibDrawContext owner, EngineShader shader)
        {
            Owner = owner;
            var vs = shader.VertexSource is null ? null : Encoding.UTF8.GetBytes(shader.VertexSource + "\0");
            var fs = shader.FragmentSource is null ? null : Encoding.UTF8.GetBytes(shader.FragmentSource + "\0");
            Raylib_cs.Shader loaded;
            fixed (byte* v = vs)
            fixed (byte* f = fs)
            {
                loaded = LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
            }
            if ((vs is not null || fs is not null) && loaded.Id == Rlgl.GetShaderIdDefault())
                Log.Error($"Shader '{shader.Name}' did not compile; its meshes use the default shader.");
            Material = LoadMaterialDefault();
            Material.Shader = loaded;
            _colorLocation = Location(EngineMaterial.MainColorName);
        }

        public RaylibDrawContext Owner { get; }

        public Raylib_cs.Material Material;

        public void Apply(EngineMaterial material, Raylib_cs.Texture2D mainTexture)
        {
            var shader = Material.Shader;
            var color = material.Color;
            var map = &Material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = color.ToRaylib();
            map->Texture = mainTexture.Id != 0
                ? mainTexture
                : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (_colorLocation >= 0) SetVec4(shader, _colorLocation, color);
            var colors = material.GetColorEnumerator();
            while (colors.MoveNext())
            {
                var (name, value) = colors.Current;
                if (name == EngineMaterial.MainColorName) continue;
                var loc = Location(name);
                if (loc >= 0) SetVec4(shader, loc, value);
            }
            var arrays = material.GetVectorArrayEnumerator();
            while (arrays.MoveNext())
            {
                var (name, values) = arrays.Current;
                var loc = Location(name);
                if (loc < 0 || values.Length == 0) continue;
                fixed (Vector4* p = values) SetShaderValueV(shader, loc, p, ShaderUniformDataType.Vec4, values.Length);
            }
        }

        private static void SetVec4(Raylib_cs.Shader shader, int location, Color c)
        {
            var v = new Vector4(c.R, c.G, c.B, c.A);
            SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec4);
        }

        // Looked up once per name; -1 (not in the shader, or optimised out) is remembered too.
        private int Location(string name)
        {
            if (_locations.TryGetValue(name, out var loc)) return loc;
            fixed (byte* p = Encoding.UTF8.GetBytes(name + "\0")) loc = GetShaderLocation(Material.Shader, (sbyte*)p);
            _locations[name] = loc;
            return loc;
        }

        public void Unload()
        {
            // UnloadMaterial also unloads the shader (unless it is raylib's default one).
            if (Material.Maps is not null) UnloadMaterial(Material);
            Material = default;
        }
    }

    private sealed class FontHandle
    {
        private readonly bool _own;

        public FontHandle(RaylibDrawContext owner, EngineFont font)
        {
            Owner = owner;
            Font = GetFontDefault();
            if (font.Path is null) return;
            if (!File.Exists(font.Path))
            {
                Log.Warning($"Font file '{font.Path}' not found; using the built-in font.");
                return;
            }
            var codepoints = Codepoints();
            var path = Encoding.UTF8.GetBytes(font.Path + "\0");
            Raylib_cs.Font loaded;
            fixed (byte* p = path)
            fixed (int* c = codepoints)
            {
                loaded = LoadFontEx((sbyte*)p, font.BaseSize, c, codepoints.Length);
            }
            if (!IsFontValid(loaded) || loaded.Texture.Id == GetFontDefault().Texture.Id)
            {
                Log.Warning($"Font '{font.Path}' could not be loaded; using the built-in font.");
                return;
            }
            // Glyphs are drawn at many sizes from one atlas: bilinear keeps them smooth.
            SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            Font = loaded;
            _own = true;
        }

        public RaylibDrawContext Owner { get; }

        public Raylib_cs.Font Font { get; private set; }

        // raylib's own bitmap font needs a gap between glyphs; TrueType fonts carry their own.
        public float Spacing(float size) => _own ? 0f : size / 10f;

        public void Unload()
        {
            if (_own) UnloadFont(Font);
            Font = default;
        }

        private static int[] Codepoints()
        {
            var list = new List<int>();
            for (var c = 32; c <= 126; c++) list.Add(c);
            for (var c = 160; c <= 255; c++) list.Add(c);
            list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x2713]);
            return [.. list];
        }
    }
}
