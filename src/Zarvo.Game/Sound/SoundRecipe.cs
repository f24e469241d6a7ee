namespace Zarvo.Game.Sound;

/// <summary>A sound as parameters: its layers summed, then scaled so that its loudest sample is <see cref="Peak"/>.</summary>
public sealed record SoundRecipe(string Name, float Peak, SoundLayer[] Layers)
{
    /// <summary>Seed of the noise, so each sound's noise is its own and the same every run.</summary>
    public uint Seed { get; init; } = 1;
}
