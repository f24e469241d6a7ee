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

    /// <summary>Whether the screen still wants to be the first one shown, when it is named for that (a guide already gone through does not).</summary>
    public virtual bool ShowsAtStart => true;
}
