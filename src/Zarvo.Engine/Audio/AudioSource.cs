namespace Zarvo.Engine;

/// <summary>
/// Plays clips from its object: <see cref="Play"/> its own clip (one at a time, looping if asked, following later
/// changes of volume, pitch and position), or <see cref="PlayOneShot"/> any clip on top. With a
/// <see cref="PanHalfWidth"/> the sound is panned by the object's x: fully left or right at that distance from
/// the centre of the field. Sounds go to <see cref="AudioMixer.Current"/>; without a mixer nothing happens.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private AudioBus _bus = AudioBus.Effects;
    private float _panHalfWidth;

    [NonSerialized] private AudioVoice _voice = AudioVoice.None;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Gain of every sound of this source, 0 and up (1 is the clip as made).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Playback rate of every sound of this source: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public AudioBus Bus
    {
        get => _bus;
        set => _bus = value;
    }

    /// <summary>Distance from x = 0 at which the sound is fully on one side, in world units; 0 keeps it centred.</summary>
    public float PanHalfWidth
    {
        get => _panHalfWidth;
        set => _panHalfWidth = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The pan that the object's position gives now, -1 to 1.</summary>
    public float Pan => _panHalfWidth > 0f ? Math.Clamp(Transform.Position.X / _panHalfWidth, -1f, 1f) : 0f;

    /// <summary>Whether the sound started by <see cref="Play"/> is still playing.</summary>
    public bool IsPlaying => AudioMixer.Current is { } mixer && mixer.IsPlaying(_voice);

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting this source's previous one.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || AudioMixer.Current is not { } mixer) return;
        _voice = mixer.Play(_clip, _bus, _volume, _pitch, Pan, _loop);
    }

    public void Stop()
    {
        AudioMixer.Current?.Stop(_voice);
        _voice = AudioVoice.None;
    }

    /// <summary>Plays <paramref name="clip"/> once, on top of whatever plays; it cannot be stopped or changed afterwards.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip is null || AudioMixer.Current is not { } mixer) return;
        mixer.Play(clip, _bus, _volume * volumeScale, _pitch * pitchScale, Pan);
    }

    protected override void LateUpdate()
    {
        if (_voice.IsNone || AudioMixer.Current is not { } mixer) return;
        if (mixer.IsPlaying(_voice)) mixer.SetVoice(_voice, _volume, _pitch, Pan);
        else _voice = AudioVoice.None;
    }

    protected override void OnDisable() => Stop();
}
