/*
 * Renders a recipe into one buffer of float samples. Both Make overloads size the buffer, then
 * call Render once per layer or played note; Render adds its samples to what is already there, so
 * overlapping sounds mix. Normalize runs last, because only the finished mix shows its true peak.
 * One Noise generator is passed by reference through all the Render calls of a clip, so reordering
 * layers, tracks or steps changes the noise samples that follow.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Sound;

/// <summary>
/// Makes the game's sounds from their recipes at start-up: oscillators, filtered noise and envelopes, summed and
/// scaled to their peak. Everything is computed in a fixed order from fixed seeds, so a recipe always gives the
/// same samples. Each sound ends with a short fade, so none clicks at its end.
/// </summary>
public static class Synthesizer
{
    private const int Rate = AudioMixer.SampleRate;
    private const float EndFade = 0.01f;

    public static AudioClip Make(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var seconds = 0f;
        foreach (var layer in recipe.Layers) seconds = MathF.Max(seconds, layer.Delay + layer.Length);
        // The latest layer end sets the length; a recipe without layers still gets one silent
        // sample.
        var data = new float[Math.Max(1, (int)MathF.Ceiling(seconds * Rate))];
        var noise = new Noise(recipe.Seed);
        foreach (var layer in recipe.Layers) Render(layer, layer.StartHz, layer.EndHz, (int)(layer.Delay * Rate), data, wrap: false, ref noise);
        Normalize(data, recipe.Peak);
        return new AudioClip(recipe.Name, data);
    }

    public static AudioClip Make(MusicRecipe music)
    {
        ArgumentNullException.ThrowIfNull(music);
        // At 120 beats a minute and 4 steps a beat, a step lasts 60 / 120 / 4 = 0.125 s.
        var stepSeconds = 60f / music.BeatsPerMinute / music.StepsPerBeat;
        var data = new float[(int)MathF.Round(music.Steps * stepSeconds * Rate)];
        var noise = new Noise(7);
        foreach (var track in music.Tracks)
        {
            if (track.Notes.Length == 0) continue;
            for (var step = 0; step < music.Steps; step++)
            {
                // A pattern shorter than the piece repeats: 16 notes over 64 steps play four
                // times.
                var note = track.Notes[step % track.Notes.Length];
                // A negative note is a rest.
                if (note < 0) continue;
                var hz = NoteHz(note);
                // Computed from the step number, not summed step by step, so rounding errors do
                // not build up.
                var start = (int)MathF.Round(step * stepSeconds * Rate);
                // Glide is in semitones: 12 starts an octave above the note and slides down to it.
                // Wrapping carries a tail past the end into the beginning, so it rings on when the
                // clip loops.
                Render(track.Sound, hz * MathF.Pow(2f, track.Glide / 12f), hz, start, data, wrap: true, ref noise);
            }
        }
        Normalize(data, music.Peak);
        return new AudioClip(music.Name, data);
    }

    /// <summary>The frequency of a note number: 69 is 440 Hz, 12 numbers an octave.</summary>
    public static float NoteHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    private static void Render(SoundLayer layer, float startHz, float endHz, int offset, float[] into, bool wrap, ref Noise noise)
    {
        var n = (int)(layer.Length * Rate);
        if (n <= 0) return;
        var fade = Math.Min(n, (int)(EndFade * Rate));
        // Without two positive frequencies the pitch stays at startHz, which avoids dividing by
        // zero.
        var ratio = endHz > 0f && startHz > 0f ? endHz / startHz : 1f;
        var phase = 0.0;
        var lowPass = new OnePole(layer.LowPassHz);
        var highPass = new OnePole(layer.HighPassHz);
        var band = new BandPass();
        // The glide and the decay advance by a constant factor per sample.
        var glide = MathF.Pow(ratio, 1f / n);
        // Decay is the time to fall to 1/e, about 37 %; zero or less holds the level.
        var fall = layer.Decay > 0f ? MathF.Exp(-1f / (layer.Decay * Rate)) : 1f;
        var attackSamples = (int)(layer.Attack * Rate);
        var sustained = 1f;
        var glided = startHz;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var hz = glided;
            glided *= glide;
            // Vibrato bends only this sample's hz, not glided, so it never accumulates in the
            // glide.
            if (layer.VibratoSemitones != 0f) hz *= MathF.Pow(2f, layer.VibratoSemitones / 12f * MathF.Sin(2f * MathF.PI * layer.VibratoHz * t));
            float s;
            if (layer.Wave == Wave.Noise)
            {
                s = band.Process(noise.Next(), hz, layer.Bandwidth);
            }
            else
            {
                phase += hz / Rate;
                // Kept within one cycle, the range Oscillator expects.
                phase -= Math.Floor(phase);
                s = Oscillator(layer.Wave, (float)phase);
            }
            if (layer.LowPassHz > 0f) s = lowPass.LowPass(s);
            // Subtracting the low-passed part leaves the highs.
            if (layer.HighPassHz > 0f) s -= highPass.LowPass(s);
            float env;
            if (i < attackSamples)
            {
                env = i / (float)attackSamples;
            }
            else
            {
                env = sustained;
                sustained *= fall;
            }
            // Falls from 1 at sample n - fade to 1 / fade at the last one.
            if (i >= n - fade) env *= (n - i) / (float)fade;
            var at = offset + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            into[at] += s * env * layer.Gain;
        }
    }

    private static float Oscillator(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Square => phase < 0.5f ? 0.7f : -0.7f,
        Wave.Saw => 2f * phase - 1f,
        _ => 0f,
    };

    private static void Normalize(float[] data, float peak)
    {
        var max = 0f;
        foreach (var s in data) max = MathF.Max(max, MathF.Abs(s));
        // Silence stays as it is; scaling it would divide by zero.
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < data.Length; i++) data[i] *= k;
    }

    // xorshift32: white noise from -1 to 1.
    private struct Noise(uint seed)
    {
        /// <summary>
        /// A zero state would stay zero through every shift and xor.
        /// </summary>
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    private struct OnePole(float hz)
    {
        /// <summary>
        /// A cutoff of zero or less gives 1, which passes the input unchanged.
        /// </summary>
        private readonly float _k = hz > 0f ? 1f - MathF.Exp(-2f * MathF.PI * hz / Rate) : 1f;
        private float _y;

        public float LowPass(float x) => _y += _k * (x - _y);
    }

    // A state-variable band-pass whose centre may move every sample.
    private struct BandPass
    {
        private float _low;
        private float _band;

        public float Process(float x, float hz, float octaves)
        {
            // The cap keeps f at or below 2 * sin(pi / 6) = 1, as the feedback loop turns unstable
            // when f grows too large.
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate);
            // q is the damping: a wider band damps more, and the floor keeps some when octaves is
            // 0.
            var q = MathF.Max(0.05f, octaves);
            var high = x - _low - q * _band;
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }
}
