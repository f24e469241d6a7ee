namespace Zarvo.Engine;

/// <summary>
/// A state of a controller: it plays one clip (or nothing) and writes only the properties that clip binds;
/// everything else keeps whatever value it had.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        Controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the clip's playing speed; negative plays it backwards.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed must be a finite number.");
            _speed = value;
        }
    }

    internal List<AnimatorTransition> TransitionList => _transitions;

    internal int Index { get; }

    // A state without a clip still counts time, one normalised unit per second, so exit times work on it.
    internal float Length => Clip?.Length ?? 1f;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(Controller, this, Controller.Own(destination));
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
