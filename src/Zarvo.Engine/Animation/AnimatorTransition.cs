namespace Zarvo.Engine;

/// <summary>
/// A move from one state (or from any state) to another. It fires when all its conditions hold and, with
/// <see cref="HasExitTime"/>, once the source state has played up to <see cref="ExitTime"/>. A transition with
/// neither conditions nor exit time never fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];
    private float _exitTime = 1f;
    private float _duration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        Controller = controller;
        Source = source;
        Destination = destination;
    }

    public AnimatorController Controller { get; }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    internal List<AnimatorCondition> ConditionList => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalised time of the source state (1 = one run of its clip). Below 1 on a looping clip it is met once
    /// in every loop, at the moment that loop passes it; otherwise from that time on.
    /// </summary>
    public float ExitTime
    {
        get => _exitTime;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Exit time must be a normalised time of 0 or more.");
            _exitTime = value;
        }
    }

    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Duration must be 0 or more seconds.");
            _duration = value;
        }
    }

    /// <summary>For a transition from any state: whether it may restart the state it leads to. On by default.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    /// <summary>Adds a test of the parameter named <paramref name="parameter"/>, which the controller must have.</summary>
    public AnimatorTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        var p = Controller.FindParameter(parameter)
            ?? throw new ArgumentException($"Controller '{Controller.Name}' has no parameter '{parameter}'.", nameof(parameter));
        var fits = p.Type switch
        {
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
                or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        };
        if (!fits)
            throw new ArgumentException($"A {p.Type} parameter ('{parameter}') cannot be tested with {mode}.", nameof(mode));
        if (!float.IsFinite(threshold))
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "The threshold must be a finite number.");
        _conditions.Add(new AnimatorCondition(mode, p, threshold));
        return this;
    }

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, parameter);

    public AnimatorTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, parameter);

    public AnimatorTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, parameter, threshold);

    public AnimatorTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, parameter, threshold);

    public AnimatorTransition WithExitTime(float exitTime)
    {
        ExitTime = exitTime;
        HasExitTime = true;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
