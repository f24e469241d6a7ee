namespace Zarvo.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// Destruction is deferred to the end of the frame; from then on <see cref="PresenceExtensions.IsAlive"/>
/// is false for the object.
/// </summary>
public abstract class EngineObject
{
    private protected bool _destroyed;
    private protected bool _destroyQueued;

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public virtual bool IsDestroyed => _destroyed;

    /// <summary>Queues the object for destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive() || obj._destroyQueued) return;
        obj._destroyQueued = true;
        var scene = obj.OwnerScene;
        if (scene is null) obj.DestroyNow();
        else scene.QueueDestroy(obj);
    }

    /// <summary>Destroys at once. For teardown and for templates; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.DestroyNow();
    }

    /// <summary>Clones a whole object tree into the active scene; see <see cref="ObjectCloner"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent);

    internal abstract Scene? OwnerScene { get; }

    internal abstract void DestroyNow();
}

public static class PresenceExtensions
{
    /// <summary>The one presence test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    /// <summary>Drops null and destroyed entries in place, keeping order.</summary>
    public static void RemoveDead<T>(this List<T?> list) where T : EngineObject
        => list.RemoveAll(static o => !o.IsAlive());
}
