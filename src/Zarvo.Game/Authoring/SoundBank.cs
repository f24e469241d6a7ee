using Zarvo.Engine;
using Zarvo.Game.Sound;
using static Zarvo.Game.Sound.Wave;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The recipes of every sound the game makes, tuned by ear from the headless run's WAV. Peaks are set so that a
/// score (swish, chime and pop together) stays near the limiter's knee and the hop, the most frequent sound, sits
/// below the score's sounds.
/// </summary>
public static class SoundBank
{
    private static SoundLayer L(Wave wave, float hz, float gain, float attack, float decay, float length, float delay = 0f) =>
        new(wave, hz, hz, gain, attack, decay, length) { Delay = delay };

    private static SoundLayer Glide(Wave wave, float fromHz, float toHz, float gain, float attack, float decay, float length) =>
        new(wave, fromHz, toHz, gain, attack, decay, length);

    private static float N(float note) => Synthesizer.NoteHz(note);

    // A whoosh of air: a band of noise swept upwards, with a soft puff under it.
    public static readonly SoundRecipe Hop = new("hop", 0.34f,
    [
        Glide(Noise, 700f, 2600f, 1f, 0.012f, 0.07f, 0.2f) with { Bandwidth = 1.1f },
        Glide(Sine, 170f, 260f, 0.25f, 0.006f, 0.04f, 0.1f),
    ]) { Seed = 11 };

    // A rubber ball on a hard floor: a low falling thump and the slap of the contact.
    public static readonly SoundRecipe FloorBounce = new("floor bounce", 0.5f,
    [
        Glide(Sine, 115f, 48f, 1f, 0.002f, 0.07f, 0.25f),
        L(Noise, 450f, 0.6f, 0.001f, 0.014f, 0.05f) with { Bandwidth = 1.6f },
    ]) { Seed = 12 };

    // A wooden board: a hollow knock, duller and shorter than the floor.
    public static readonly SoundRecipe BoardThud = new("board thud", 0.45f,
    [
        Glide(Triangle, 200f, 125f, 1f, 0.002f, 0.055f, 0.22f) with { LowPassHz = 900f },
        L(Noise, 900f, 0.55f, 0.001f, 0.02f, 0.08f),
    ]) { Seed = 13 };

    // A steel ring: inharmonic partials that ring briefly, the high ones dying first.
    public static readonly SoundRecipe RimClank = new("rim clank", 0.42f,
    [
        L(Sine, 620f, 1f, 0.001f, 0.12f, 0.45f),
        L(Sine, 620f * 2.76f, 0.6f, 0.001f, 0.08f, 0.35f),
        L(Sine, 620f * 5.4f, 0.35f, 0.001f, 0.045f, 0.25f),
        L(Square, 310f, 0.25f, 0.001f, 0.03f, 0.1f) with { LowPassHz = 1500f },
        L(Noise, 3200f, 0.35f, 0.0005f, 0.01f, 0.04f) with { Bandwidth = 0.8f },
    ]) { Seed = 14 };

    // Through the net without touching the ring: a bright, crisp hiss.
    public static readonly SoundRecipe SwishClean = new("swish clean", 0.36f,
    [
        Glide(Noise, 5000f, 2600f, 1f, 0.02f, 0.11f, 0.35f) with { Bandwidth = 1.4f, HighPassHz = 1500f },
        L(Noise, 7500f, 0.4f, 0.01f, 0.06f, 0.2f) with { Bandwidth = 0.9f },
    ]) { Seed = 15 };

    // Through the net after the ring: darker, longer, with the tug of the net.
    public static readonly SoundRecipe SwishRim = new("swish rim", 0.4f,
    [
        Glide(Noise, 1900f, 850f, 1f, 0.03f, 0.15f, 0.42f) with { Bandwidth = 1.2f, LowPassHz = 3000f },
        Glide(Sine, 150f, 85f, 0.35f, 0.004f, 0.05f, 0.16f),
        L(Noise, 1200f, 0.3f, 0.001f, 0.02f, 0.06f, 0.05f) with { Bandwidth = 0.6f },
    ]) { Seed = 16 };

    // A small bell; the combo raises it by the authored steps.
    public static readonly SoundRecipe Chime = new("chime", 0.32f,
    [
        L(Sine, N(84), 1f, 0.003f, 0.2f, 0.7f),
        L(Sine, N(84) * 2f, 0.3f, 0.002f, 0.14f, 0.5f),
        L(Sine, N(84) * 3f, 0.12f, 0.002f, 0.08f, 0.3f),
        L(Triangle, N(84), 0.2f, 0.003f, 0.3f, 0.7f),
    ]);

    // A quick upward blip under the score counter.
    public static readonly SoundRecipe ScorePop = new("score pop", 0.24f,
    [
        Glide(Sine, 500f, 1150f, 1f, 0.002f, 0.04f, 0.1f),
        L(Triangle, 1150f, 0.3f, 0.002f, 0.03f, 0.06f, 0.01f),
    ]);

    // The shot timer's last seconds: a dry tick.
    public static readonly SoundRecipe Tick = new("tick", 0.3f,
    [
        L(Sine, 1500f, 1f, 0.0005f, 0.012f, 0.05f),
        L(Noise, 5000f, 0.3f, 0.0002f, 0.004f, 0.012f) with { Bandwidth = 0.5f },
    ]) { Seed = 17 };

    // TIME IS OUT: a gym buzzer, two close square tones that beat against each other.
    public static readonly SoundRecipe Buzzer = new("buzzer", 0.3f,
    [
        L(Square, 196f, 0.6f, 0.01f, 0f, 0.8f) with { LowPassHz = 2200f },
        L(Square, 207.6f, 0.5f, 0.01f, 0f, 0.8f) with { LowPassHz = 2200f },
        L(Saw, 98f, 0.3f, 0.01f, 0f, 0.8f) with { LowPassHz = 700f },
    ]);

    // A buzzer beater: a short brass-like run up to a held top note.
    public static readonly SoundRecipe Fanfare = new("fanfare", 0.4f,
    [
        L(Square, N(72), 0.7f, 0.005f, 0.12f, 0.16f) with { LowPassHz = 3000f },
        L(Square, N(76), 0.7f, 0.005f, 0.12f, 0.16f, 0.11f) with { LowPassHz = 3000f },
        L(Square, N(79), 0.7f, 0.005f, 0.12f, 0.16f, 0.22f) with { LowPassHz = 3000f },
        L(Square, N(84), 0.8f, 0.01f, 0.45f, 0.75f, 0.33f) with { LowPassHz = 3500f, VibratoSemitones = 0.15f },
        L(Sine, N(72), 0.4f, 0.01f, 0.45f, 0.75f, 0.33f),
        L(Sine, N(79), 0.3f, 0.01f, 0.45f, 0.75f, 0.33f),
    ]);

    // A star picked up: two bright notes a fifth apart.
    public static readonly SoundRecipe Star = new("star", 0.32f,
    [
        L(Sine, N(88), 1f, 0.002f, 0.05f, 0.12f),
        L(Sine, N(95), 1f, 0.002f, 0.12f, 0.3f, 0.06f),
        L(Triangle, N(100), 0.3f, 0.002f, 0.08f, 0.25f, 0.06f),
    ]);

    public static readonly SoundRecipe Click = new("click", 0.26f,
    [
        Glide(Sine, 900f, 700f, 1f, 0.001f, 0.01f, 0.04f),
        L(Noise, 3000f, 0.2f, 0.0002f, 0.003f, 0.008f) with { Bandwidth = 0.7f },
    ]) { Seed = 18 };

    // The wheel's peg passing the pointer.
    public static readonly SoundRecipe WheelTick = new("wheel tick", 0.22f,
    [
        L(Noise, 3500f, 1f, 0.0002f, 0.004f, 0.02f) with { Bandwidth = 0.5f },
        L(Sine, 2200f, 0.5f, 0.0005f, 0.006f, 0.02f),
    ]) { Seed = 19 };

    public static readonly SoundRecipe WheelWin = new("wheel win", 0.36f,
    [
        L(Triangle, N(79), 1f, 0.003f, 0.2f, 0.4f),
        L(Triangle, N(83), 1f, 0.003f, 0.2f, 0.4f, 0.08f),
        L(Triangle, N(86), 1f, 0.003f, 0.2f, 0.4f, 0.16f),
        L(Triangle, N(91), 1f, 0.003f, 0.35f, 0.6f, 0.24f),
    ]);

    // The free gift: a soft chord of bells with a shimmer over it.
    public static readonly SoundRecipe Gift = new("gift", 0.34f,
    [
        L(Sine, N(81), 1f, 0.004f, 0.4f, 0.9f),
        L(Sine, N(85), 0.7f, 0.004f, 0.4f, 0.9f, 0.05f),
        L(Sine, N(88), 0.6f, 0.004f, 0.4f, 0.9f, 0.1f),
        L(Noise, 8000f, 0.12f, 0.05f, 0.2f, 0.6f) with { Bandwidth = 0.5f },
    ]) { Seed = 20 };

    public static readonly SoundRecipe NewBest = new("new best", 0.4f,
    [
        L(Square, N(72), 0.6f, 0.004f, 0.1f, 0.14f) with { LowPassHz = 2500f },
        L(Square, N(76), 0.6f, 0.004f, 0.1f, 0.14f, 0.09f) with { LowPassHz = 2500f },
        L(Square, N(79), 0.6f, 0.004f, 0.1f, 0.14f, 0.18f) with { LowPassHz = 2500f },
        L(Square, N(84), 0.6f, 0.004f, 0.1f, 0.14f, 0.27f) with { LowPassHz = 2500f },
        L(Square, N(88), 0.7f, 0.01f, 0.5f, 0.8f, 0.36f) with { LowPassHz = 3000f, VibratoSemitones = 0.2f },
        L(Sine, N(76), 0.4f, 0.01f, 0.5f, 0.8f, 0.36f),
    ]);

    // A ball unlocked: a rising sweep into a bright chord.
    public static readonly SoundRecipe BallUnlocked = new("ball unlocked", 0.38f,
    [
        Glide(Sine, 600f, 2400f, 0.5f, 0.1f, 0f, 0.35f),
        L(Sine, N(76), 1f, 0.004f, 0.4f, 0.8f, 0.35f),
        L(Sine, N(80), 0.8f, 0.004f, 0.4f, 0.8f, 0.35f),
        L(Sine, N(83), 0.7f, 0.004f, 0.4f, 0.8f, 0.35f),
    ]);

    // The home and result screens' loop: four bars of C, A minor, F and G at 112 beats a minute.
    private const int R = -1;

    public static readonly MusicRecipe Music = new("music", 112f, 4, 64, 0.5f,
    [
        // Bass on the beat and the "and" of beat two.
        new(new SoundLayer(Triangle, 0f, 0f, 1f, 0.005f, 0.16f, 0.3f) { LowPassHz = 700f },
        [
            36, R, R, R, R, R, 36, R, 43, R, R, R, 36, R, R, R,
            33, R, R, R, R, R, 33, R, 40, R, R, R, 33, R, R, R,
            29, R, R, R, R, R, 29, R, 36, R, R, R, 29, R, R, R,
            31, R, R, R, R, R, 31, R, 38, R, R, R, 31, R, 35, R,
        ]),
        // Chord tones, one every other step.
        new(new SoundLayer(Square, 0f, 0f, 0.22f, 0.004f, 0.07f, 0.14f) { LowPassHz = 2200f },
        [
            72, R, 76, R, 79, R, 76, R, 72, R, 76, R, 79, R, 84, R,
            69, R, 72, R, 76, R, 72, R, 69, R, 72, R, 76, R, 81, R,
            65, R, 69, R, 72, R, 69, R, 65, R, 69, R, 72, R, 77, R,
            67, R, 71, R, 74, R, 71, R, 67, R, 71, R, 74, R, 79, R,
        ]),
        // A soft kick on each beat.
        new(new SoundLayer(Sine, 0f, 0f, 0.8f, 0.002f, 0.06f, 0.18f), [33, R, R, R]) { Glide = 24f },
        // A closed hat on the off-beats.
        new(new SoundLayer(Noise, 0f, 0f, 0.12f, 0.001f, 0.012f, 0.04f) { Bandwidth = 0.5f }, [R, R, 120, R]),
    ]);

    /// <summary>
    /// Makes every clip; done once at start-up. Each clip depends on its recipe alone, so they are made side by side
    /// on the other cores (the music, the longest, from the first moment) and the launch waits only for the slowest.
    /// </summary>
    public static SoundSet Make()
    {
        var music = Task.Run(() => Synthesizer.Make(Music));
        SoundRecipe[] recipes =
        [
            Hop, FloorBounce, BoardThud, RimClank, SwishClean, SwishRim, Chime, ScorePop, Tick, Buzzer, Fanfare, Star,
            Click, WheelTick, WheelWin, Gift, NewBest, BallUnlocked,
        ];
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = Synthesizer.Make(recipes[i]));
        AudioClip Of(SoundRecipe recipe) => clips[Array.IndexOf(recipes, recipe)];
        return new()
        {
            Hop = Of(Hop),
            FloorBounce = Of(FloorBounce),
            BoardThud = Of(BoardThud),
            RimClank = Of(RimClank),
            SwishClean = Of(SwishClean),
            SwishRim = Of(SwishRim),
            Chime = Of(Chime),
            ScorePop = Of(ScorePop),
            Tick = Of(Tick),
            Buzzer = Of(Buzzer),
            Fanfare = Of(Fanfare),
            Star = Of(Star),
            Click = Of(Click),
            WheelTick = Of(WheelTick),
            WheelWin = Of(WheelWin),
            Gift = Of(Gift),
            NewBest = Of(NewBest),
            BallUnlocked = Of(BallUnlocked),
            Music = music.GetAwaiter().GetResult(),
        };
    }
}
