namespace Zarvo.Game.Sound;

/// <summary>
/// A short loop: tracks of notes on a grid of steps at <see cref="StepsPerBeat"/> steps a beat. Notes ring past
/// the loop's end into its beginning, so the loop has no seam.
/// </summary>
public sealed record MusicRecipe(string Name, float BeatsPerMinute, int StepsPerBeat, int Steps, float Peak, MusicTrack[] Tracks);

/// <summary>
/// One instrument of a loop: <see cref="Notes"/> holds a note number per step (60 is middle C, 69 is 440 Hz; a negative
/// number is a rest), repeated over the loop. Each note is the <see cref="Sound"/> layer played at that pitch
/// (its StartHz and EndHz are ignored; <see cref="Glide"/> bends the note from that many semitones above).
/// </summary>
public sealed record MusicTrack(SoundLayer Sound, int[] Notes)
{
    public float Glide { get; init; }
}
