using System.Diagnostics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Paints the scene's pictures on the other cores while the window opens, so the first frame mostly uploads them.
/// The pictures are listed on the main thread (the scene is not safe to walk from another); those of active
/// objects, which the first frame shows, come first, then the scene's other objects, then every other picture made
/// while the scene was built (templates, skins, effects: <see cref="PictureBook"/>). A draw that needs a picture still
/// being painted waits for it; one that needs a picture whose turn has not come paints it itself.
/// </summary>
internal sealed class PicturePainter
{
    private readonly HashSet<Texture2D> _queued;

    private PicturePainter(HashSet<Texture2D> queued) => _queued = queued;

    /// <summary>Whether the picture is one of those painted ahead (read on the main thread once painting began).</summary>
    public bool Queued(Texture2D texture) => _queued.Contains(texture);

    public static PicturePainter PaintAhead(Scene scene, IEnumerable<Texture2D> made)
    {
        var shown = new List<Texture2D>();
        var later = new List<Texture2D>();
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.RootObjects) Collect(root, shown, later, seen);
        shown.AddRange(later);
        foreach (var texture in made)
        {
            if (!texture.IsPainted && seen.Add(texture)) shown.Add(texture);
        }
        if (shown.Count == 0) return new PicturePainter(seen);
        _ = Task.Run(() =>
        {
            try
            {
                var clock = Stopwatch.StartNew();
                foreach (var texture in shown) texture.Paint();
                Log.Info($"Painted {shown.Count} pictures ahead in {clock.ElapsedMilliseconds} ms");
            }
            catch (Exception e)
            {
                // The draw that needs the picture paints it again and meets the same fault on the main thread.
                Log.Error($"Painting pictures ahead failed: {e}");
            }
        });
        return new PicturePainter(seen);
    }

    private static void Collect(GameObject go, List<Texture2D> shown, List<Texture2D> later, HashSet<Texture2D> seen)
    {
        var into = go.ActiveInHierarchy ? shown : later;
        Add(go.GetComponent<SpriteRenderer>()?.Sprite, into, seen);
        Add(go.GetComponent<Image>()?.Sprite, into, seen);
        Add(go.GetComponent<ParticleSystemRenderer>()?.Sprite, into, seen);
        for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, shown, later, seen);
    }

    private static void Add(Sprite? sprite, List<Texture2D> into, HashSet<Texture2D> seen)
    {
        if (sprite?.Texture is { IsPainted: false } texture && seen.Add(texture)) into.Add(texture);
    }
}
