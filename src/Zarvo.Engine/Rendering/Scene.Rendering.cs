namespace Zarvo.Engine;

public sealed partial class Scene
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];

    /// <summary>World renderers enabled in this scene, in creation order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Bumped whenever a renderer joins or leaves, so the scene renderer knows to rebuild its order.</summary>
    internal int RendererListVersion { get; private set; }

    /// <summary>The camera the world is drawn with: the first enabled camera in creation order, or null.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void AddRenderer(Renderer renderer)
    {
        if (InsertBySerial(_renderers, renderer)) RendererListVersion++;
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        if (_renderers.Remove(renderer)) RendererListVersion++;
    }

    internal void AddCamera(Camera camera) => InsertBySerial(_cameras, camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    // Keeps creation order even when something is disabled and enabled again.
    private static bool InsertBySerial<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return false;
        var at = list.Count;
        while (at > 0 && list[at - 1].Serial > item.Serial) at--;
        list.Insert(at, item);
        return true;
    }
}
