/*
 * Holds one optional clip per game sound, set only while the object is built and read by
 * GameSounds at the moment of playing. All filters out the nulls through OfType, so a missing clip
 * shifts the positions after it; a new clip must also join that array to be listed.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Sound;

/// <summary>The game's clips, made at start-up from the authored recipes; null ones are simply not heard.</summary>
public sealed class SoundSet
{
    public AudioClip? Hop { get; init; }
    public AudioClip? FloorBounce { get; init; }
    public AudioClip? BoardThud { get; init; }
    public AudioClip? RimClank { get; init; }
    public AudioClip? SwishClean { get; init; }
    public AudioClip? SwishRim { get; init; }
    /// <summary>
    /// One clip serves all combo steps: GameSounds plays it at rate 2^(semitones/12), so 12
    /// semitones doubles the rate.
    /// </summary>
    public AudioClip? Chime { get; init; }
    public AudioClip? ScorePop { get; init; }
    public AudioClip? Tick { get; init; }
    public AudioClip? Buzzer { get; init; }
    public AudioClip? Fanfare { get; init; }
    public AudioClip? Star { get; init; }
    public AudioClip? Click { get; init; }
    public AudioClip? WheelTick { get; init; }
    public AudioClip? WheelWin { get; init; }
    public AudioClip? Gift { get; init; }
    public AudioClip? NewBest { get; init; }
    public AudioClip? BallUnlocked { get; init; }
    public AudioClip? Music { get; init; }

    /// <summary>Every clip with its name, in a fixed order.</summary>
    public IEnumerable<AudioClip> All =>
        new[] { Hop, FloorBounce, BoardThud, RimClank, SwishClean, SwishRim, Chime, ScorePop, Tick, Buzzer, Fanfare, Star, Click,
            WheelTick, WheelWin, Gift, NewBest, BallUnlocked, Music }.OfType<AudioClip>();
}
