/*
 * Guards float and vector setters: the caller passes its field's present value as previous and
 * assigns the result straight back, so bad input never throws.
 */
namespace Zarvo.Engine;

/// <summary>Validation of authored physics values: a bad value is logged and the previous one kept.</summary>
internal static class PhysicsChecks
{
    public static float NonNegative(float value, float previous, string what)
    {
        // Positive infinity would pass the comparison alone, so IsFinite is what stops it; NaN
        // fails both tests.
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Error($"Physics: {what} must be a finite value of 0 or more, got {value}; keeping {previous}.");
        // Returned unchecked, so the caller's starting value must already be valid.
        return previous;
    }

    public static float Positive(float value, float previous, string what)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"Physics: {what} must be a finite value above 0, got {value}; keeping {previous}.");
        return previous;
    }

    public static float Finite(float value, float previous, string what)
    {
        if (float.IsFinite(value)) return value;
        Log.Error($"Physics: {what} must be finite, got {value}; keeping {previous}.");
        return previous;
    }

    public static System.Numerics.Vector2 Finite(System.Numerics.Vector2 value, System.Numerics.Vector2 previous, string what)
    {
        // One bad component rejects the whole vector: (3, NaN) over (1, 2) gives (1, 2), not (3,
        // 2).
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) return value;
        Log.Error($"Physics: {what} must be finite, got {value}; keeping {previous}.");
        return previous;
    }
}
