namespace Zarvo.Engine;

/// <summary>
/// The one shared random stream of the game (PCG32), seedable so a run can be repeated.
/// Main thread only.
/// </summary>
public static class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private static ulong _state;

    static GameRandom() => InitState(Environment.TickCount);

    /// <summary>Restarts the stream; the same seed gives the same numbers.</summary>
    public static void InitState(int seed)
    {
        _state = 0;
        NextUInt();
        _state += unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
        NextUInt();
    }

    /// <summary>
    /// The whole state of the stream: reading it and writing it back later repeats the numbers drawn in between
    /// (a replay puts back the state a match began with).
    /// </summary>
    public static ulong State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        // Lemire's method without the bias of a plain modulo.
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    private static uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }
}
