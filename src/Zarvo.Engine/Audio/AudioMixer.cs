using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zarvo.Engine;

/// <summary>
/// Mixes the playing sounds into stereo at 48 kHz, one block per frame, from the engine's time: a frame of
/// <c>d</c> unscaled seconds renders <c>d × 48000</c> frames (the fractions carried over), so the same run gives
/// the same samples on any machine. Voices come from a fixed pool; when it is full the quietest, oldest sound is
/// taken for the new one. Effects follow the time scale: slow motion plays them slower and lower, time scale 0
/// silences them (within a few milliseconds, so a pause does not click) and they go on where they were when it
/// comes back. Music and UI ignore the time scale. A soft limiter keeps every sample below 1.
/// Nothing is allocated once it is made; it is driven on the frame loop's thread only.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int DefaultVoiceCount = 32;

    /// <summary>Below this the limiter passes samples unchanged; above it they bend smoothly towards 1.</summary>
    public const float LimiterKnee = 0.6f;

    // Longest block mixed at once; a longer frame is mixed in several.
    private const int BlockFrames = 4096;

    // Effects fade out and in over this many frames (2.5 ms) when the time scale reaches or leaves 0.
    private const int WorldFadeFrames = 120;

    private struct Voice
    {
        public float[] Data;
        public double Position;
        public float Gain;
        public float Pitch;
        public float Left;
        public float Right;
        public AudioBus Bus;
        public bool Loop;
        public bool Active;
        public int Id;
        public long StartFrame;
    }

    private readonly Voice[] _voices;
    private readonly float[] _block = new float[BlockFrames * Channels];
    private readonly float[] _worldRamp = new float[BlockFrames];
    private readonly float[] _busVolume = [1f, 1f, 1f];
    private readonly List<IAudioOutput> _outputs = [];
    private double _frameCarry;
    private float _worldGain = 1f;
    private bool _worldRamping;
    private int _nextId;
    private long _framesRendered;

    public AudioMixer(int voiceCount = DefaultVoiceCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCount, 1);
        _voices = new Voice[voiceCount];
    }

    /// <summary>The running mixer, set by the host (or a test); null when the game runs without sound.</summary>
    public static AudioMixer? Current { get; set; }

    /// <summary>Size of the voice pool: at most this many sounds are heard at once.</summary>
    public int VoiceCount => _voices.Length;

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                if (v.Active) n++;
            }
            return n;
        }
    }

    /// <summary>Sounds cut short so that a newer one could play.</summary>
    public int VoicesStolen { get; private set; }

    /// <summary>Silences the output; sounds still run on, so unmuting resumes them where they would be.</summary>
    public bool Muted { get; set; }

    /// <summary>The bus's volume, 0 to 1.</summary>
    public float GetBusVolume(AudioBus bus) => _busVolume[BusIndex(bus)];

    /// <summary>Sets the bus's volume; values outside 0 to 1 are clamped, and a value that is not a number counts as 0.</summary>
    public void SetBusVolume(AudioBus bus, float volume) => _busVolume[BusIndex(bus)] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Whether sounds on <paramref name="bus"/> follow the game's time scale.</summary>
    public static bool FollowsTimeScale(AudioBus bus) => bus == AudioBus.Effects;

    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!_outputs.Contains(output)) _outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    /// <summary>
    /// Starts <paramref name="clip"/>: <paramref name="volume"/> scales it (0 to 1 and above), <paramref name="pitch"/>
    /// is the playback rate (2 is an octave up), <paramref name="pan"/> runs from -1 (left only) to 1 (right only).
    /// The sound is heard from the start of this frame's block.
    /// </summary>
    public AudioVoice Play(AudioClip clip, AudioBus bus, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Length == 0) return AudioVoice.None;
        var slot = FreeSlot();
        ref var v = ref _voices[slot];
        v.Data = clip.Data;
        v.Position = 0;
        v.Bus = bus;
        v.Loop = loop;
        v.Active = true;
        v.Id = ++_nextId;
        v.StartFrame = _framesRendered;
        Apply(ref v, volume, pitch, pan);
        return new AudioVoice(slot, v.Id);
    }

    public bool IsPlaying(AudioVoice voice) => Find(voice) >= 0;

    public void Stop(AudioVoice voice)
    {
        var slot = Find(voice);
        if (slot >= 0) Release(ref _voices[slot]);
    }

    /// <summary>Changes a playing sound's volume, pitch and pan; a stale handle is ignored.</summary>
    public void SetVoice(AudioVoice voice, float volume, float pitch, float pan)
    {
        var slot = Find(voice);
        if (slot >= 0) Apply(ref _voices[slot], volume, pitch, pan);
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++) Release(ref _voices[i]);
    }

    /// <summary>
    /// Renders the audio of one frame that lasted <paramref name="unscaledSeconds"/> and hands it to every output.
    /// Called by the scene at the end of each frame.
    /// </summary>
    public void RenderFrame(float unscaledSeconds, float timeScale)
    {
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds <= 0f) return;
        var exact = _frameCarry + unscaledSeconds * (double)SampleRate;
        var frames = (int)Math.Floor(exact + 1e-6);
        _frameCarry = Math.Max(0, exact - frames);
        Render(frames, timeScale);
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames and hands them to every output.</summary>
    public void Render(int frames, float timeScale)
    {
        if (!float.IsFinite(timeScale) || timeScale < 0f) timeScale = 0f;
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockFrames);
            var block = _block.AsSpan(0, n * Channels);
            MixBlock(block, n, timeScale);
            for (var i = 0; i < _outputs.Count; i++) _outputs[i].Write(block);
            frames -= n;
        }
    }

    /// <summary>The limiter's curve: the identity up to the knee, then a smooth bend that never reaches 1.</summary>
    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        var bent = LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room);
        // tanh rounds to 1 for big inputs; stay strictly inside.
        bent = MathF.Min(bent, 0.9999f);
        return x < 0f ? -bent : bent;
    }

    private void MixBlock(Span<float> block, int frames, float timeScale)
    {
        block.Clear();
        var worldTarget = timeScale > 0f ? 1f : 0f;
        var worldAudible = FillWorldRamp(frames, worldTarget);
        var voices = _voices;
        var mixed = false;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            var world = FollowsTimeScale(v.Bus);
            if (world && !worldAudible)
            {
                // Silent and standing still while the game is stopped.
                continue;
            }
            var rate = world ? v.Pitch * timeScale : v.Pitch;
            var gain = v.Gain * _busVolume[(int)v.Bus];
            MixVoice(ref v, block, frames, rate, gain, world && _worldRamping ? _worldRamp : null);
            mixed = true;
        }
        // A block shorter than the fade leaves it part way: the next block carries on from there.
        _worldGain = _worldRamping ? _worldRamp[frames - 1] : worldTarget;
        if (Muted)
        {
            block.Clear();
        }
        else if (mixed)
        {
            // Most samples lie under the knee, where the limiter leaves them as they are.
            for (var i = 0; i < block.Length; i++)
            {
                var x = block[i];
                if (MathF.Abs(x) > LimiterKnee) block[i] = Limit(x);
            }
        }
        _framesRendered += frames;
    }

    // The effects' gain at each frame of the block, ramping from the last block's towards the target.
    // False when effects are silent for the whole block.
    private bool FillWorldRamp(int frames, float target)
    {
        var g = _worldGain;
        _worldRamping = g != target;
        if (!_worldRamping) return target > 0f;
        // The whole way from 1 to 0 takes the fade's length, wherever it starts.
        var step = (target > g ? 1f : -1f) / WorldFadeFrames;
        for (var j = 0; j < frames; j++)
        {
            g = step > 0 ? MathF.Min(target, g + step) : MathF.Max(target, g + step);
            _worldRamp[j] = g;
        }
        return true;
    }

    private static void MixVoice(ref Voice v, Span<float> block, int frames, float rate, float gain, float[]? ramp)
    {
        var data = v.Data;
        var length = data.Length;
        var pos = v.Position;
        var left = v.Left * gain;
        var right = v.Right * gain;
        var j = 0;
        while (j < frames)
        {
            if (pos < length - 1)
            {
                // A run in which every sample and its neighbour lie inside the clip: no checks per sample.
                var run = rate > 0f ? (int)Math.Min(frames - j, Math.Max(1.0, Math.Floor((length - 1 - pos) / rate))) : frames - j;
                // The run's bounds were checked above, so the loop reads and writes without further checks.
                ref var src = ref MemoryMarshal.GetArrayDataReference(data);
                ref var dst = ref MemoryMarshal.GetReference(block);
                for (var k = 0; k < run; k++, j++)
                {
                    var ip = (int)pos;
                    var a = Unsafe.Add(ref src, ip);
                    var s = a + (Unsafe.Add(ref src, ip + 1) - a) * (float)(pos - ip);
                    if (ramp is not null) s *= ramp[j];
                    Unsafe.Add(ref dst, 2 * j) += s * left;
                    Unsafe.Add(ref dst, 2 * j + 1) += s * right;
                    pos += rate;
                }
            }
            else if (pos < length)
            {
                // The last sample leans towards the first (looping) or towards silence.
                var ip = length - 1;
                var a = data[ip];
                var b = v.Loop ? data[0] : 0f;
                var s = a + (b - a) * (float)(pos - ip);
                if (ramp is not null) s *= ramp[j];
                block[2 * j] += s * left;
                block[2 * j + 1] += s * right;
                pos += rate;
                j++;
            }
            else if (v.Loop)
            {
                pos -= length * Math.Floor(pos / length);
            }
            else
            {
                Release(ref v);
                return;
            }
        }
        v.Position = pos;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) return i;
        }
        // Full: take the sound that matters least, the quiet and the old first; music only if nothing else plays.
        var victim = 0;
        var lowest = float.MaxValue;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref readonly var v = ref _voices[i];
            var age = (_framesRendered - v.StartFrame) / (float)SampleRate;
            var weight = v.Gain * _busVolume[(int)v.Bus] / (1f + 4f * age);
            if (v.Bus == AudioBus.Music) weight += 1000f;
            if (weight < lowest)
            {
                lowest = weight;
                victim = i;
            }
        }
        VoicesStolen++;
        Release(ref _voices[victim]);
        return victim;
    }

    private int Find(AudioVoice voice)
    {
        if ((uint)voice.Slot >= (uint)_voices.Length) return -1;
        ref readonly var v = ref _voices[voice.Slot];
        return v.Active && v.Id == voice.Id ? voice.Slot : -1;
    }

    private static void Apply(ref Voice v, float volume, float pitch, float pan)
    {
        v.Gain = float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;
        v.Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f;
        // A balance: centred, both sides get the clip as made; towards one side the other fades out.
        var p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        v.Left = p > 0f ? 1f - p : 1f;
        v.Right = p < 0f ? 1f + p : 1f;
    }

    private static void Release(ref Voice v)
    {
        v.Active = false;
        v.Data = null!;
    }

    private static int BusIndex(AudioBus bus) =>
        (uint)bus < 3u ? (int)bus : throw new ArgumentOutOfRangeException(nameof(bus), bus, "not a bus");
}
