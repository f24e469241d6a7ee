using Zarvo.Engine;

namespace Zarvo.Game.Content;

/// <summary>
/// One item of the catalogue, with exactly one lock on the same object. The catalogue holds templates; the content
/// database clones them into the live items, which carry all run-time state. Whether an item is locked is only
/// whether its id is in the key chain; the lock's kind decides how the id gets there.
/// </summary>
public abstract class UnlockableContent : Behaviour
{
    /// <summary>The item's id, unique in the catalogue: the authored object's name.</summary>
    public string contentId = "";

    /// <summary>The item's lock, a component on the same object.</summary>
    public ContentLock? contentLock;

    /// <summary>The live item for this template or live item; null without a database.</summary>
    public UnlockableContent? Instance => ContentDatabase.instance?.GetInstance(this);

    /// <summary>The live lock of this item; null without a database or a lock.</summary>
    public ContentLock? Lock => contentLock is null ? null : ContentDatabase.instance?.GetInstance(contentLock);

    /// <summary>The key chain's answer; a template and its live item always agree.</summary>
    public bool IsLocked => contentLock.IsAlive() ? contentLock.IsLocked : ContentKeyChain.IsLockedInChain(contentId);

    public string GetContentId() => contentId;

    protected override void Awake()
    {
        if (!contentLock.IsAlive()) Log.Error("Content lock is absent!!!");
    }

    /// <summary>
    /// What the authoring step fills in once the object and its components exist: the id from the object's name and
    /// the lock from the same object. Builders call it after adding the components.
    /// </summary>
    public virtual void OnValidate()
    {
        contentId = GameObject.Name;
        contentLock = GetComponent<ContentLock>();
    }
}
