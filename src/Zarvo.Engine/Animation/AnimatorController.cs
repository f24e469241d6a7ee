/*
 * Builds and holds the shared definition of a state machine: parameters, states and the
 * transitions that can start from any state. Each parameter or state is appended to a list and its
 * name hash is mapped to its list position, so lookups go from name to hash to index to object.
 * Building comes first; Lock then closes the parameter and state lists for good, because nothing
 * here sets the flag back. Transitions from a particular state are kept by that state, and they
 * come back here to check that their destination belongs to the same controller.
 */
namespace Zarvo.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with clips, and transitions. It is an
/// asset shared by every animator (and clone) that uses it; each animator keeps its own parameter values and
/// current state. Parameters and states can only be added until an animator starts using the controller.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    /// <summary>
    /// Maps a name hash to a position in the matching list. Entries are only ever added, so a
    /// stored index stays valid.
    /// </summary>
    private readonly Dictionary<int, int> _parameterByHash = [];
    private readonly Dictionary<int, int> _stateByHash = [];
    private AnimatorState? _defaultState;

    public AnimatorController(string name = "Controller")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    internal List<AnimatorState> StateList => _states;

    internal List<AnimatorTransition> AnyStateList => _anyState;

    internal bool IsLocked { get; private set; }

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        // The fallback is worked out on each read, so setting null returns to the first state
        // added; with no states the result is null.
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set => _defaultState = value is null ? null : Own(value);
    }

    /// <summary>
    /// A bool is stored as 1 or 0 in the integer default, which matches conditions reading bools
    /// from the int values.
    /// </summary>
    public AnimatorParameter AddBool(string name, bool defaultValue = false)
        => AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue ? 1 : 0);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0);

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue))
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "A default value must be a finite number.");
        return AddParameter(name, AnimatorParameterType.Float, defaultValue, 0);
    }

    public AnimatorParameter AddInteger(string name, int defaultValue = 0)
        => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue);

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfLocked();
        var hash = Animator.StringToHash(name);
        // The hash alone is the key, so two different names that hash alike are refused just as a
        // repeated name is; otherwise a lookup by hash would be ambiguous.
        if (_stateByHash.TryGetValue(hash, out var other))
            throw new ArgumentException($"Controller '{Name}' already has a state '{_states[other].Name}' with the id of '{name}'.", nameof(name));
        // The count before the add becomes the index: the third state gets 2, its position in the
        // list. The constructor throws on a non-finite speed, so it must run before either
        // collection changes.
        var state = new AnimatorState(this, name, clip, speed, _states.Count);
        _stateByHash.Add(hash, state.Index);
        _states.Add(state);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(this, null, Own(destination));
        _anyState.Add(t);
        return t;
    }

    /// <summary>
    /// The name is compared as well, since an unknown name may share its hash with a stored one;
    /// such a match gives null.
    /// </summary>
    public AnimatorParameter? FindParameter(string name)
        => TryGetParameterIndex(Animator.StringToHash(name), out var i) && _parameters[i].Name == name ? _parameters[i] : null;

    public AnimatorState? FindState(string name)
        => TryGetStateIndex(Animator.StringToHash(name), out var i) && _states[i].Name == name ? _states[i] : null;

    internal bool TryGetParameterIndex(int hash, out int index) => _parameterByHash.TryGetValue(hash, out index);

    internal bool TryGetStateIndex(int hash, out int index) => _stateByHash.TryGetValue(hash, out index);

    internal AnimatorParameter ParameterAt(int index) => _parameters[index];

    internal AnimatorState Own(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Indices only mean something within one controller, so a state of another controller is
        // refused by reference, even if its name matches.
        if (!ReferenceEquals(state.Controller, this))
            throw new ArgumentException($"State '{state.Name}' belongs to controller '{state.Controller.Name}', not '{Name}'.", nameof(state));
        return state;
    }

    // Animators cache per-parameter values and per-state targets, so the layout is fixed from the first use on.
    // Authoring slips that cannot throw at the point they were made are reported here, once.
    internal void Lock()
    {
        if (IsLocked) return;
        IsLocked = true;
        foreach (var state in _states)
        {
            state.Clip?.Lock();
            foreach (var t in state.TransitionList) WarnIfInert(t);
        }
        foreach (var t in _anyState) WarnIfInert(t);
    }

    private void WarnIfInert(AnimatorTransition t)
    {
        // Runs at lock time because a transition is created empty and gets its conditions or exit
        // time in later calls.
        if (!t.HasExitTime && t.ConditionList.Count == 0)
            Log.Warning($"Controller '{Name}': transition {t} has no condition and no exit time, so it never fires.");
    }

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfLocked();
        var hash = Animator.StringToHash(name);
        if (_parameterByHash.TryGetValue(hash, out var other))
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{_parameters[other].Name}' with the id of '{name}'.", nameof(name));
        // Both checks come before this point, so a refused parameter leaves the list and the hash
        // map unchanged and in step.
        var p = new AnimatorParameter(name, type, _parameters.Count, defaultFloat, defaultInt);
        _parameterByHash.Add(hash, p.Index);
        _parameters.Add(p);
        return p;
    }

    private void ThrowIfLocked()
    {
        if (IsLocked)
            throw new InvalidOperationException($"Controller '{Name}' is already in use; add its parameters and states before it plays.");
    }

    public override string ToString() => Name;
}
