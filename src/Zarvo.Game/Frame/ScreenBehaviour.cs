using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// A full-screen screen. The screen manager activates its object and then calls <see cref="Show"/>, and calls
/// <see cref="Hide"/> right before deactivating it; per-visit set-up and tear-down go there.
/// </summary>
public abstract class ScreenBehaviour : Behaviour
{
    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }
}
