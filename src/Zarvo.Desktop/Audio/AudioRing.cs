namespace Zarvo.Desktop.Audio;

/// <summary>
/// Interleaved stereo floats handed from the frame loop (one writer) to the audio thread (one reader) without
/// locks or allocation. The reader waits until <see cref="Preroll"/> frames are queued before it plays, and again
/// after it ran dry, so a frame that comes late costs one short gap instead of a stutter. The writer never queues
/// more than <see cref="Capacity"/> frames: what does not fit is dropped, which bounds the delay.
/// </summary>
internal sealed class AudioRing
{
    private readonly float[] _samples;
    private long _written;
    private long _read;
    private bool _playing;

    public AudioRing(int capacityFrames, int prerollFrames)
    {
        Capacity = capacityFrames;
        Preroll = Math.Min(prerollFrames, capacityFrames);
        _samples = new float[capacityFrames * 2];
    }

    public int Capacity { get; }

    public int Preroll { get; }

    /// <summary>Frames queued now.</summary>
    public int Queued => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the reader had to fill with silence.</summary>
    public long Underruns { get; private set; }

    /// <summary>Frames the writer dropped because the ring was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Frame loop: queues what fits.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / 2;
        var room = Capacity - Queued;
        var n = Math.Min(frames, room);
        Dropped += frames - n;
        var w = Volatile.Read(ref _written);
        for (var i = 0; i < n; i++)
        {
            var at = (int)((w + i) % Capacity) * 2;
            _samples[at] = interleaved[2 * i];
            _samples[at + 1] = interleaved[2 * i + 1];
        }
        Volatile.Write(ref _written, w + n);
    }

    /// <summary>Audio thread: fills <paramref name="into"/> (interleaved) with queued frames, the rest with silence.</summary>
    public void Read(Span<float> into)
    {
        var frames = into.Length / 2;
        var r = Volatile.Read(ref _read);
        var available = (int)(Volatile.Read(ref _written) - r);
        if (!_playing && available >= Preroll) _playing = true;
        var n = _playing ? Math.Min(frames, available) : 0;
        for (var i = 0; i < n; i++)
        {
            var at = (int)((r + i) % Capacity) * 2;
            into[2 * i] = _samples[at];
            into[2 * i + 1] = _samples[at + 1];
        }
        into[(2 * n)..].Clear();
        if (n < frames)
        {
            if (_playing) Underruns += frames - n;
            _playing = false;
        }
        Volatile.Write(ref _read, r + n);
    }
}
