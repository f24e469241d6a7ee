namespace Zarvo.Engine;

/// <summary>
/// The random stream of what is only seen: particle emission. Kept apart from <see cref="GameRandom"/> so an
/// effect still playing from the last screen, or one that plays for a new best score, does not move the numbers
/// the next match draws (a match must play out the same from the state it began with). Main thread only.
/// </summary>
public static class EffectsRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private static ulong _state = 0x853C49E6748FEA9BUL;

    /// <summary>Restarts the stream; the host seeds it next to the shared one.</summary>
    public static void InitState(int seed) => _state = unchecked(((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0x853C49E6748FEA9BUL);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    private static uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }
}
