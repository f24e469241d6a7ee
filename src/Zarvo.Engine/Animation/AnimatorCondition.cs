/*
 * Evaluates one transition test against an animator's current values, which the caller passes in
 * as two arrays, so a condition holds no per-animator state and can be shared. The parameter's
 * type picks the array and its index picks the slot.
 */
namespace Zarvo.Engine;

/// <summary>One test of a transition against a parameter of its controller.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorConditionMode mode, AnimatorParameter parameter, float threshold)
    {
        Mode = mode;
        Parameter = parameter;
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }

    public AnimatorParameter Parameter { get; }

    /// <summary>The value compared against for Greater, Less, Equals and NotEqual.</summary>
    public float Threshold { get; }

    internal bool Holds(float[] floats, int[] ints)
    {
        var p = Parameter;
        switch (p.Type)
        {
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                // Bools and triggers live in the int array as zero or non-zero. Reading a trigger
                // here does not clear it.
                var set = ints[p.Index] != 0;
                return Mode == AnimatorConditionMode.If ? set : !set;
            case AnimatorParameterType.Int:
                return Compare(ints[p.Index]);
            default:
                return Compare(floats[p.Index]);
        }
    }

    // Doubles hold every int exactly.
    private bool Compare(double value) => Mode switch
    {
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };

    public override string ToString() => $"{Parameter.Name} {Mode} {Threshold}";
}
