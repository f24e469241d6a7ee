/*
 * Renders sound through a real mixer into a capture output and checks the samples it produced. The
 * fixture makes its mixer the current one, so AudioSource components and direct Play calls end up
 * in the same capture while frames of the scene drive the rendering. The capture holds interleaved
 * stereo, which Left, Peak and Frequency reduce to one channel, a level and a pitch. At 48000
 * samples per second a default frame gives a block of 800 sample frames, and most offsets are
 * multiples of that. Two tests call RenderFrame themselves, to control the step and the time scale
 * directly.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Audio;

public sealed class AudioMixerTests : SceneTestBase
{
    private readonly AudioMixer _mixer = new();
    private readonly AudioCapture _capture = new();

    public AudioMixerTests()
    {
        _mixer.AddOutput(_capture);
        AudioMixer.Current = _mixer;
    }

    public override void Dispose()
    {
        // Current is static and outlives this fixture, so it is cleared to keep later tests from
        // playing into this mixer.
        AudioMixer.Current = null;
        base.Dispose();
    }

    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f)
    {
        var n = (int)(seconds * AudioMixer.SampleRate);
        var data = new float[n];
        // The phase starts at 0, so a clip begins without a step.
        for (var i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioMixer.SampleRate);
        return new AudioClip($"sine {hz}", data);
    }

    private float[] Left(int fromFrame, int frames)
    {
        var s = _capture.Samples;
        var left = new float[frames];
        // Left samples sit at the even indexes and right samples at the odd ones, so a frame
        // number is doubled to find its sample.
        for (var i = 0; i < frames; i++) left[i] = s[2 * (fromFrame + i)];
        return left;
    }

    /// <summary>
    /// Max throws on an empty sequence, so an empty range counts as silence.
    /// </summary>
    private static float Peak(float[] x) => x.Length == 0 ? 0f : x.Max(MathF.Abs);

    // Frequency from upward zero crossings.
    private static float Frequency(float[] x)
    {
        var crossings = new List<int>();
        for (var i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0f && x[i] >= 0f) crossings.Add(i);
        }
        // N crossings enclose N - 1 periods. At 1000 Hz they lie 48 samples apart, and 1 * 48000 /
        // 48 gives 1000 back. Silence has no crossings and yields 0.
        return crossings.Count < 2 ? 0f : (crossings.Count - 1) * (float)AudioMixer.SampleRate / (crossings[^1] - crossings[0]);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 48000)]
    [InlineData(1f / 144f, 144, 48000)]
    [InlineData(0.007f, 10, 3360)]
    public void Each_frame_renders_its_share_of_the_engine_time(float dt, int frames, int expected)
    {
        Frames(frames, dt);
        // A step of 1/144 s is worth 333.33 sample frames, so the fraction must carry over:
        // dropping it would give 144 * 333 = 47952. The range allows one frame less for the
        // rounding of dt.
        Assert.InRange(_capture.Frames, expected - 1, expected);
    }

    [Fact]
    public void A_sound_is_heard_from_the_block_of_the_frame_that_played_it()
    {
        var clip = Sine(1000f, 0.1f);
        var player = new GameObject("Player").AddComponent<AudioSource>();
        Frames(3);
        Assert.Equal(0f, Peak(Left(0, _capture.Frames)));
        player.PlayOneShot(clip);
        Frames(1);
        var block = Left(3 * 800, 800);
        // The sine starts at 0, so its first samples are small; the next ones are not.
        Assert.True(Peak(block[..40]) > 0.1f);
    }

    [Fact]
    public void Pan_follows_the_objects_x_on_the_field()
    {
        var player = new GameObject("Player").AddComponent<AudioSource>();
        player.PanHalfWidth = 3f;
        var clip = Sine(500f, 0.05f);
        // With a half width of 3, x = -3 is fully left, and x = 6 lies beyond the edge and must
        // stay fully right.
        var cases = new (float X, bool LeftLouder, bool Equal)[] { (-3f, true, false), (0f, false, true), (6f, false, false) };
        foreach (var (x, leftLouder, equal) in cases)
        {
            player.Transform.Position = new Vector3(x, 0f, 0f);
            var start = _capture.Frames;
            player.PlayOneShot(clip);
            // The clip lasts three blocks, so it has ended after four and cannot leak into the
            // next case.
            Frames(4);
            float l = 0f, r = 0f;
            var s = _capture.Samples;
            for (var i = start; i < _capture.Frames; i++)
            {
                l = MathF.Max(l, MathF.Abs(s[2 * i]));
                r = MathF.Max(r, MathF.Abs(s[2 * i + 1]));
            }
            if (equal) Assert.Equal(l, r, 4);
            else Assert.True(leftLouder ? l > 0.4f && r < 1e-3f : r > 0.4f && l < 1e-3f, $"x={x}: left {l}, right {r}");
        }
    }

    [Fact]
    public void A_stopped_game_silences_effects_within_a_frame_and_they_go_on_where_they_were()
    {
        var world = new GameObject("World").AddComponent<AudioSource>();
        var ui = new GameObject("UI").AddComponent<AudioSource>();
        ui.Bus = AudioBus.UI;
        world.Clip = Sine(440f, 2f);
        world.Play();
        ui.PlayOneShot(Sine(880f, 2f, 0.2f));
        Frames(10);

        Time.TimeScale = 0f;
        Frames(10);
        // The offset is counted back from the end of the capture, and the first paused block is
        // left out of the measurement because the effect may still be heard in it.
        var paused = _capture.Frames - 10 * 800;
        // From the second paused frame on only the UI sound is left.
        var ear = Left(paused + 800, 9 * 800);
        Assert.InRange(Frequency(ear), 870f, 890f);
        Assert.InRange(Peak(ear), 0.1f, 0.2f);
        Assert.True(world.IsPlaying);

        Time.TimeScale = 1f;
        Frames(60);
        // 10 + 60 frames of the 2 s clip have played: it is still on.
        Assert.True(world.IsPlaying);
        // This brings the sound to 130 played frames, past the 120 that the 2 s clip lasts.
        Frames(60);
        Assert.False(world.IsPlaying);
    }

    [Fact]
    public void Slow_motion_lowers_and_slows_effects_but_not_the_UI()
    {
        var clip = Sine(800f, 0.5f);
        foreach (var (bus, expected) in new[] { (AudioBus.Effects, 400f), (AudioBus.UI, 800f), (AudioBus.Music, 800f) })
        {
            _capture.Clear();
            Time.TimeScale = 0.5f;
            _mixer.Play(clip, bus);
            Frames(12);
            // Half speed halves the pitch on the effects bus, from 800 to 400 Hz, and leaves the
            // other two buses at 800. The window leaves out the first and last of the twelve
            // blocks.
            Assert.InRange(Frequency(Left(800, 10 * 800)), expected * 0.98f, expected * 1.02f);
            // The clip is longer than the twelve frames, so without this it would sound into the
            // next bus's measurement.
            _mixer.StopAll();
        }
    }

    [Fact]
    public void Sixty_four_sounds_at_once_stay_in_the_pool_without_clipping_and_the_music_is_kept()
    {
        var music = _mixer.Play(Sine(220f, 1f, 0.3f), AudioBus.Music, loop: true);
        var quiet = _mixer.Play(Sine(300f, 1f), AudioBus.Effects, volume: 0.05f);
        for (var i = 0; i < 64; i++) _mixer.Play(Sine(300f + 17f * i, 1f, 0.9f), AudioBus.Effects, 1f);
        // The pool is full, so the quiet effect has lost its place to a louder one while the music
        // kept its own. Its handle must then report false, even though another sound now uses the
        // voice.
        Assert.Equal(_mixer.VoiceCount, _mixer.ActiveVoices);
        Assert.True(_mixer.IsPlaying(music));
        Assert.False(_mixer.IsPlaying(quiet));
        Frames(30);
        foreach (var s in _capture.Samples) Assert.InRange(s, -0.99999f, 0.99999f);
        // Loud: the limiter bends it, it does not drop it.
        Assert.True(Peak(Left(0, _capture.Frames)) > 0.8f);
    }

    [Fact]
    public void Bus_volumes_are_clamped_and_mute_silences_everything()
    {
        var cases = new (float Set, float Read)[] { (0.5f, 0.5f), (-1f, 0f), (3f, 1f), (float.NaN, 0f) };
        foreach (var (set, read) in cases)
        {
            _mixer.SetBusVolume(AudioBus.Music, set);
            Assert.Equal(read, _mixer.GetBusVolume(AudioBus.Music));
        }

        _mixer.SetBusVolume(AudioBus.UI, 0.25f);
        _mixer.Play(Sine(500f, 1f), AudioBus.UI);
        Frames(5);
        // The clip's amplitude of 0.5 times the bus volume of 0.25 gives 0.125.
        Assert.InRange(Peak(Left(0, _capture.Frames)), 0.12f, 0.13f);
        _mixer.Muted = true;
        var from = _capture.Frames;
        Frames(5);
        Assert.Equal(0f, Peak(Left(from, _capture.Frames - from)));
    }

    [Fact]
    public void The_limiter_passes_the_quiet_and_bends_the_loud_below_one()
    {
        foreach (var x in new[] { 0f, 0.3f, -0.6f })
        {
            Assert.Equal(x, AudioMixer.Limit(x));
        }
        var last = AudioMixer.LimiterKnee;
        foreach (var x in new[] { 0.7f, 1f, 2f, 10f, 1e6f })
        {
            var y = AudioMixer.Limit(x);
            // Outputs may tie, because results this close to 1 can round to the same float, but
            // they must not fall or reach 1.
            Assert.True(y >= last && y > AudioMixer.LimiterKnee && y < 1f, $"{x} -> {y}");
            Assert.Equal(-y, AudioMixer.Limit(-x));
            last = y;
        }
    }

    [Fact]
    public void A_looping_source_follows_its_volume_and_stops_when_disabled()
    {
        var source = new GameObject("Loop").AddComponent<AudioSource>();
        // The clip has 480 samples, fewer than one block of 800, so the loop has to wrap inside a
        // block. It holds six whole periods, which keeps the seam smooth.
        source.Clip = Sine(600f, 0.01f);
        source.Loop = true;
        source.Play();
        Frames(30);
        Assert.True(source.IsPlaying);
        source.Volume = 0.5f;
        // These two frames let the new volume settle before the level is measured; 0.5 * 0.5 gives
        // 0.25.
        Frames(2);
        var from = _capture.Frames;
        Frames(2);
        Assert.InRange(Peak(Left(from, _capture.Frames - from)), 0.24f, 0.26f);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _mixer.ActiveVoices);
    }

    [Fact]
    public void The_same_script_renders_the_same_samples_and_steady_mixing_allocates_nothing()
    {
        float[] Run()
        {
            // Each run gets its own mixer and capture, so nothing carries over from the first to
            // the second. The script covers all three buses and a stretch of frames at time scale
            // 0.
            var mixer = new AudioMixer(8);
            var capture = new AudioCapture();
            mixer.AddOutput(capture);
            for (var f = 0; f < 120; f++)
            {
                if (f % 7 == 0) mixer.Play(Sine(200f + f, 0.2f), (AudioBus)(f % 3), 0.8f, 0.5f + f / 100f, f / 60f - 1f);
                mixer.RenderFrame(1f / 60f, f is > 50 and < 60 ? 0f : 0.7f);
            }
            return capture.Samples.ToArray();
        }
        Assert.Equal(Run(), Run());

        var clip = Sine(300f, 10f);
        var steady = new AudioMixer();
        for (var i = 0; i < 16; i++) steady.Play(clip, AudioBus.Effects, 0.1f, 1f + i / 16f);
        // One frame runs before the count starts, so one-time allocations are left out. No output
        // is attached, because a growing capture would be counted too, and the 10 s clip keeps
        // voices from ending during the measurement.
        steady.RenderFrame(1f / 60f, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 100; f++) steady.RenderFrame(1f / 60f, f % 2 == 0 ? 1f : 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    [Fact]
    public void A_pause_in_frames_shorter_than_its_fade_still_fades_without_a_click()
    {
        // A constant level: any jump in the output is the fade's own.
        var clip = new AudioClip("level", Enumerable.Repeat(0.5f, AudioMixer.SampleRate).ToArray());
        _mixer.Play(clip, AudioBus.Effects);
        // Each block has only 48 samples. Going from 0.5 to 0 in steps below 0.01 takes more than
        // 50, so the fade has to continue from one block into the next.
        const float dt = 1f / 1000f;
        for (var i = 0; i < 5; i++) _mixer.RenderFrame(dt, 1f);
        for (var i = 0; i < 10; i++) _mixer.RenderFrame(dt, 0f);
        for (var i = 0; i < 10; i++) _mixer.RenderFrame(dt, 1f);
        var left = Left(0, _capture.Frames);
        var jump = 0f;
        for (var i = 1; i < left.Length; i++) jump = MathF.Max(jump, MathF.Abs(left[i] - left[i - 1]));
        Assert.True(jump < 0.01f, $"a step of {jump}");
        // Silent in the middle of the pause, back at full level after it.
        Assert.Equal(0f, left[5 * 48 + 9 * 48]);
        Assert.Equal(0.5f, left[^1], 5);
    }
}
