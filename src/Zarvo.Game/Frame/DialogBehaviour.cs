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
    /// <summary>The frame in which a dialog last closed, so a key that closed it is not read again by the screen below.</summary>
    public static int ClosedFrame { get; internal set; } = -1;

    /// <summary>A dialog closed in this frame: the key that closed it belongs to it.</summary>
    public static bool ClosedThisFrame => ClosedFrame == Time.FrameCount;

    public virtual void Init()
    {
    }

    // A dialog opened from another comes in front of it: the last sibling on the canvas draws on top.
    protected override void OnEnable() => Transform.SetAsLastSibling();

    protected override void OnDisable() => ClosedFrame = Time.FrameCount;
}
