using System.Diagnostics.CodeAnalysis;

namespace Zarvo.Engine;

/// <summary>
/// A part of a game object. Components need a parameterless constructor (templates are cloned
/// by creating a new instance and copying fields).
/// </summary>
// What cloning and call-back discovery read of every component type, kept by trimming and ahead-of-time
// compilation for each class derived from this one.
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component : EngineObject
{
    /// <summary>The members of component types that the engine reads by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private GameObject _gameObject = null!;

    // Creation order across the process; call-back lists are sorted by it.
    internal long Serial { get; private set; }

    public GameObject GameObject => _gameObject;

    public Transform Transform => _gameObject.Transform;

    public string Name => _gameObject.Name;

    public string Tag => _gameObject.Tag;

    public override bool IsDestroyed => _destroyed || _gameObject.IsDestroyed;

    public bool CompareTag(string tag) => _gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => _gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => _gameObject.GetComponentsInChildren<T>(includeInactive);

    internal override Scene? OwnerScene => _gameObject.Scene;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Serial = Interlocked.Increment(ref _nextSerial);
    }

    private static long _nextSerial;

    internal override void DestroyNow()
    {
        if (_destroyed) return;
        if (this is Transform)
        {
            // A Transform goes with its object.
            _gameObject.DestroyNow();
            return;
        }
        if (this is Behaviour b) b.TearDown(callOnDestroy: true);
        _destroyed = true;
        _gameObject.RemoveComponent(this);
    }

    public override string ToString() => $"{_gameObject?.Name} ({GetType().Name})";
}
