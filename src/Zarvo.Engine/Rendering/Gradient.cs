namespace Zarvo.Engine;

/// <summary>
/// Colours over a time of 0..1, blended linearly between keys and held outside them. An asset: clones share
/// it and evaluation never changes it.
/// </summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    /// <summary>Copies the keys and orders them by time (equal times keep the given order).</summary>
    public Gradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time)) throw new ArgumentException($"Key {i} has a time that is not a finite number.", nameof(keys));
        }
        _keys = [.. keys.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k)];
    }

    /// <summary>From one colour at time 0 to another at time 1.</summary>
    public static Gradient Fade(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    public ReadOnlySpan<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (!(time > keys[0].Time)) return keys[0].Color;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Color;
        var i = 1;
        while (keys[i].Time <= time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        return Color.Lerp(a.Color, b.Color, (time - a.Time) / (b.Time - a.Time));
    }
}
