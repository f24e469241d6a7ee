using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Content;

/// <summary>
/// Turns the authored catalogue (templates) into live items, children of its own object, and answers lookups by
/// id, by lock type and from any template or live reference. Lookups are valid from its creation on. Created after
/// the key chain: the live locks ask it for their state while they are cloned.
/// </summary>
public sealed class ContentDatabase : SingletonBehaviour<ContentDatabase>
{
    /// <summary>The catalogue: the authored item templates in catalogue order.</summary>
    public UnlockableContent[] content = [];

    // Ordered, so the catalogue order survives for the lookups by lock type.
    [NonSerialized] private readonly OrderedDictionary<string, UnlockableContent> _idToContent = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<UnlockableContent, UnlockableContent> _contentMap = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private readonly Dictionary<ContentLock, ContentLock> _lockMap = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        for (var i = 0; i < content.Length; i++)
        {
            var template = content[i];
            if (!template.IsAlive())
            {
                Log.Error($"ContentDatabase: catalogue entry {i} is empty; it is skipped");
                continue;
            }
            var id = template.GetContentId();
            if (_idToContent.ContainsKey(id))
            {
                Log.Error($"ContentDatabase: the content id '{id}' appears more than once in the catalogue; only the first item is used");
                continue;
            }

            var live = ObjectExtensions.CreateInstance(template, Transform, null);
            _idToContent.Add(live.GetContentId(), live);
            _contentMap.Add(template, live);
            _contentMap.TryAdd(live, live);
            if (template.contentLock.IsAlive() && live.contentLock.IsAlive())
            {
                _lockMap.Add(template.contentLock, live.contentLock);
                _lockMap.TryAdd(live.contentLock, live.contentLock);
            }
        }
    }

    /// <summary>The live item with that id if it is a <typeparamref name="T"/>; otherwise null.</summary>
    public T? GetContentById<T>(string id) where T : UnlockableContent =>
        id is not null && _idToContent.TryGetValue(id, out var item) ? item as T : null;

    /// <summary>A new array of the live items whose live lock is a <typeparamref name="T"/>, in catalogue order.</summary>
    public UnlockableContent[] GetAllContentByLockType<T>() where T : ContentLock
    {
        var found = new List<UnlockableContent>();
        foreach (var item in _idToContent.Values)
        {
            if (item.contentLock is T) found.Add(item);
        }
        return [.. found];
    }

    /// <summary>The live item for a template or a live item of the catalogue; null, with an error, for anything else.</summary>
    public UnlockableContent? GetInstance(UnlockableContent? item)
    {
        if (item is null) return null;
        if (_contentMap.TryGetValue(item, out var live)) return live;
        Log.Error($"ContentDatabase: '{item.GetContentId()}' is not an item of the catalogue");
        return null;
    }

    /// <summary>The live lock for a template or a live lock of the catalogue; null, with an error, for anything else.</summary>
    public ContentLock? GetInstance(ContentLock? contentLock)
    {
        if (contentLock is null) return null;
        if (_lockMap.TryGetValue(contentLock, out var live)) return live;
        Log.Error($"ContentDatabase: the lock on '{contentLock.GameObject.Name}' is not a lock of the catalogue");
        return null;
    }
}
