namespace Zarvo.Engine;

/// <summary>
/// Collision and trigger call-backs. The physics world collects them during a fixed step and dispatches them right
/// after it, in the order Aether reported them, followed by the stays: per step, an enter or exit comes before the
/// stays of that step. They go to the enabled behaviours on the collider's object and on its Rigidbody2D's object
/// (once per behaviour when both are the same). A handler may destroy, disable or move bodies; structural changes
/// apply after the dispatch. The <see cref="Collision2D"/> passed in is reused: never keep it beyond the call.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>A collision began in the last step; <paramref name="collision"/> holds the first contact points.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Every step while the collision touches, including the step in which it began.</summary>
    protected virtual void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>The collision stopped touching, or one side left the world (disabled, deactivated, destroyed).</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>A collider started to overlap a trigger; both sides get it, each with the other's collider.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A collider stopped overlapping a trigger, or one side left the world.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    // The physics world's way into the protected call-backs.
    internal void CallCollision(CallbackMask which, Collision2D collision)
    {
        switch (which)
        {
            case CallbackMask.OnCollisionEnter2D: OnCollisionEnter2D(collision); break;
            case CallbackMask.OnCollisionStay2D: OnCollisionStay2D(collision); break;
            case CallbackMask.OnCollisionExit2D: OnCollisionExit2D(collision); break;
        }
    }

    internal void CallTrigger(CallbackMask which, Collider2D other)
    {
        switch (which)
        {
            case CallbackMask.OnTriggerEnter2D: OnTriggerEnter2D(other); break;
            case CallbackMask.OnTriggerExit2D: OnTriggerExit2D(other); break;
        }
    }
}
