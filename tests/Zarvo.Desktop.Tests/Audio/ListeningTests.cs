using System.Buffers.Binary;
using Xunit.Abstractions;
using Zarvo.Desktop.Audio;
using Zarvo.Desktop.Autoplay;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Tests.Autoplay;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.Sound;

namespace Zarvo.Desktop.Tests.Audio;

/// <summary>
/// The bot plays the authored game for a minute with the mix captured (and written as --audio-out writes it);
/// the tests find each event's sound in the samples.
/// </summary>
public sealed class ListeningTests : SceneTestBase
{
    private const int BlockFrames = AudioMixer.SampleRate / 60;
    private readonly ITestOutputHelper _output;

    public ListeningTests(ITestOutputHelper output) => _output = output;

    private sealed record Heard(float[] Mono, float[] Stereo, List<(string What, int Frame, float Scale)> Events, short[] Wav, GameSounds Sounds, int MostVoices, int Stolen);

    private Heard PlayAMinute(int frames = 3600 * 3)
    {
        using var temp = new TempFolder();
        Application.DataPath = temp.Path;
        var previousStore = PreferencesStore.Current;
        PreferencesStore.Current = PreferencesStore.Open(temp["prefs.txt"]);
        var mixer = new AudioMixer();
        var capture = new AudioCapture();
        mixer.AddOutput(capture);
        var wav = WavFileOutput.Create(temp["run.wav"], out var problem) ?? throw new InvalidOperationException(problem);
        mixer.AddOutput(wav);
        AudioMixer.Current = mixer;
        GameRandom.InitState(7);
        var events = new List<(string, int, float)>();
        var mostVoices = 0;
        var timedOut = false;
        void Jump(ZarvoBall b) => events.Add(("hop", Time.FrameCount, Time.TimeScale));
        void Score(ZarvoBall b, int p)
        {
            events.Add((b.Bonus == BonusOnScore.ClearShot ? "clean score" : "rim score", Time.FrameCount, Time.TimeScale));
            if (timedOut) events.Add(("buzzer beater", Time.FrameCount, Time.TimeScale));
            timedOut = false;
        }
        void TimeOut()
        {
            events.Add(("time out", Time.FrameCount, Time.TimeScale));
            timedOut = true;
        }
        void Floor(ZarvoBall b) => timedOut = false;
        ZarvoBall.OnJump += Jump;
        ZarvoBall.OnBallTouchFloor += Floor;
        ScoreCounter.OnScore += Score;
        ShotTimer.OnTimerFinished += TimeOut;
        var scene = GameSceneBuilder.Build(new DesktopPlatformServices());
        var sounds = GameSounds.instance ?? throw new InvalidOperationException("the scene has no sound");
        try
        {
            var bot = new GameObject("Run tools").AddComponent<AutoplayBot>();
            bot.Seed = 7;
            scene.InputBackend = bot.Input;
            var clean = true;
            for (var f = 0; f < frames; f++)
            {
                mostVoices = Math.Max(mostVoices, mixer.ActiveVoices);
                var jumpsBefore = events.Count(e => e.Item1 == "hop");
                var stars = PlayerProfile.StarsCount;
                var timer = ShotTimer.Time;
                var heardBefore = events.Count;
                scene.Frame(1f / 60f);
                // The frame's sound is mixed at its end, at the time scale the frame ended with (a buzzer beater's
                // score brings the normal speed back in the same frame).
                for (var e = heardBefore; e < events.Count; e++) events[e] = (events[e].Item1, events[e].Item2, Time.TimeScale);
                if (PlayerProfile.StarsCount > stars) events.Add(("star", Time.FrameCount, Time.TimeScale));
                // The last three seconds of a shot tick.
                for (var second = 3; second >= 1; second--)
                {
                    if (timer > second && ShotTimer.Time <= second && ShotTimer.Time > 0f && timer - ShotTimer.Time < 0.25f) events.Add(("tick", Time.FrameCount, Time.TimeScale));
                }
                var ball = ZarvoGame.instance?.Ball;
                var now = ball?.Bonus == BonusOnScore.ClearShot;
                var jumped = events.Count(e => e.Item1 == "hop") > jumpsBefore;
                if (ball is not null && !now && (clean || jumped)) events.Add(("rim contact", Time.FrameCount, Time.TimeScale));
                clean = ball is null || now;
            }
        }
        finally
        {
            ZarvoBall.OnJump -= Jump;
            ZarvoBall.OnBallTouchFloor -= Floor;
            ScoreCounter.OnScore -= Score;
            ShotTimer.OnTimerFinished -= TimeOut;
            scene.Dispose();
            AudioMixer.Current = null;
            wav.Dispose();
            PreferencesStore.Current = previousStore;
        }
        var bytes = File.ReadAllBytes(temp["run.wav"]);
        var pcm = new short[(bytes.Length - 44) / 2];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        var stereo = capture.Samples.ToArray();
        var mono = new float[stereo.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return new Heard(mono, stereo, events, pcm, sounds, mostVoices, mixer.VoicesStolen);
    }

    private static double Energy(float[] x, int from, int count)
    {
        from = Math.Max(0, from);
        var to = Math.Min(x.Length, from + count);
        var sum = 0.0;
        for (var i = from; i < to; i++) sum += x[i] * x[i];
        return to > from ? sum / (to - from) : 0.0;
    }

    // Upward zero crossings per second: high for the bright clean swish and chime, low for the dull rim swish.
    private static double Brightness(float[] x, int from, int count)
    {
        var n = 0;
        for (var i = from + 1; i < Math.Min(x.Length, from + count); i++)
        {
            if (x[i - 1] < 0f && x[i] >= 0f) n++;
        }
        return n * (double)AudioMixer.SampleRate / count;
    }

    // How well the clip, played at the pitch, matches the mix (normalised correlation, 1 when it plays alone): best
    // at a start inside the event's own block (a few samples early allowed: the correlation's slack under other
    // sounds), and best anywhere from one block early to two late (up to the next event of the same kind).
    private static (double InBlock, double Anywhere, int Lag) Find(float[] mix, int start, AudioClip clip, float pitch, int window = 1600, int until = 2 * BlockFrames)
    {
        var data = clip.Samples;
        var reference = new float[Math.Min(window, (int)(data.Length / pitch) - 1)];
        for (var i = 0; i < reference.Length; i++)
        {
            var p = i * (double)pitch;
            var k = (int)p;
            reference[i] = data[k] + (data[k + 1] - data[k]) * (float)(p - k);
        }
        var refEnergy = reference.Sum(r => (double)r * r);
        double inBlock = -1, anywhere = -1;
        var lagOf = int.MinValue;
        for (var lag = -BlockFrames; lag < until; lag++)
        {
            var at = start + lag;
            if (at < 0 || at + reference.Length > mix.Length) continue;
            double dot = 0, energy = 0;
            for (var i = 0; i < reference.Length; i++)
            {
                dot += mix[at + i] * reference[i];
                energy += mix[at + i] * mix[at + i];
            }
            var match = dot / Math.Sqrt(refEnergy * energy + 1e-20);
            anywhere = Math.Max(anywhere, match);
            if (lag >= -32 && lag < BlockFrames && match > inBlock)
            {
                inBlock = match;
                lagOf = lag;
            }
        }
        return (inBlock, anywhere, lagOf);
    }

    [Fact]
    public void Every_hop_rim_contact_score_tick_time_out_buzzer_beater_and_star_of_a_played_minute_is_heard_within_a_frame_and_nothing_clips()
    {
        var heard = PlayAMinute();
        var kinds = heard.Events.Select(e => e.What).Distinct().ToArray();
        foreach (var kind in new[] { "hop", "rim contact", "clean score", "rim score", "time out", "buzzer beater", "tick" }) Assert.Contains(kind, kinds);

        // Each event's own clip is looked for in the mix around the event's frame (a matched filter: the sound is
        // found even under a louder one); it must start in the event's own block.
        var sounds = heard.Sounds;
        var late = new List<string>();
        foreach (var (what, frame, scale) in heard.Events)
        {
            // A score's swish and a hop that start within two frames of each other overlap from their first
            // samples, and the louder one covers the other: neither can be told apart there.
            if (what is "hop" or "clean score" or "rim score"
                && heard.Events.Any(e => (what == "hop" ? e.What is "clean score" or "rim score" : e.What == "hop") && Math.Abs(e.Frame - frame) <= 2))
                continue;
            // Right after a buzzer beater the game speeds back up over a quarter of a second, and a field sound
            // started then changes its pitch as it plays.
            if (what is "hop" or "clean score" or "rim score" or "rim contact" or "star"
                && heard.Events.Any(e => e.What == "buzzer beater" && frame - e.Frame is > 0 and <= 15))
                continue;
            var start = (frame - 1) * BlockFrames;
            // The same clip again soon after would be found in its own place: look only up to it.
            var next = heard.Events.Where(e => e.What == what && e.Frame > frame).Select(e => e.Frame).DefaultIfEmpty(int.MaxValue).Min();
            var until = (int)Math.Min(2L * BlockFrames, (next - (long)frame) * BlockFrames);
            var clips = sounds.Sounds!;
            // Field sounds play at the time scale of their moment (slow after a time-out); the others at their own pitch.
            var (inBlock, anywhere, lag) = what switch
            {
                "hop" => Find(heard.Mono, start, clips.Hop!, scale, until: until),
                "clean score" => Find(heard.Mono, start, clips.SwishClean!, scale, until: until),
                "rim score" => Find(heard.Mono, start, clips.SwishRim!, scale, until: until),
                "time out" => Find(heard.Mono, start, clips.Buzzer!, 1f, until: until),
                "buzzer beater" => Find(heard.Mono, start, clips.Fanfare!, 1f, until: until),
                "star" => Find(heard.Mono, start, clips.Star!, scale, until: until),
                // The last second's tick is a little higher.
                "tick" => new[] { 1f, 1.12f }.Select(p => Find(heard.Mono, start, clips.Tick!, p, 480, until)).MaxBy(r => r.InBlock),
                // The clank's pitch follows the impact: try the range.
                _ => Enumerable.Range(0, 5).Select(k => Find(heard.Mono, start, clips.RimClank!,
                    scale * (sounds.RimPitchSoft + k * (sounds.RimPitchHard - sounds.RimPitchSoft) / 4f), 480, until)).MaxBy(r => r.InBlock),
            };
            // Heard (well above chance, which is a few hundredths) and starting in its block rather than later.
            if (inBlock < 0.2 || inBlock < 0.8 * anywhere)
            {
                var near = string.Join(", ", heard.Events.Where(e => Math.Abs(e.Frame - frame) < 30 && e.Frame != frame).Select(e => $"{e.What} {e.Frame - frame:+0;-0}"));
                late.Add($"{what} at frame {frame}: match {inBlock:0.00} in its block (at {lag}), {anywhere:0.00} around it (near: {near})");
            }
        }
        foreach (var line in late) _output.WriteLine(line);
        Assert.True(late.Count == 0, $"{late.Count} of {heard.Events.Count} events not heard at once, first: {late.FirstOrDefault()}");

        // Ordinary play never runs out of voices, so no sound of it is cut short.
        _output.WriteLine($"most voices at once: {heard.MostVoices}");
        Assert.Equal(0, heard.Stolen);
        Assert.All(heard.Stereo, s => Assert.InRange(s, -0.9999f, 0.9999f));
        Assert.Equal(heard.Stereo.Length, heard.Wav.Length);
        Assert.DoesNotContain(heard.Wav, s => s is short.MaxValue or <= -short.MaxValue);
        Assert.Equal(3 * 3600 * BlockFrames * 2, heard.Stereo.Length);

        // A clean shot rings bright (the crisp swish and the chime); a shot off the ring sounds dull.
        double Mean(string kind) => heard.Events.Where(e => e.What == kind)
            .Average(e => Brightness(heard.Mono, (e.Frame - 1) * BlockFrames, 6 * BlockFrames));
        var cleanBrightness = Mean("clean score");
        var rimBrightness = Mean("rim score");
        _output.WriteLine($"brightness clean {cleanBrightness:0} Hz, rim {rimBrightness:0} Hz");
        Assert.True(cleanBrightness > 1.3 * rimBrightness, $"clean {cleanBrightness:0} Hz against rim {rimBrightness:0} Hz");
    }
}
