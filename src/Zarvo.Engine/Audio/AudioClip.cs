namespace Zarvo.Engine;

/// <summary>
/// A sound as mono PCM samples at <see cref="AudioMixer.SampleRate"/>, from -1 to 1. Clips are assets: clones of
/// objects share them, and the mixer only reads them.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name ?? "";
        _samples = samples;
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"clip '{Name}' has a sample that is not a number at {i}", nameof(samples));
        }
    }

    public string Name { get; }

    /// <summary>The samples; do not change them while the clip plays.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    public int Length => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => _samples.Length / (float)AudioMixer.SampleRate;

    public override string ToString() => $"{Name} ({Duration:0.000} s)";
}
