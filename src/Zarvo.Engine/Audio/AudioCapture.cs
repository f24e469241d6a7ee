namespace Zarvo.Engine;

/// <summary>Keeps every sample the mixer writes, for tests and measurements (it grows, so not for steady play).</summary>
public sealed class AudioCapture : IAudioOutput
{
    private float[] _samples = new float[AudioMixer.SampleRate * AudioMixer.Channels];
    private int _count;

    /// <summary>Interleaved stereo samples written so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>Stereo frames written so far.</summary>
    public int Frames => _count / AudioMixer.Channels;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_count + interleavedStereo.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleavedStereo.Length));
        interleavedStereo.CopyTo(_samples.AsSpan(_count));
        _count += interleavedStereo.Length;
    }

    public void Clear() => _count = 0;
}
