namespace Zarvo.Engine;

/// <summary>Receives the mixer's output once per frame: interleaved stereo floats (left, right) at 48 kHz, below 1 in size.</summary>
public interface IAudioOutput
{
    /// <summary>Called on the frame loop's thread; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
