namespace Zarvo.Engine;

/// <summary>
/// Something drawn over the world in screen space (a UI canvas). The scene renderer draws the world first,
/// then every registered drawer in ascending <see cref="DrawOrder"/> (ties in registration order).
/// </summary>
public interface IScreenSpaceDrawer
{
    int DrawOrder { get; }

    void Draw(IDrawContext context);
}

/// <summary>The screen-space drawers of each scene; drawers register while enabled.</summary>
public static class ScreenSpaceDrawers
{
    private static readonly Dictionary<Scene, List<IScreenSpaceDrawer>> _byScene = [];

    public static void Register(Scene scene, IScreenSpaceDrawer drawer)
    {
        if (!_byScene.TryGetValue(scene, out var list)) _byScene[scene] = list = [];
        if (!list.Contains(drawer)) list.Add(drawer);
    }

    public static void Unregister(Scene scene, IScreenSpaceDrawer drawer)
    {
        if (_byScene.TryGetValue(scene, out var list)) list.Remove(drawer);
    }

    /// <summary>The drawers of a scene, in registration order (the renderer sorts a copy by DrawOrder).</summary>
    public static IReadOnlyList<IScreenSpaceDrawer> Of(Scene scene)
        => _byScene.TryGetValue(scene, out var list) ? list : [];
}
