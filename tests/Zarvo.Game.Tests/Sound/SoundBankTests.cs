/*
 * Tests the sounds made in code, first as a finished set and then through one small recipe. The
 * set is made twice and compared by Fingerprint, so a random or time-dependent step in the making
 * shows as a difference. Faults are gathered in a list, so that one run reports all the clips that
 * are off.
 */
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Sound;

namespace Zarvo.Game.Tests.Sound;

public sealed class SoundBankTests
{
    private static readonly Lazy<SoundSet> _made = new(SoundBank.Make);

    // Samples rounded to 16 bits, hashed: what a WAV of the clip would hold.
    private static ulong Fingerprint(AudioClip clip)
    {
        // An FNV-1a style hash that takes a whole 16-bit sample at a time where the usual form
        // takes a byte. Order matters, so the same samples rearranged give another value.
        var h = 14695981039346656037UL;
        foreach (var s in clip.Samples)
        {
            // Going through short and ushort keeps a negative sample to 16 bits without sign
            // extension: -0.5 becomes -16384, then 49152.
            h ^= (ushort)(short)MathF.Round(s * 32767f);
            h *= 1099511628211UL;
        }
        return h ^ (ulong)clip.Length;
    }

    [Fact]
    public void Every_sound_is_heard_ends_quietly_and_keeps_its_fingerprint_from_run_to_run()
    {
        var clips = _made.Value.All.ToArray();
        // Adding or removing a sound means changing this count.
        Assert.Equal(19, clips.Length);
        var again = SoundBank.Make().All.ToArray();
        var problems = new List<string>();
        for (var i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            var s = clip.Samples;
            var peak = 0f;
            var energy = 0.0;
            foreach (var x in s)
            {
                peak = MathF.Max(peak, MathF.Abs(x));
                energy += x * x;
            }
            var rms = Math.Sqrt(energy / s.Length);
            if (peak < 0.1f || rms < 0.005) problems.Add($"{clip.Name} is too quiet: peak {peak}, rms {rms}");
            if (peak > 0.5f) problems.Add($"{clip.Name} is too loud for the mix: peak {peak}");
            // Music loops, so it may be longer than 1.5 s and is judged by the jump from its last
            // sample to its first.
            var isMusic = ReferenceEquals(clip, _made.Value.Music);
            if (!isMusic && clip.Duration > 1.5f) problems.Add($"{clip.Name} lasts {clip.Duration} s");
            // The last quarter millisecond is near silence (music: its end meets its start).
            var tail = s[^12..];
            var edge = isMusic ? MathF.Abs(s[^1] - s[0]) : tail.ToArray().Max(MathF.Abs);
            if (edge > 0.02f) problems.Add($"{clip.Name} ends with a jump of {edge}");
            // Clips are paired by position, so All must list them in the same order both times.
            if (Fingerprint(clip) != Fingerprint(again[i])) problems.Add($"{clip.Name} differs from one making to the next");
        }
        Assert.Empty(problems);
        // No two sounds came out the same (a recipe copied and not changed).
        Assert.Equal(clips.Length, clips.Select(Fingerprint).Distinct().Count());
    }

    [Fact]
    public void A_recipe_becomes_its_notes_glides_and_peak()
    {
        var recipe = new SoundRecipe("probe", 0.5f,
        [
            new SoundLayer(Wave.Sine, 1000f, 1000f, 1f, 0.001f, 0f, 0.5f),
            new SoundLayer(Wave.Sine, 2000f, 500f, 1f, 0.001f, 0f, 0.25f) { Delay = 0.5f },
        ]);
        var clip = Synthesizer.Make(recipe);
        // The second layer starts at 0.5 s and lasts 0.25 s, which sets the clip's length.
        Assert.Equal(0.75f, clip.Duration, 3);
        Assert.Equal(0.5f, clip.Samples.ToArray().Max(MathF.Abs), 3);

        // Counts upward zero crossings, so the result comes in steps of one over the window's
        // length: 10 Hz for a tenth of a second, 50 Hz for the 0.02 s windows on the glide. That
        // is why the glide's ranges are wider.
        static float Hz(ReadOnlySpan<float> x)
        {
            var n = 0;
            for (var i = 1; i < x.Length; i++)
            {
                if (x[i - 1] < 0f && x[i] >= 0f) n++;
            }
            return n * (float)AudioMixer.SampleRate / x.Length;
        }
        var r = AudioMixer.SampleRate;
        Assert.InRange(Hz(clip.Samples[(r / 10)..(r / 5)]), 990f, 1010f);
        // The glide starts high and ends low.
        Assert.InRange(Hz(clip.Samples[(r / 2)..(r / 2 + r / 50)]), 1800f, 2100f);
        Assert.InRange(Hz(clip.Samples[(r * 73 / 100)..(r * 3 / 4)]), 450f, 600f);
        Assert.Equal(440f, Synthesizer.NoteHz(69), 3);
        Assert.Equal(880f, Synthesizer.NoteHz(81), 2);
    }
}
