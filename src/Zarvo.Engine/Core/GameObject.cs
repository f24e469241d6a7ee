namespace Zarvo.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a Transform and components.
/// An object either belongs to a scene or is a template (outside any scene; no call-backs run on it).
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a root object in the active scene.</summary>
    public GameObject(string name)
        : this(name, Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first."), null)
    {
    }

    /// <summary>Creates a child of <paramref name="parent"/>; the child belongs where the parent does.</summary>
    public GameObject(string name, Transform parent)
        : this(name, parent.GameObject.Scene, parent)
    {
    }

    private GameObject(string name, Scene? scene, Transform? parent)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform();
        AttachComponent(Transform);
        if (parent is not null) Transform.SetParentRaw(parent);
        else scene?.AddRoot(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (scene is { IsLoading: true }) scene.NoteTouchedWhileLoading(this);
    }

    /// <summary>Creates a template: an object outside the running scene, to be cloned with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    internal static GameObject CreateUnattached(string name, Scene? scene) => new(name, scene, null);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene this object runs in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active (templates are never active in the hierarchy).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    internal override Scene? OwnerScene => Scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Adds a component. On an active object of a running scene its Awake and OnEnable run now.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform.");
        var component = new T();
        AttachComponent(component);
        if (Scene is { IsLoading: true }) Scene.NoteTouchedWhileLoading(this);
        else if (component is Behaviour b && _activeInHierarchy) b.Wake();
        return component;
    }

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        if (component is Behaviour b) b.InitCallbacks();
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Depth first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        if (!includeInactive && IsTemplate && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every level.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !(IsTemplate ? _activeSelf : _activeInHierarchy)) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    private bool ComputeActiveInHierarchy()
        => Scene is not null && !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);

    // Walks the subtree after a change of an active flag or of the parent: Awake/OnEnable for what became
    // active, OnDisable for what went inactive, parents before children.
    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        var loading = Scene is { IsLoading: true };
        if (loading && now) Scene!.NoteTouchedWhileLoading(this);
        if (!loading)
        {
            // Index loop: a call-back may add components.
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is not Behaviour b) continue;
                if (now) b.Wake();
                else if (b.IsEnabledInScene) b.Disable();
                // A call-back may have flipped us back; the nested refresh has handled the rest.
                if (_activeInHierarchy != now) return;
            }
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    // Awake/OnEnable of this object's components after calls were held back during loading.
    internal void WakeComponents()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_activeInHierarchy || IsDestroyed) return;
            if (_components[i] is Behaviour b) b.Wake();
        }
    }

    internal override void DestroyNow()
    {
        if (_destroyed) return;
        // Disable first (parents before children), then OnDestroy, then unlink.
        if (_activeInHierarchy)
        {
            _activeSelf = false;
            RefreshActive();
        }
        DestroyTree();
        Transform.DetachFromParentRaw();
        Scene?.RemoveRoot(this);
    }

    private void DestroyTree()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b) b.TearDown(callOnDestroy: true);
        }
        _destroyed = true;
        _activeInHierarchy = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.DestroyTree();
    }

    public override string ToString() => Name;
}
