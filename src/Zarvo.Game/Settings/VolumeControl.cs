using Zarvo.Engine;

namespace Zarvo.Game.Settings;

/// <summary>
/// The one place the settings' volumes leave the game: into the mixer's buses (the effects volume covers the
/// interface's sounds too), and kept here for a mixer that comes later.
/// </summary>
public sealed class VolumeControl
{
    public float Effects { get; private set; } = GameSettings.DefaultEffectsVolume;

    public float Music { get; private set; } = GameSettings.DefaultMusicVolume;

    public bool Muted { get; private set; }

    /// <summary>Called whenever a volume or the mute changes, and once when the settings are loaded.</summary>
    public void Apply(float effects, float music, bool muted)
    {
        Effects = effects;
        Music = music;
        Muted = muted;
        if (AudioMixer.Current is not { } mixer) return;
        mixer.SetBusVolume(AudioBus.Effects, effects);
        mixer.SetBusVolume(AudioBus.UI, effects);
        mixer.SetBusVolume(AudioBus.Music, music);
        mixer.Muted = muted;
    }
}
