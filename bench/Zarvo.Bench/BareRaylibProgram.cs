using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zarvo.Bench.Report;
using static Raylib_cs.Raylib;

namespace Zarvo.Bench;

/// <summary>
/// A plain raylib program with the game's window (same size and flags, no vsync, no frame cap) that draws, every
/// frame, as many textured quads, meshes (of as many triangles) and glyphs (in as many text calls) as the game's
/// frame does on average (the quads covering as much of the screen), and times BeginDrawing..EndDrawing the way the game's --frame-stats does. It prints one
/// "Frame stats:" line in the game's format on standard output.
/// </summary>
internal static unsafe class BareRaylibProgram
{
    public const string Command = "bare-window";

    public static int Run(IReadOnlyList<string> args)
    {
        int Int(string name, int fallback)
        {
            var i = args.ToList().IndexOf(name);
            return i >= 0 && i + 1 < args.Count ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        }
        string? Text(string name)
        {
            var i = args.ToList().IndexOf(name);
            return i >= 0 && i + 1 < args.Count ? args[i + 1] : null;
        }
        var quads = Int("--quads", 0);
        var quadPixels = Int("--quad-pixels", quads * 48 * 48);
        var meshes = Int("--meshes", 0);
        var meshTriangles = Int("--mesh-triangles", 0);
        var texts = Int("--texts", 0);
        var glyphs = Int("--glyphs", 0);
        var frames = Int("--frames", 3000);
        var warmUp = Int("--warm-up", 120);
        var fontPath = Text("--font");
        // Only the launch: start, open the window, draw one frame, report and end.
        var launch = args.Contains("--launch");

        SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags (--msaa adds the 4x multisampling the game once asked for, to compare).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Int("--width", 540), Int("--height", 960), "bare raylib");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no window (no display?)");
            return 1;
        }
        SetTargetFPS(0);

        var image = GenImageColor(64, 64, new Color(0, 0, 0, 0));
        ImageDrawCircle(ref image, 32, 32, 30, Color.White);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);

        var font = fontPath is not null && File.Exists(fontPath) ? LoadFontEx(fontPath, 96, null, 0) : GetFontDefault();
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The glyphs shared out over the text calls, the first ones a letter longer.
        var lines = new string[texts];
        for (var t = 0; t < texts; t++) lines[t] = new string('A', glyphs / texts + (t < glyphs % texts ? 1 : 0));
        // Squares of one size covering the same area as the game's quads.
        var side = quads > 0 ? MathF.Sqrt(quadPixels / (float)quads) : 0f;

        var material = LoadMaterialDefault();
        var strips = new Mesh[meshes];
        for (var m = 0; m < meshes; m++) strips[m] = Strip(Math.Max(2, meshTriangles / Math.Max(1, meshes)));

        var ticks = new Samples(frames);
        for (var frame = 0; frame < warmUp + frames && !WindowShouldClose(); frame++)
        {
            var start = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(new Color(30, 40, 60, 255));
            for (var q = 0; q < quads; q++)
            {
                var x = 40f + (q * 37 + frame) % 460;
                var y = 40f + (q * 53) % 880;
                DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(x, y, side, side), new Vector2(side / 2f, side / 2f), (frame + q) % 360, Color.White);
            }
            for (var m = 0; m < meshes; m++)
            {
                // Meshes draw at once and shapes are batched: flush first, as the game does.
                Rlgl.DrawRenderBatchActive();
                var place = Matrix4x4.CreateScale(40f, 40f, 1f) * Matrix4x4.CreateTranslation(100f + 200f * m, 300f, -0.5f);
                DrawMesh(strips[m], material, Matrix4x4.Transpose(place));
            }
            for (var t = 0; t < texts; t++)
            {
                DrawTextEx(font, lines[t], new Vector2(20f, 20f + 60f * t), 48f, 0f, Color.White);
            }
            EndDrawing();
            if (frame == 0 && launch)
            {
                // As the game logs it: the process's age once the first frame is complete.
                using var self = Process.GetCurrentProcess();
                Console.Out.WriteLine($"Launch: first frame complete after {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms");
                Console.Out.Flush();
                return 0;
            }
            if (frame >= warmUp) ticks.Add(Stopwatch.GetTimestamp() - start);
        }
        var s = ticks.Summarise();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame stats: frames={s.Count} medianUs={s.MedianUs:F1} p99Us={s.P99Us:F1} maxUs={s.MaxUs:F1} " +
            $"quads={quads} quadPixels={(int)(side * side * quads)} meshes={meshes} meshTriangles={meshes * Math.Max(2, meshTriangles / Math.Max(1, meshes))} texts={texts} glyphs={(texts > 0 ? glyphs : 0)}"));

        foreach (var strip in strips) UnloadMesh(strip);
        UnloadTexture(texture);
        if (fontPath is not null) UnloadFont(font);
        CloseWindow();
        return 0;
    }

    // A row of quads in the plane, two triangles each, like a band of the nets.
    private static Mesh Strip(int triangles)
    {
        var quads = (triangles + 1) / 2;
        var mesh = new Mesh(2 * (quads + 1), triangles);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i <= quads; i++)
        {
            v[2 * i] = new Vector3(i / (float)quads, 0f, 0f);
            v[2 * i + 1] = new Vector3(i / (float)quads, 1f, 0f);
            uv[2 * i] = new Vector2(i / (float)quads, 0f);
            uv[2 * i + 1] = new Vector2(i / (float)quads, 1f);
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var t = 0; t < triangles; t++)
        {
            var q = t / 2;
            var a = (ushort)(2 * q);
            if (t % 2 == 0)
            {
                idx[3 * t] = a;
                idx[3 * t + 1] = (ushort)(a + 1);
                idx[3 * t + 2] = (ushort)(a + 2);
            }
            else
            {
                idx[3 * t] = (ushort)(a + 1);
                idx[3 * t + 1] = (ushort)(a + 3);
                idx[3 * t + 2] = (ushort)(a + 2);
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
