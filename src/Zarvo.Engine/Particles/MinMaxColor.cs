namespace Zarvo.Engine;

/// <summary>A colour that is either constant or a random blend between two colours.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    /// <summary>A new colour; draws from <see cref="EffectsRandom"/> only when the two ends differ.</summary>
    public Color Evaluate() => IsConstant ? Min : Color.Lerp(Min, Max, EffectsRandom.Value);

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}
