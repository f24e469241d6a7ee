namespace Zarvo.Engine;

/// <summary>
/// Curves over a stretch of time, each bound to a property of the animator's object or of a descendant.
/// It is an asset: controllers and their animators share it. Once an animator has started using it, its
/// curves are fixed, because animators cache where each curve writes.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> _bindings = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length above 0 seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from the start to the end; normalised time 1 is the end.</summary>
    public float Length { get; }

    /// <summary>Loops wrap back to the start at the end; other clips hold their last frame.</summary>
    public bool Loop { get; set; }

    internal List<AnimationBinding> BindingList => _bindings;

    internal bool IsLocked { get; private set; }

    internal void Lock() => IsLocked = true;

    /// <summary>Binds <paramref name="curve"/> (times in seconds from the clip's start) to a property under the animator.</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        if (IsLocked)
            throw new InvalidOperationException($"Clip '{Name}' is already playing; add its curves before it is used.");
        if (!Enum.IsDefined(property))
            throw new ArgumentOutOfRangeException(nameof(property), property, "Not an animatable property.");
        if (path.Length > 0 && path.Split('/').Any(static part => part.Length == 0))
            throw new ArgumentException($"Path '{path}' has an empty name in it.", nameof(path));
        foreach (var b in _bindings)
        {
            if (b.Property == property && b.Path == path)
                throw new ArgumentException($"Clip '{Name}' already animates {property} of '{path}'.", nameof(property));
        }
        _bindings.Add(new AnimationBinding(path, property, curve));
        return this;
    }

    /// <summary>Holds <paramref name="value"/> over the whole clip.</summary>
    public AnimationClip AddConstant(string path, AnimatedProperty property, float value)
        => AddCurve(path, property, AnimationCurve.Constant(0f, Length, value));

    /// <summary>A straight line from <paramref name="from"/> at the start to <paramref name="to"/> at the end.</summary>
    public AnimationClip AddLinear(string path, AnimatedProperty property, float from, float to)
        => AddCurve(path, property, AnimationCurve.Linear(0f, from, Length, to));

    /// <summary>An S-shaped ease from <paramref name="from"/> at the start to <paramref name="to"/> at the end.</summary>
    public AnimationClip AddEaseInOut(string path, AnimatedProperty property, float from, float to)
        => AddCurve(path, property, AnimationCurve.EaseInOut(0f, from, Length, to));

    public override string ToString() => Name;
}
