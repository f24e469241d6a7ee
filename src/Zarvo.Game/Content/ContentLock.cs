using Zarvo.Engine;

namespace Zarvo.Game.Content;

/// <summary>
/// The way one item gets its id into the key chain. Locked means the id is not there, whatever the kind of lock;
/// every successful unlock reports one statistics event and ends in the key chain, which stores itself at once.
/// </summary>
public abstract class ContentLock : Behaviour
{
    /// <summary>The item on the same object.</summary>
    public UnlockableContent? content;

    public bool IsLocked => ContentKeyChain.IsLockedInChain(ContentId);

    /// <summary>The live lock for this template or live lock; null without a database.</summary>
    public ContentLock? Instance => ContentDatabase.instance?.GetInstance(this);

    /// <summary>The item's id, or empty when the lock has no item.</summary>
    protected string ContentId => content.IsAlive() ? content.GetContentId() : "";

    /// <summary>What the authoring step fills in: the item on the same object.</summary>
    public virtual void OnValidate() => content = GetComponent<UnlockableContent>();
}
