namespace Zarvo.Engine;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>A float or integer is above the threshold.</summary>
    Greater,

    /// <summary>A float or integer is below the threshold.</summary>
    Less,

    /// <summary>A float or integer equals the threshold.</summary>
    Equals,

    /// <summary>A float or integer differs from the threshold.</summary>
    NotEqual,
}
