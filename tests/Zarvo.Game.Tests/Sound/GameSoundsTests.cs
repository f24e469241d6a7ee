/*
 * Plays the authored game into an AudioCapture and measures the samples, so a sound counts as
 * heard when it is in the mix, not when it was asked for. The constructor makes the test's mixer
 * current before a scene starts; tests then step the scene at 60 frames a second and read the
 * newest blocks back through Mono. Loudness is judged by Peak, pitch by PowerAt, and which clip
 * started by MatchInLastBlock. These look back from the end of the capture, so they must be called
 * right after the scene frame they are about.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using Zarvo.Game.Sound;
using Zarvo.Game.Tests.Authoring;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Sound;

/// <summary>The authored game with its mix captured: what each event sounds like, and how the time scale reaches it.</summary>
public sealed class GameSoundsTests : GameSceneTestBase
{
    /// <summary>
    /// Sample frames in one 1/60 s scene frame. The tests step by exactly that time, so the last
    /// Block of the capture is what the latest scene frame added.
    /// </summary>
    private const int Block = AudioMixer.SampleRate / 60;
    private readonly AudioMixer _mixer = new();
    private readonly AudioCapture _capture = new();

    public GameSoundsTests()
    {
        _mixer.AddOutput(_capture);
        AudioMixer.Current = _mixer;
    }

    public override void Dispose()
    {
        // The current mixer is static; left set, it would carry this test's mixer into the next
        // one.
        AudioMixer.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// Averages left and right, which lie interleaved: sample frame 10 is at indexes 20 and 21.
    /// Frames here are sample pairs, not scene frames, and the range asked for must already be
    /// captured. A sound in one channel alone comes out at half its level.
    /// </summary>
    private float[] Mono(int fromFrame, int frames)
    {
        var s = _capture.Samples;
        var m = new float[frames];
        for (var i = 0; i < frames; i++) m[i] = 0.5f * (s[2 * (fromFrame + i)] + s[2 * (fromFrame + i) + 1]);
        return m;
    }

    private static void Run(Zarvo.Engine.Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++) scene.Frame(1f / 60f);
    }

    private static float Peak(float[] x) => x.Length == 0 ? 0f : x.Max(MathF.Abs);

    // Power at one frequency (Goertzel).
    private static double PowerAt(float[] x, float hz)
    {
        // The filter resonates at hz. Its result grows with the length and loudness of the input,
        // so compare powers taken from the same buffer and not against a fixed number.
        var k = 2 * Math.Cos(2 * Math.PI * hz / AudioMixer.SampleRate);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s0 = v + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    /// <summary>
    /// Clicks through from the home screen to a running match. The caller owns the scene and must
    /// dispose it.
    /// </summary>
    private (Zarvo.Engine.Scene Scene, GameSounds Sounds) StartMatch()
    {
        var scene = StartGame();
        Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
        return (scene, GameSounds.instance!);
    }

    [Fact]
    public void A_pause_silences_the_field_within_a_frame_and_it_plays_on_after_the_pause()
    {
        var (scene, sounds) = StartMatch();
        using var _ = scene;
        // With the UI and music buses at zero and the ball frozen, what remains in the mix is the
        // field clip started below.
        _mixer.SetBusVolume(AudioBus.UI, 0f);
        _mixer.SetBusVolume(AudioBus.Music, 0f);
        ZarvoGame.instance!.Ball!.Freeze();
        var longClip = sounds.Sounds!.Fanfare!;
        sounds.PlayAt(longClip, 0f, 1f, 1f);
        scene.Frame(1f / 60f);
        var playing = _capture.Frames;
        // Proves the clip was sounding before the pause; without this the silence checks further
        // down could pass on a clip that never played.
        Assert.True(Peak(Mono(playing - Block, Block)) > 0.05f);

        // Losing the focus pauses the match; the next frame stops the time.
        scene.NotifyFocus(false);
        scene.Frame(1f / 60f);
        Assert.Equal(0f, Time.TimeScale);
        var paused = Mono(_capture.Frames - Block, Block);
        // A fade of a few milliseconds, then nothing.
        Assert.Equal(0f, Peak(paused[200..]));
        Run(scene, 30);
        Assert.Equal(0f, Peak(Mono(_capture.Frames - 30 * Block, 30 * Block)));

        scene.NotifyFocus(true);
        GameplayPauseDialog.Resume();
        // The count of 3, 2, 1 (a second and a half) comes before the match runs on.
        Run(scene, 95);
        // The 95 frames are about 1.58 s, five frames more than the count needs.
        Assert.True(Time.TimeScale > 0f);
        // The test started the clip once, before the pause. Hearing it now means its voice was
        // held through the silence and did not run on to its end unheard.
        Assert.True(Peak(Mono(_capture.Frames - Block, Block)) > 0.05f, "the field's sound did not come back");
    }

    [Fact]
    public void The_slow_motion_after_the_time_runs_out_lowers_the_fields_sounds_but_not_the_buzzer()
    {
        var (scene, sounds) = StartMatch();
        using var _ = scene;
        var game = ZarvoGame.instance!;
        // The first shot is untimed, so a point is needed before a timer can run out and bring the
        // slow motion.
        ScoreCounter.instance!.OnBallScore(game.Ball!);
        game.Ball!.Freeze();
        var chime = sounds.Sounds!.Chime!;
        // Note 84 lies 15 semitones above the 440 Hz of note 69, which makes about 1046.5 Hz.
        var chimeHz = Synthesizer.NoteHz(84);

        float Loudest(float[] x, params float[] candidates) => candidates.MaxBy(hz => PowerAt(x, hz));

        sounds.PlayAt(chime, 0f, 1f, 1f);
        scene.Frame(1f / 60f);
        Assert.Equal(chimeHz, Loudest(Mono(_capture.Frames - Block, Block), chimeHz, chimeHz * 0.25f, chimeHz * 0.5f));

        // Gives up after 1800 frames, 30 s of play; the state check below then fails if the time
        // never ran out.
        var waited = 0;
        while (Time.TimeScale > FieldBuilder.SlowMotionTimeScale + 0.01f && waited++ < 60 * 30) scene.Frame(1f / 60f);
        Assert.Equal(ZarvoGame.State.TimerFinished, game.CurrentState);
        // Read from the clock because the loop stops anywhere within 0.01 of the target, and the
        // expected pitch is the chime's times this exact scale.
        var scale = Time.TimeScale;
        // The same clip goes out twice at once, through the field and through the UI bus, so one
        // capture can show both pitches.
        sounds.PlayAt(chime, 0f, 1f, 1f);
        _mixer.Play(chime, AudioBus.UI, 0.3f);
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
        var slow = Mono(_capture.Frames - 2 * Block, 2 * Block);
        // The field's chime an octave or two down with the time, the UI's at its own pitch.
        Assert.True(PowerAt(slow, chimeHz * scale) > 10 * PowerAt(slow, chimeHz * 0.5f), $"time scale {scale}");
        Assert.True(PowerAt(slow, chimeHz) > 10 * PowerAt(slow, chimeHz * 0.75f));
    }

    [Fact]
    public void The_clean_shot_chime_climbs_a_step_for_each_combo_up_to_the_top_one()
    {
        var (scene, sounds) = StartMatch();
        using var _ = scene;
        var counter = ScoreCounter.instance!;
        var ball = ZarvoGame.instance!.Ball!;
        ball.Freeze();
        // The expected pitch of each combo step, in the order of ChimeSemitones; the position in
        // this array is what the test records as heard.
        var steps = sounds.ChimeSemitones.Select(st => Synthesizer.NoteHz(84 + st)).ToArray();
        var heard = new List<int>();
        for (var combo = 1; combo <= 6; combo++)
        {
            // A second between scores lets the previous chime die away, so that it does not
            // compete in the measured block.
            Run(scene, 60);
            counter.OnBallScore(ball);
            scene.Frame(1f / 60f);
            var block = Mono(_capture.Frames - Block, Block);
            heard.Add(Array.IndexOf(steps, steps.MaxBy(hz => PowerAt(block, hz))));
        }
        // Combo 1 sounds step 0 and combo 4 reaches step 3; combos 5 and 6 stay there.
        Assert.Equal([0, 1, 2, 3, 3, 3], heard);
    }

    [Fact]
    public void Impacts_grow_louder_with_speed_a_resting_ball_is_quiet_and_64_at_once_stay_in_the_pool()
    {
        var (scene, sounds) = StartMatch();
        using var _ = scene;
        ZarvoGame.instance!.Ball!.Freeze();
        // Gives the home screen's music a second to fade, as its bus is not muted in this test.
        Run(scene, 60);
        float PeakOf(ImpactKind kind, float speed)
        {
            // Forty quiet frames keep the tail of the last impact out of this one's peak, which is
            // taken over the next six frames, a tenth of a second.
            Run(scene, 40);
            sounds.PlayImpact(kind, speed, 0f);
            Run(scene, 6);
            return Peak(Mono(_capture.Frames - 6 * Block, 6 * Block));
        }
        foreach (var kind in Enum.GetValues<ImpactKind>())
        {
            var soft = PeakOf(kind, 2f);
            var hard = PeakOf(kind, 9f);
            Assert.True(hard > 1.5f * soft && soft > 0.02f, $"{kind}: soft {soft}, hard {hard}");
            // A ball at rest on the floor or a board is quiet; a graze of the ring is still heard.
            var resting = PeakOf(kind, sounds.QuietImpactSpeed * 0.5f);
            Assert.True(kind == ImpactKind.Rim ? resting > 0.02f : resting < 0.01f, $"{kind} at rest: {resting}");
        }

        // Drops what was recorded before, so the range check at the end covers the burst alone.
        _capture.Clear();
        // Cycles through three kinds and spreads them from -3 to 3.3 across the field, all
        // requested before a frame is mixed.
        for (var i = 0; i < 64; i++) sounds.PlayImpact((ImpactKind)(i % 3), 12f, i / 10f - 3f);
        Assert.True(_mixer.ActiveVoices <= _mixer.VoiceCount);
        Run(scene, 30);
        // The limits lie just inside full scale, so a sum that was clipped flat at 1 fails too.
        foreach (var s in _capture.Samples) Assert.InRange(s, -0.9999f, 0.9999f);
    }

    [Fact]
    public void The_music_plays_on_the_home_screen_and_fades_out_in_a_match()
    {
        var scene = StartGame();
        using var _ = scene;
        var music = GameSounds.instance!.MusicSource!;
        Run(scene, 60);
        Assert.True(music.IsPlaying);
        Assert.True(Peak(Mono(_capture.Frames - 10 * Block, 10 * Block)) > 0.05f);
        Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
        Run(scene, 60);
        Assert.False(music.IsPlaying);
        Assert.Equal(AudioBus.Music, music.Bus);
    }
    // How well the last frame's block holds the clip from its first sample on (normalised correlation, 1 alone).
    private double MatchInLastBlock(AudioClip clip)
    {
        var mix = Mono(_capture.Frames - Block, Block);
        // A clip shorter than a block is compared over its own length. Volume cancels out, but the
        // start does not: a sound begun one frame earlier no longer lines up and scores low.
        var n = Math.Min(Block, clip.Length);
        double dot = 0, a = 0, b = 0;
        for (var i = 0; i < n; i++)
        {
            dot += mix[i] * clip.Samples[i];
            a += mix[i] * mix[i];
            b += clip.Samples[i] * clip.Samples[i];
        }
        // The tiny term keeps a silent block from dividing by zero; it scores 0.
        return dot / Math.Sqrt(a * b + 1e-20);
    }

    [Fact]
    public void Clicks_gifts_unlocks_a_new_best_and_the_wheel_are_each_heard_in_their_frame()
    {
        var scene = StartGame();
        using var _ = scene;
        var sounds = GameSounds.instance!;
        var clips = sounds.Sounds!;
        _mixer.SetBusVolume(AudioBus.Music, 0f);
        Run(scene, 10);
        var problems = new List<string>();
        // Collects misses instead of stopping at the first, so that one run names all the sounds
        // that failed.
        void Expect(string what, AudioClip clip)
        {
            var match = MatchInLastBlock(clip);
            if (match < 0.9) problems.Add($"{what}: {match:0.00}");
        }

        // A click is heard in the frame of the release.
        var button = Find<HomeScreen>(scene).customizeButton!;
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        Input.MousePosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Input.PressMouse();
        scene.Frame(1f / 60f);
        Input.ReleaseMouse();
        scene.Frame(1f / 60f);
        Expect("click", clips.Click!);

        foreach (var (action, clip) in new[]
        {
            (StatisticsAction.FreeGiftButtonPressed, clips.Gift!),
            (StatisticsAction.CommonBallUnlock, clips.BallUnlocked!),
            (StatisticsAction.FortuneBallUnlock, clips.BallUnlocked!),
        })
        {
            // Ninety frames are 1.5 s, the longest a sound other than the music may last by
            // SoundBankTests, so the previous one is over.
            Run(scene, 90);
            // Logging the statistics event is enough to start the sound; no gift is given and no
            // ball is unlocked here.
            StatisticsManager.LogEvent(action, StatisticsCategory.UnlockContent, "", 0);
            scene.Frame(1f / 60f);
            Expect(action.ToString(), clip);
        }

        // The wheel ticks while it turns and sounds its win when it stops.
        Run(scene, 120);
        ScreenManager.SelectScreen<FreeGiftScreen>();
        Run(scene, 5);
        var wheel = sounds.Wheel!;
        wheel.TurnWheel(null);
        var from = _capture.Frames;
        Assert.True(wheel.IsWorking && wheel.IsActiveAndEnabled, "the wheel does not turn");
        // Ends with the frame in which the wheel stops, so the win sound begins in the block that
        // Expect reads next. The ten-second limit guards against a wheel that never stops.
        for (var i = 0; i < 60 * 10 && wheel.IsWorking; i++) scene.Frame(1f / 60f);
        Assert.False(wheel.IsWorking);
        Expect("wheel win", clips.WheelWin!);
        // Leaves out the last block, which holds the win sound and would count as a tick.
        var spin = Mono(from, _capture.Frames - from - Block);
        // Counts frames with sound in them, not ticks: one that rings over two frames counts
        // twice.
        var tickBlocks = Enumerable.Range(0, spin.Length / Block).Count(k => Peak(spin[(k * Block)..((k + 1) * Block)]) > 0.05f);
        Assert.True(tickBlocks > 30, $"ticks heard in {tickBlocks} frames of the spin");
        // A match with a score, then its result: a new best.
        Run(scene, 90);
        ScreenManager.SelectScreen<GameplayScreen>();
        Run(scene, 30);
        ScoreCounter.instance!.OnBallScore(ZarvoGame.instance!.Ball!);
        Run(scene, 120);
        ScreenManager.SelectScreen<ResultScreen>();
        scene.Frame(1f / 60f);
        Assert.True(Find<ResultScreen>(scene).IsNewBest);
        Expect("new best", clips.NewBest!);

        Assert.Empty(problems);
    }
}
