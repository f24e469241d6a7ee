namespace Zarvo.Engine;

/// <summary>A named value of an <see cref="AnimatorController"/>; each animator keeps its own current value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultFloat, int defaultInt)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        Index = index;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; }

    /// <summary>Starting value of an integer parameter; 1 or 0 for a bool.</summary>
    public int DefaultInt { get; }

    internal int Index { get; }

    public override string ToString() => $"{Name} ({Type})";
}
