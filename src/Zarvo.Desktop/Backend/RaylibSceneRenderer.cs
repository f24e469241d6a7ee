using Raylib_cs;
using Zarvo.Engine;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Draws each frame of the scene into the window, and on the chosen frames (one, or several in a row) also into an
/// off-screen target of the window's logical size, saved as a PNG. The off-screen copy does not depend on the display's pixel
/// density, and raylib's own screenshot call would drop the file's folder.
/// </summary>
internal sealed class RaylibSceneRenderer : ISceneRenderer
{
    private readonly RaylibDrawContext _context;
    private readonly SceneRenderer _renderer;
    private readonly string? _screenshotPath;
    private readonly int _screenshotFrame;
    private readonly int _screenshotCount;
    private int _frame;

    /// <param name="screenshotCount">Frames saved in a row; with more than one, each file is PATH-FRAME.png.</param>
    public RaylibSceneRenderer(RaylibDrawContext context, string? screenshotPath, int screenshotFrame, int screenshotCount = 1)
    {
        _context = context;
        _renderer = new SceneRenderer(context);
        _screenshotPath = screenshotPath is null ? null : Path.GetFullPath(screenshotPath);
        _screenshotFrame = screenshotFrame;
        _screenshotCount = Math.Max(1, screenshotCount);
    }

    /// <summary>Null until the first screenshot frame has been drawn; then whether every file so far was written.</summary>
    public bool? ScreenshotSaved { get; private set; }

    public void Render(Scene scene)
    {
        _frame++;
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (_screenshotPath is not null && _frame >= _screenshotFrame && _frame < _screenshotFrame + _screenshotCount)
        {
            var saved = Capture(scene, width, height, PathOfFrame(_frame));
            ScreenshotSaved = (ScreenshotSaved ?? true) && saved;
        }
        _context.BeginFrame(width, height);
        _renderer.Render(scene);
        _context.EndFrame();
    }

    private string PathOfFrame(int frame)
    {
        if (_screenshotCount == 1) return _screenshotPath!;
        var ext = Path.GetExtension(_screenshotPath);
        return Path.ChangeExtension(_screenshotPath!, null) + "-" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext;
    }

    private bool Capture(Scene scene, int width, int height, string path)
    {
        var target = LoadRenderTexture(width, height);
        try
        {
            BeginTextureMode(target);
            _context.BeginFrame(width, height);
            _renderer.Render(scene);
            _context.EndFrame();
            EndTextureMode();

            var image = LoadImageFromTexture(target.Texture);
            // Render targets are stored bottom row first.
            ImageFlipVertical(ref image);
            // Blending leaves alpha below 1 where translucent things were drawn; the window shows it opaque.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var ok = ExportImage(image, path);
            UnloadImage(image);
            if (ok) Log.Info($"Saved frame {_frame} ({width}x{height}) to {path}");
            else Log.Error($"Could not write the screenshot {path}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }
}
