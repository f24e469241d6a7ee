namespace Zarvo.Engine;

/// <summary>A number that is either constant or drawn uniformly between two values from the shared random stream.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    /// <summary>A new value; draws from <see cref="EffectsRandom"/> only when the two ends differ.</summary>
    public float Evaluate() => IsConstant ? Min : EffectsRandom.Range(Min, Max);

    public static implicit operator MinMaxFloat(float constant) => new(constant);
}
