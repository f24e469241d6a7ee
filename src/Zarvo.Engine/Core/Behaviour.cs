using System.Diagnostics.CodeAnalysis;

namespace Zarvo.Engine;

/// <summary>
/// A component with call-backs. The engine calls them in this order, exactly as the frame runs them:
/// <list type="number">
/// <item>Awake: once, when the object is first active in a running scene (after the whole scene or clone is built).</item>
/// <item>OnEnable: right after Awake, and whenever the behaviour becomes Enabled and its object active.</item>
/// <item>Start: once, at the beginning of the first frame after the behaviour was Enabled.</item>
/// <item>Per frame: FixedUpdate (every fixed step, before the physics step; collision and trigger call-backs follow
/// that step), Update, routines resumed, LateUpdate, animators and particles, OnWillRenderObject before drawing.</item>
/// <item>OnDisable: when the behaviour is disabled or its object deactivated or destroyed.</item>
/// <item>OnDestroy: at the end of the frame that destroyed it, if it had woken.</item>
/// </list>
/// A behaviour enters a per-frame list only if its class overrides that call-back. Exceptions thrown by a
/// call-back are logged and the frame goes on.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; set; }

    // OnEnable has run and OnDisable has not run since.
    internal bool IsEnabledInScene { get; private set; }

    internal CallbackMask Callbacks { get; private set; }

    // Which scene lists hold this behaviour, so adding and removing stay idempotent.
    internal CallbackMask Listed { get; set; }

    /// <summary>Enabled behaviours on active objects get their call-backs.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAwake || IsDestroyed) return;
            if (value && GameObject.ActiveInHierarchy) Enable();
            else if (!value && IsEnabledInScene) Disable();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsEnabledInScene;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnWillRenderObject() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The application was paused (true, for example minimised) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    internal void InitCallbacks() => Callbacks = CallbackMask.For(GetType());

    // Runs Awake once and then OnEnable if Enabled; used at load, activation and cloning.
    internal void Wake()
    {
        var scene = GameObject.Scene;
        if (scene is null || IsDestroyed) return;
        if (!IsAwake)
        {
            IsAwake = true;
            scene.Invoke(this, CallbackMask.Awake);
            // Awake may have deactivated the object or disabled the behaviour.
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled && !IsEnabledInScene) Enable();
    }

    internal void Enable()
    {
        var scene = GameObject.Scene!;
        IsEnabledInScene = true;
        scene.Register(this);
        scene.Invoke(this, CallbackMask.OnEnable);
    }

    internal void Disable()
    {
        var scene = GameObject.Scene!;
        IsEnabledInScene = false;
        scene.Unregister(this);
        scene.StopRoutinesOf(this);
        scene.Invoke(this, CallbackMask.OnDisable);
    }

    internal void TearDown(bool callOnDestroy)
    {
        if (IsEnabledInScene) Disable();
        if (callOnDestroy && IsAwake) GameObject.Scene?.Invoke(this, CallbackMask.OnDestroy);
    }

    // The engine's way into the protected call-backs; only the scene calls this.
    internal void Call(CallbackMask which)
    {
        switch (which)
        {
            case CallbackMask.Awake: Awake(); break;
            case CallbackMask.OnEnable: OnEnable(); break;
            case CallbackMask.Start: Start(); break;
            case CallbackMask.FixedUpdate: FixedUpdate(); break;
            case CallbackMask.Update: Update(); break;
            case CallbackMask.LateUpdate: LateUpdate(); break;
            case CallbackMask.OnWillRenderObject: OnWillRenderObject(); break;
            case CallbackMask.OnDisable: OnDisable(); break;
            case CallbackMask.OnDestroy: OnDestroy(); break;
            case CallbackMask.OnApplicationQuit: OnApplicationQuit(); break;
        }
    }

    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallPause(bool paused) => OnApplicationPause(paused);

    // ---- Routines ----

    /// <summary>Starts a routine; its first step runs now, the rest once per frame after Update.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scene = GameObject.Scene ?? throw new InvalidOperationException("Routines run only in a scene.");
        return scene.StartRoutine(this, routine);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does, on the record in <paramref name="routine"/> when that one
    /// has finished, else on a new one it leaves there. A routine started again and again this way, with a body that
    /// is kept and reused too, makes no garbage. The record must be this behaviour's own and held by no one else.
    /// </summary>
    public void RestartCoroutine(ref Routine? routine, System.Collections.IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var scene = GameObject.Scene ?? throw new InvalidOperationException("Routines run only in a scene.");
        routine = scene.StartRoutine(this, body, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => GameObject.Scene?.StopRoutinesOf(this);

    /// <summary>
    /// Finds <typeparamref name="T"/>'s call-backs now. Otherwise the first component of that type added finds them,
    /// which reads the type's methods and allocates in that frame.
    /// </summary>
    public static void PrepareType<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] T>()
        where T : Behaviour => _ = CallbackMask.For(typeof(T));
}
