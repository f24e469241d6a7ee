namespace Zarvo.Engine;

/// <summary>
/// Draws a scene through an <see cref="IDrawContext"/>: clears to the main camera's background, draws the
/// world renderers in ascending sorting order (ties in creation order) through that camera, then the scene's
/// screen-space drawers in ascending draw order (ties in registration order). Without a camera only the
/// screen-space drawers are drawn. Steady frames allocate nothing.
/// </summary>
public sealed class SceneRenderer : ISceneRenderer
{
    private Renderer[] _order = new Renderer[64];
    private int _orderCount;
    private Scene? _orderScene;
    private int _orderVersion = -1;
    private IScreenSpaceDrawer[] _drawers = new IScreenSpaceDrawer[16];
    private readonly HashSet<IScreenSpaceDrawer> _reportedDrawers = new(ReferenceEqualityComparer.Instance);

    public SceneRenderer(IDrawContext context)
    {
        Context = context;
    }

    public IDrawContext Context { get; }

    /// <summary>Used when the scene has no camera.</summary>
    public Color FallbackBackground { get; set; } = Color.Black;

    public void Render(Scene scene)
    {
        var camera = scene.MainCamera;
        Context.Clear(camera?.BackgroundColor ?? FallbackBackground);
        if (camera is not null) DrawWorld(scene, camera);
        DrawScreenSpace(scene);
    }

    private void DrawWorld(Scene scene, Camera camera)
    {
        UpdateOrder(scene);
        var worldToScreen = camera.GetWorldToScreenMatrix(Context.Size);
        for (var i = 0; i < _orderCount; i++)
        {
            var r = _order[i];
            try
            {
                r.Draw(Context, worldToScreen);
            }
            catch (Exception ex)
            {
                r.ReportDrawFailure(ex);
            }
        }
    }

    // The order is kept from frame to frame; insertion sort is then linear unless orders changed.
    private void UpdateOrder(Scene scene)
    {
        var renderers = scene.Renderers;
        if (!ReferenceEquals(scene, _orderScene) || scene.RendererListVersion != _orderVersion)
        {
            _orderScene = scene;
            _orderVersion = scene.RendererListVersion;
            if (_order.Length < renderers.Count) _order = new Renderer[Math.Max(renderers.Count, _order.Length * 2)];
            Array.Clear(_order, 0, _orderCount);
            for (var i = 0; i < renderers.Count; i++) _order[i] = renderers[i];
            _orderCount = renderers.Count;
        }
        for (var i = 1; i < _orderCount; i++)
        {
            var item = _order[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_order[j], item))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Renderer a, Renderer b)
        => a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.Serial > b.Serial;

    private void DrawScreenSpace(Scene scene)
    {
        var list = scene.ScreenSpaceDrawers;
        var n = list.Count;
        if (n == 0) return;
        if (_drawers.Length < n) _drawers = new IScreenSpaceDrawer[Math.Max(n, _drawers.Length * 2)];
        // Stable insertion sort: equal draw orders keep registration order.
        for (var i = 0; i < n; i++)
        {
            var d = list[i];
            var j = i - 1;
            while (j >= 0 && _drawers[j].DrawOrder > d.DrawOrder)
            {
                _drawers[j + 1] = _drawers[j];
                j--;
            }
            _drawers[j + 1] = d;
        }
        for (var i = 0; i < n; i++)
        {
            try
            {
                _drawers[i].Draw(Context);
            }
            catch (Exception ex)
            {
                // One log line per drawer, not one per frame.
                if (_reportedDrawers.Add(_drawers[i])) Log.Error($"{_drawers[i].GetType().Name} failed to draw: {ex.Message}");
            }
        }
        Array.Clear(_drawers, 0, n);
    }
}
