namespace Zarvo.Game.Sound;

/// <summary>
/// One voice of a synthesized sound: an oscillator gliding from <see cref="StartHz"/> to <see cref="EndHz"/>
/// (exponentially) over <see cref="Length"/> seconds, under an envelope that rises over <see cref="Attack"/> and
/// then falls by e every <see cref="Decay"/> seconds. It begins <see cref="Delay"/> seconds into the sound.
/// For noise the frequency is the centre of a band <see cref="Bandwidth"/> octaves wide. Optional one-pole
/// filters shape the tone (0 leaves them out).
/// </summary>
public sealed record SoundLayer(Wave Wave, float StartHz, float EndHz, float Gain, float Attack, float Decay, float Length)
{
    public float Delay { get; init; }

    public float LowPassHz { get; init; }

    public float HighPassHz { get; init; }

    /// <summary>Width of a noise band, in octaves.</summary>
    public float Bandwidth { get; init; } = 1f;

    /// <summary>Depth of a vibrato in semitones, and its rate in Hz.</summary>
    public float VibratoSemitones { get; init; }

    public float VibratoHz { get; init; } = 6f;
}
