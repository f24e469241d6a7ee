using System.Diagnostics.CodeAnalysis;

namespace Zarvo.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: once per frame, after LateUpdate, it first checks
/// transitions (from any state first, then the current state's, in the order they were added; the first that
/// holds fires, consumes its triggers, and is the only one that evaluation), then advances time and writes the
/// clip's values to the targets. The first evaluation enters the default state and writes its first frame.
/// While a cross-fade runs no other transition is checked.
/// <para>
/// Deactivating the object (or disabling the animator) keeps the parameter values, but the next activation
/// starts over in the default state, unless <see cref="Play(string, float)"/> was called while it was off.
/// The values it wrote stay as they are.
/// </para>
/// Targets are looked up by path on the first evaluation and again after <see cref="Rebind"/>.
/// </summary>
public sealed partial class Animator : Behaviour, IFrameEvaluated
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    // Everything below is run-time state: a clone starts fresh and drives its own children.
    [NonSerialized] private AnimatorController? _bound;
    [NonSerialized] private Scene? _registeredIn;

    // One target per distinct path and property over all clips of the controller.
    [NonSerialized] private bool _resolved;
    [NonSerialized] private AnimationTarget[] _targets = [];
    [NonSerialized] private int[][] _stateTargets = [];
    [NonSerialized] private float[] _fadeStart = [];
    [NonSerialized] private float[] _incoming = [];
    [NonSerialized] private bool[] _hasIncoming = [];

    // Playback; times are normalised (1 = one run of the clip).
    [NonSerialized] private bool _entering = true;
    [NonSerialized] private int _enterState = -1;
    [NonSerialized] private double _enterTime;
    [NonSerialized] private int _current = -1;
    [NonSerialized] private double _time;
    [NonSerialized] private double _previousTime;
    [NonSerialized] private int _next = -1;
    [NonSerialized] private double _nextTime;
    [NonSerialized] private float _fadeElapsed;
    [NonSerialized] private float _fadeDuration;

    /// <summary>The state machine to run; changing it resets the parameters to its defaults and starts over.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Multiplies the frame time for clips and cross-fades.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be a finite number.");
            _speed = value;
        }
    }

    /// <summary>
    /// The state playing now. During a cross-fade it is still the state being left; before the first evaluation
    /// (or after <see cref="Play(string, float)"/>) it is the state that will be entered.
    /// </summary>
    public AnimatorState? CurrentState
    {
        get
        {
            if (!Bind(out var c) || c.StateList.Count == 0) return null;
            return c.StateList[_entering ? EnterIndex(c) : _current];
        }
    }

    /// <summary>The state a cross-fade leads to, or null when none runs.</summary>
    public AnimatorState? NextState => IsInTransition ? _bound!.StateList[_next] : null;

    public bool IsInTransition => !_entering && _next >= 0 && ReferenceEquals(_bound, _controller);

    /// <summary>Normalised time of the current state: its whole part counts finished runs of the clip.</summary>
    public float NormalizedTime => (float)(_entering ? _enterTime : _time);

    public string GetCurrentStateName() => CurrentState?.Name ?? "";

    public bool IsInState(int stateHash) => CurrentState?.NameHash == stateHash;

    public bool IsInState(string stateName) => CurrentState?.Name == stateName;

    /// <summary>Jumps to a state; the next evaluation writes exactly the frame at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(Hash(stateName), stateName, normalizedTime);
    }

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, null, normalizedTime);

    /// <summary>
    /// Writes the pose of the state just given to <see cref="Play(string, float)"/> or <see cref="Rebind"/> now
    /// instead of at the next evaluation, so what is placed under the animated objects right after starts from it.
    /// </summary>
    public void ApplyNow()
    {
        if (_entering) Step();
    }

    /// <summary>
    /// Looks the targets up again (after children were added, renamed or moved) and starts over in the default
    /// state; parameters keep their values.
    /// </summary>
    public void Rebind()
    {
        _resolved = false;
        Restart();
    }

    /// <summary>
    /// Binds the controller and looks the targets up now rather than in the first evaluation, for an object that
    /// is made ahead and switched on mid-match (that first evaluation would allocate).
    /// </summary>
    public void Prepare()
    {
        if (!Bind(out var c) || c.StateList.Count == 0 || _resolved) return;
        Resolve(c.StateList);
    }

    // At the scene's load, for animators of screens and dialogs that first come up mid-match. Only when every target
    // is there already: one made later would otherwise stay missing, and it is looked up at the first evaluation.
    void IFrameEvaluated.PrepareAhead()
    {
        if (!Bind(out var c) || c.StateList.Count == 0 || _resolved) return;
        Resolve(c.StateList, onlyIfComplete: true);
    }

    protected override void OnEnable()
    {
        _registeredIn = GameObject.Scene;
        _registeredIn?.AddEvaluated(this);
    }

    protected override void OnDisable()
    {
        _registeredIn?.RemoveEvaluated(this);
        _registeredIn = null;
        Restart();
    }

    void IFrameEvaluated.Evaluate()
    {
        // Colour targets run game code; one failure must not stop the other animators.
        try
        {
            Step();
        }
        catch (Exception ex)
        {
            Log.Error($"Animator on '{Name}' failed: {ex}");
        }
    }

    private void Step()
    {
        if (!Bind(out var c)) return;
        var states = c.StateList;
        if (states.Count == 0) return;
        if (!_resolved) Resolve(states);

        if (_entering)
        {
            _entering = false;
            SwitchTo(EnterIndex(c), _enterTime);
            WriteState(_current, _time);
            return;
        }

        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * _speed;
        if (_next < 0) CheckTransitions(c);
        Advance(states, dt);
        if (_next < 0) WriteState(_current, _time);
        else WriteFade(states, _fadeElapsed / _fadeDuration);
    }

    private void Play(int stateHash, string? stateName, float normalizedTime)
    {
        if (!Bind(out var c))
        {
            if (ShouldWarn(stateHash)) Log.Warning($"Animator on '{Name}' cannot play state {Describe(stateHash, stateName)}: it has no controller.");
            return;
        }
        if (!c.TryGetStateIndex(stateHash, out var index) || (stateName is not null && c.StateList[index].Name != stateName))
        {
            if (ShouldWarn(stateHash)) Log.Warning($"Animator on '{Name}': controller '{c.Name}' has no state {Describe(stateHash, stateName)}.");
            return;
        }
        _entering = true;
        _enterState = index;
        _enterTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        _next = -1;
    }

    private void Restart()
    {
        _entering = true;
        _enterState = -1;
        _enterTime = 0;
        _next = -1;
    }

    private int EnterIndex(AnimatorController c) => _enterState >= 0 ? _enterState : c.DefaultState!.Index;

    // Parameter values and targets belong to one controller; a new controller starts everything over.
    private bool Bind([NotNullWhen(true)] out AnimatorController? controller)
    {
        controller = _controller;
        if (controller is null) return false;
        if (!ReferenceEquals(_bound, controller)) BindTo(controller);
        return true;
    }

    private void BindTo(AnimatorController c)
    {
        c.Lock();
        var parameters = c.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
        }
        _bound = c;
        _resolved = false;
        _current = -1;
        Restart();
    }

    private void Resolve(List<AnimatorState> states, bool onlyIfComplete = false)
    {
        var slotOf = new Dictionary<(string, AnimatedProperty), int>();
        var targets = new List<AnimationTarget>();
        var stateTargets = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip is null)
            {
                stateTargets[s] = [];
                continue;
            }
            var bindings = clip.BindingList;
            var slots = new int[bindings.Count];
            for (var i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                if (!slotOf.TryGetValue((b.Path, b.Property), out var slot))
                {
                    slot = targets.Count;
                    slotOf.Add((b.Path, b.Property), slot);
                    targets.Add(AnimationTarget.Resolve(Transform, b.Path, b.Property, out var problem));
                    if (problem is not null)
                    {
                        if (onlyIfComplete) return;
                        Log.Warning($"Animator on '{Name}': clip '{clip.Name}' animates {b.Property} of '{b.Path}', but {problem}.");
                    }
                }
                slots[i] = slot;
            }
            stateTargets[s] = slots;
        }
        _stateTargets = stateTargets;
        _targets = [.. targets];
        _fadeStart = new float[_targets.Length];
        _incoming = new float[_targets.Length];
        _hasIncoming = new bool[_targets.Length];
        _resolved = true;
    }

    private void SwitchTo(int state, double normalizedTime)
    {
        _current = state;
        _time = normalizedTime;
        _previousTime = normalizedTime;
        _next = -1;
    }

    private void CheckTransitions(AnimatorController c)
    {
        var any = c.AnyStateList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination.Index == _current) continue;
            if (!Holds(t)) continue;
            Fire(t);
            return;
        }
        var own = c.StateList[_current].TransitionList;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Holds(t)) continue;
            Fire(t);
            return;
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        if (t.HasExitTime)
        {
            if (!ExitTimeReached(t.ExitTime)) return false;
        }
        else if (conditions.Count == 0)
        {
            return false;
        }
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].Holds(_floats, _ints)) return false;
        }
        return true;
    }

    private bool ExitTimeReached(float exitTime)
    {
        var clip = _bound!.StateList[_current].Clip;
        if (clip is not { Loop: true } || exitTime >= 1f) return _time >= exitTime;
        // On a loop it is met once per run: when the last advance passed that point of a run.
        return Math.Floor(_time - exitTime) > Math.Floor(_previousTime - exitTime);
    }

    private void Fire(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = conditions[i].Parameter;
            if (p.Type == AnimatorParameterType.Trigger) _ints[p.Index] = 0;
        }
        var destination = t.Destination.Index;
        if (t.Duration <= 0f)
        {
            SwitchTo(destination, 0);
            return;
        }
        _next = destination;
        _nextTime = 0;
        _fadeElapsed = 0f;
        _fadeDuration = t.Duration;
        // What the incoming state binds fades in from the values the targets hold now.
        var slots = _stateTargets[destination];
        for (var i = 0; i < slots.Length; i++) _fadeStart[slots[i]] = _targets[slots[i]].Read();
    }

    private void Advance(List<AnimatorState> states, float dt)
    {
        var current = states[_current];
        _previousTime = _time;
        _time += dt * current.Speed / current.Length;
        if (_next < 0) return;

        var next = states[_next];
        var nextBefore = _nextTime;
        _nextTime += dt * next.Speed / next.Length;
        _fadeElapsed += MathF.Abs(dt);
        if (_fadeElapsed < _fadeDuration) return;
        _current = _next;
        _time = _nextTime;
        _previousTime = nextBefore;
        _next = -1;
    }

    private void WriteState(int state, double normalizedTime)
    {
        var clip = _bound!.StateList[state].Clip;
        if (clip is null) return;
        var bindings = clip.BindingList;
        var slots = _stateTargets[state];
        var time = ClipTime(clip, normalizedTime);
        for (var i = 0; i < slots.Length; i++) _targets[slots[i]].Write(bindings[i].Curve.Evaluate(time));
    }

    // Both clips bind it: lerp between them. Only the incoming one: lerp from the value at the start of the fade.
    // Only the outgoing one: it keeps playing until the fade ends and then holds.
    private void WriteFade(List<AnimatorState> states, float weight)
    {
        var fromClip = states[_current].Clip;
        var toClip = states[_next].Clip;
        var toSlots = _stateTargets[_next];
        if (toClip is not null)
        {
            var bindings = toClip.BindingList;
            var time = ClipTime(toClip, _nextTime);
            for (var i = 0; i < toSlots.Length; i++)
            {
                _incoming[toSlots[i]] = bindings[i].Curve.Evaluate(time);
                _hasIncoming[toSlots[i]] = true;
            }
        }
        if (fromClip is not null)
        {
            var bindings = fromClip.BindingList;
            var slots = _stateTargets[_current];
            var time = ClipTime(fromClip, _time);
            for (var i = 0; i < slots.Length; i++)
            {
                var slot = slots[i];
                var value = bindings[i].Curve.Evaluate(time);
                if (_hasIncoming[slot])
                {
                    value += (_incoming[slot] - value) * weight;
                    _hasIncoming[slot] = false;
                }
                _targets[slot].Write(value);
            }
        }
        for (var i = 0; i < toSlots.Length; i++)
        {
            var slot = toSlots[i];
            if (!_hasIncoming[slot]) continue;
            _hasIncoming[slot] = false;
            var start = _fadeStart[slot];
            _targets[slot].Write(start + (_incoming[slot] - start) * weight);
        }
    }

    private static float ClipTime(AnimationClip clip, double normalizedTime)
    {
        var fraction = clip.Loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        return (float)(fraction * clip.Length);
    }
}
