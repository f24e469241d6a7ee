namespace Zarvo.Game.Sound;

/// <summary>The oscillators of the synthesizer. Noise is filtered around the layer's frequency.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
