namespace Zarvo.Engine;

/// <summary>
/// Something drawn over the world in screen space (a UI canvas). The scene renderer draws the world first,
/// then every drawer of <see cref="Scene.ScreenSpaceDrawers"/> in ascending <see cref="DrawOrder"/>
/// (ties in registration order). Drawers register while enabled.
/// </summary>
public interface IScreenSpaceDrawer
{
    int DrawOrder { get; }

    void Draw(IDrawContext context);
}
