namespace Zarvo.Engine;

/// <summary>
/// The running scene: its root objects, the call-back lists, routines and the frame loop
/// (see Scene.Frame.cs). One scene is active at a time; new objects go into it.
/// </summary>
public sealed partial class Scene : IDisposable
{
    private readonly List<GameObject> _roots = [];
    private readonly CallbackList _fixedUpdate = new();
    private readonly CallbackList _update = new();
    private readonly CallbackList _lateUpdate = new();
    private readonly CallbackList _willRender = new();
    private readonly CallbackList _appEvents = new();
    private readonly List<Behaviour> _toStart = [];
    private readonly List<Behaviour> _startingNow = [];
    private readonly List<EngineObject> _toDestroy = [];
    private readonly List<EngineObject> _destroyingNow = [];
    private readonly List<GameObject> _touchedWhileLoading = [];
    private int _loadDepth;

    public Scene(string name = "Main")
    {
        Name = name;
        Active = this;
    }

    /// <summary>The scene new objects go into; the last one created unless another is activated.</summary>
    public static Scene? Active { get; private set; }

    public string Name { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public bool IsLoading => _loadDepth > 0;

    public bool IsDisposed { get; private set; }

    public void Activate() => Active = this;

    /// <summary>
    /// Holds back Awake and OnEnable while the scene is authored, so builders can set fields after AddComponent.
    /// Disposing the handle wakes every active object in creation order.
    /// </summary>
    public IDisposable BeginLoad()
    {
        _loadDepth++;
        return new LoadScope(this);
    }

    private sealed class LoadScope(Scene scene) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--scene._loadDepth > 0) return;
            // Creation order puts parents before children. Awake may create more objects, which wake on their own.
            var touched = scene._touchedWhileLoading.ToArray();
            scene._touchedWhileLoading.Clear();
            foreach (var go in touched) go.WakeComponents();
            scene.PrepareForPlay(touched);
        }
    }

    // Room in every list for all the behaviours just loaded, asleep or not, and their animators bound ahead, so a
    // screen or dialog that comes up for the first time in play makes no garbage then. Only what this load made
    // (an object may be listed more than once): a copy made in play does not walk the whole scene.
    private void PrepareForPlay(GameObject[] loaded)
    {
        var counts = new BehaviourCounts();
        foreach (var go in loaded) counts.Add(go);
        _fixedUpdate.ReserveMore(counts.FixedUpdate);
        _update.ReserveMore(counts.Update);
        _lateUpdate.ReserveMore(counts.LateUpdate);
        _willRender.ReserveMore(counts.WillRender);
        _appEvents.ReserveMore(counts.AppEvents);
        _toStart.EnsureCapacity(_toStart.Count + counts.All);
        _startingNow.EnsureCapacity(_toStart.Capacity);
        ReserveEvaluated(counts.Evaluated);
        ReserveRoutines();
    }

    private struct BehaviourCounts
    {
        public int All, FixedUpdate, Update, LateUpdate, WillRender, AppEvents, Evaluated;

        // The object's own behaviours: its children were loaded as objects of their own.
        public void Add(GameObject go)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b) continue;
                var has = b.Callbacks;
                All++;
                if (b is IFrameEvaluated e)
                {
                    Evaluated++;
                    e.PrepareAhead();
                }
                if ((has & CallbackMask.FixedUpdate) != 0) FixedUpdate++;
                if ((has & CallbackMask.Update) != 0) Update++;
                if ((has & CallbackMask.LateUpdate) != 0) LateUpdate++;
                if ((has & CallbackMask.OnWillRenderObject) != 0) WillRender++;
                if ((has & (CallbackMask.OnApplicationFocus | CallbackMask.OnApplicationPause | CallbackMask.OnApplicationQuit)) != 0) AppEvents++;
            }
        }
    }

    // Objects created, activated or given components while loading; they wake when loading ends.
    internal void NoteTouchedWhileLoading(GameObject go) => _touchedWhileLoading.Add(go);

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Finds an active root or descendant by name (depth first); for tools and tests.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Objects in the scene's hierarchy, active or not, that are not destroyed yet; for soak checks.</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var root in _roots) n += CountIn(root);
        return n;
    }

    private static int CountIn(GameObject go)
    {
        var n = go.IsAlive() ? 1 : 0;
        for (var i = 0; i < go.Transform.ChildCount; i++) n += CountIn(go.Transform.GetChild(i).GameObject);
        return n;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.Name == name) return go;
        // By index: a foreach over the read-only list would box its enumerator on every level.
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void Register(Behaviour b)
    {
        var m = b.Callbacks;
        if (!b.IsStarted && (b.Listed & CallbackMask.Start) == 0)
        {
            b.Listed |= CallbackMask.Start;
            _toStart.Add(b);
        }
        if ((m & CallbackMask.Listed) == 0) return;
        AddTo(b, CallbackMask.FixedUpdate, _fixedUpdate);
        AddTo(b, CallbackMask.Update, _update);
        AddTo(b, CallbackMask.LateUpdate, _lateUpdate);
        AddTo(b, CallbackMask.OnWillRenderObject, _willRender);
        if ((m & (CallbackMask.OnApplicationFocus | CallbackMask.OnApplicationPause | CallbackMask.OnApplicationQuit)) != 0
            && (b.Listed & CallbackMask.OnApplicationFocus) == 0)
        {
            b.Listed |= CallbackMask.OnApplicationFocus;
            _appEvents.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        RemoveFrom(b, CallbackMask.FixedUpdate, _fixedUpdate);
        RemoveFrom(b, CallbackMask.Update, _update);
        RemoveFrom(b, CallbackMask.LateUpdate, _lateUpdate);
        RemoveFrom(b, CallbackMask.OnWillRenderObject, _willRender);
        RemoveFrom(b, CallbackMask.OnApplicationFocus, _appEvents);
        // A behaviour disabled before its first frame stays on the start list; Start skips it until it is Enabled again.
    }

    private static void AddTo(Behaviour b, CallbackMask bit, CallbackList list)
    {
        if ((b.Callbacks & bit) == 0 || (b.Listed & bit) != 0) return;
        b.Listed |= bit;
        list.Add(b);
    }

    private static void RemoveFrom(Behaviour b, CallbackMask bit, CallbackList list)
    {
        if ((b.Listed & bit) == 0) return;
        b.Listed &= ~bit;
        list.Remove(b);
    }

    // Every call into game code goes through here so one throwing behaviour cannot stop the frame.
    internal void Invoke(Behaviour b, CallbackMask which)
    {
        if ((b.Callbacks & which) == 0) return;
        try
        {
            b.Call(which);
        }
        catch (Exception ex)
        {
            Log.Error($"{b.GetType().Name}.{which} on '{b.GameObject.Name}' threw: {ex}");
        }
    }

    internal void QueueDestroy(EngineObject obj) => _toDestroy.Add(obj);

    /// <summary>
    /// Deactivates and destroys every object at once (OnDisable, then OnDestroy), so listeners unsubscribe and
    /// singletons clear their registrations. Tests call it in their teardown.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var root in _roots.ToArray())
        {
            if (root.ActiveSelf) root.SetActive(false);
        }
        foreach (var root in _roots.ToArray()) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        _toDestroy.Clear();
        _toStart.Clear();
        _routines.Clear();
        IsDisposed = true;
        if (Active == this) Active = null;
    }
}
