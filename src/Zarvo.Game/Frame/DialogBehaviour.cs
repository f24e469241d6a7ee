using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// A dialog: an object that lies inactive until something shows it. The screen manager calls <see cref="Init"/>
/// exactly once, at its own creation, before deactivating the dialog. Each dialog class keeps a static
/// <c>_instance</c> set in Init, offers static Show/Hide entry points that do nothing without it, and answers its
/// caller through a callback stored at Show and cleared after its single call. A dialog that subscribes to static
/// events in Init unsubscribes in OnDestroy, since it is inactive most of the time.
/// </summary>
public abstract class DialogBehaviour : Behaviour
{
    public virtual void Init()
    {
    }

    // A dialog opened from another comes in front of it: the last sibling on the canvas draws on top.
    protected override void OnEnable() => Transform.SetAsLastSibling();
}
