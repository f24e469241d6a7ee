using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;
using Zarvo.Game.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Sound;

/// <summary>
/// The game's sound: listens to the match, the screens and the wheel and plays the matching clip. Field sounds
/// (hop, impacts, swish, chime, star) go to the effects bus, panned by their x, so slow motion and the pause reach
/// them; screen sounds (score pop, ticks, buzzer, fanfare, clicks, wheel, rewards) go to the UI bus; the loop plays
/// on the music bus while the home or the result screen shows. Every sound starts in the frame of its event.
/// </summary>
public sealed class GameSounds : SingletonBehaviour<GameSounds>
{
    /// <summary>The clips; authored.</summary>
    public SoundSet? Sounds;

    /// <summary>Plays the effects; its pan follows the x given for each sound.</summary>
    public AudioSource? EffectsSource;

    public AudioSource? UiSource;

    /// <summary>Loops the music clip.</summary>
    public AudioSource? MusicSource;

    /// <summary>The wheel whose sectors tick as they pass the pointer.</summary>
    public FortuneWheelManager? Wheel;

    /// <summary>The result screen, asked whether the match made a new best.</summary>
    public ResultScreen? Result;

    /// <summary>Floor and board impacts slower than this (units/s along the normal) make no sound: a ball at rest is quiet.</summary>
    public float QuietImpactSpeed = 0.6f;

    /// <summary>Impact speed at which an impact sound plays at full volume.</summary>
    public float LoudImpactSpeed = 9f;

    /// <summary>Playback rate of the rim clank at the quietest and the loudest impact.</summary>
    public float RimPitchSoft = 0.92f;

    public float RimPitchHard = 1.12f;

    /// <summary>Semitones of the clean-shot chime for combos 1, 2, 3 and longer (the points x2, x4, x8 follow them).</summary>
    public float[] ChimeSemitones = [0f, 4f, 7f, 12f];

    /// <summary>The shot timer ticks as it passes each whole second at or below this.</summary>
    public int TickSeconds = 3;

    /// <summary>Seconds the music takes to fade in or out.</summary>
    public float MusicFade = 0.6f;

    /// <summary>Volume of the music source at full level.</summary>
    public float MusicVolume = 0.45f;

    [NonSerialized] private bool _timeRanOut;
    [NonSerialized] private float _lastTimerTime = -1f;
    [NonSerialized] private bool _wheelWasTurning;
    [NonSerialized] private int _wheelSector = -1;
    [NonSerialized] private bool _resultShown;
    [NonSerialized] private float _musicLevel;
    [NonSerialized] private SoundStatisticsListener? _statistics;

    /// <summary>The combo step (0 for the first clean shot) of a clean shot with this combo count.</summary>
    public int ChimeStep(int comboCount) => Math.Clamp(comboCount - 1, 0, Math.Max(0, ChimeSemitones.Length - 1));

    protected override void OnEnable()
    {
        base.OnEnable();
        ZarvoBall.OnJump += OnJump;
        ZarvoBall.OnBallTouchFloor += OnBallTouchFloor;
        ScoreCounter.OnScore += OnScore;
        ShotTimer.OnTimerFinished += OnTimerFinished;
        Button.AnyClicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ZarvoBall.OnJump -= OnJump;
        ZarvoBall.OnBallTouchFloor -= OnBallTouchFloor;
        ScoreCounter.OnScore -= OnScore;
        ShotTimer.OnTimerFinished -= OnTimerFinished;
        Button.AnyClicked -= OnButtonClicked;
    }

    protected override void Start()
    {
        if (StatisticsManager.instance is not { } statistics) return;
        _statistics = GameObject.AddComponent<SoundStatisticsListener>();
        statistics.AddProvider(_statistics);
    }

    /// <summary>An impact of the ball at <paramref name="speed"/> units/s at <paramref name="x"/>: louder (and for the rim higher) when harder.</summary>
    public void PlayImpact(ImpactKind kind, float speed, float x)
    {
        // Every touch of a ring is heard, however soft: it is what tells the player the shot is no longer clean.
        if (Sounds is null || !float.IsFinite(speed) || (kind != ImpactKind.Rim && !(speed > QuietImpactSpeed))) return;
        var strength = Math.Clamp((speed - QuietImpactSpeed) / (LoudImpactSpeed - QuietImpactSpeed), 0f, 1f);
        // Loudness grows faster at first, as the ear hears it.
        var volume = 0.15f + 0.85f * MathF.Sqrt(strength);
        switch (kind)
        {
            case ImpactKind.Floor:
                PlayAt(Sounds.FloorBounce, x, volume, 0.9f + 0.2f * strength);
                break;
            case ImpactKind.Board:
                PlayAt(Sounds.BoardThud, x, volume, 0.95f + 0.1f * strength);
                break;
            case ImpactKind.Rim:
                PlayAt(Sounds.RimClank, x, volume, RimPitchSoft + (RimPitchHard - RimPitchSoft) * strength);
                break;
        }
    }

    public void PlayStar(float x) => PlayAt(Sounds?.Star, x, 1f, 1f);

    /// <summary>A field sound at <paramref name="x"/>, on the effects bus.</summary>
    public void PlayAt(AudioClip? clip, float x, float volume, float pitch)
    {
        if (clip is null || !EffectsSource.IsAlive()) return;
        var source = EffectsSource;
        var at = source.Transform.Position;
        source.Transform.Position = new System.Numerics.Vector3(x, at.Y, at.Z);
        source.PlayOneShot(clip, volume, pitch);
    }

    public void PlayUi(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is not null && UiSource.IsAlive()) UiSource.PlayOneShot(clip, volume, pitch);
    }

    private void OnJump(ZarvoBall ball) => PlayAt(Sounds?.Hop, ball.Transform.Position.X, 1f, 1f);

    private void OnScore(ZarvoBall ball, int points)
    {
        if (Sounds is null) return;
        var x = ball.Transform.Position.X;
        var clean = ball.Bonus == BonusOnScore.ClearShot;
        PlayAt(clean ? Sounds.SwishClean : Sounds.SwishRim, x, 1f, 1f);
        if (clean && ChimeSemitones.Length > 0)
        {
            var semitones = ChimeSemitones[ChimeStep(ScoreCounter.ComboCount)];
            PlayAt(Sounds.Chime, x, 1f, MathF.Pow(2f, semitones / 12f));
        }
        PlayUi(Sounds.ScorePop);
        if (_timeRanOut) PlayUi(Sounds.Fanfare);
        _timeRanOut = false;
    }

    private void OnTimerFinished()
    {
        _timeRanOut = true;
        PlayUi(Sounds?.Buzzer);
    }

    // After the time ran out a floor contact ends the match (or offers a continue): no buzzer beater follows.
    private void OnBallTouchFloor(ZarvoBall ball) => _timeRanOut = false;

    private void OnButtonClicked(Button button) => PlayUi(Sounds?.Click);

    // After Update, so ticks and the wheel are heard in the frame their time came.
    protected override void LateUpdate()
    {
        Ticks();
        WheelSounds();
        Screens();
    }

    private void Ticks()
    {
        var now = ShotTimer.Time;
        var before = _lastTimerTime;
        _lastTimerTime = now;
        // Counting down by less than a frame's worth: the timer runs (a reset jumps up, a pause stands still).
        if (!(now < before) || before - now > 0.25f || now <= 0f) return;
        for (var s = TickSeconds; s >= 1; s--)
        {
            if (before > s && now <= s)
            {
                PlayUi(Sounds?.Tick, 1f, s == 1 ? 1.12f : 1f);
                return;
            }
        }
    }

    private void WheelSounds()
    {
        if (!Wheel.IsAlive()) return;
        var turning = Wheel.IsWorking;
        if (turning && Wheel.Circle.IsAlive() && Wheel.Sectors.Length > 0)
        {
            var width = 360f / Wheel.Sectors.Length;
            var sector = (int)MathF.Floor(Wheel.Circle.Transform.LocalRotation / width);
            if (_wheelWasTurning && sector != _wheelSector) PlayUi(Sounds?.WheelTick);
            _wheelSector = sector;
        }
        if (_wheelWasTurning && !turning) PlayUi(Sounds?.WheelWin);
        _wheelWasTurning = turning;
    }

    private void Screens()
    {
        var screen = ScreenManager.GetActiveScreenName();
        var result = screen == nameof(ResultScreen);
        if (result && !_resultShown && Result.IsAlive() && Result.IsNewBest) PlayUi(Sounds?.NewBest);
        _resultShown = result;

        var wanted = result || screen == nameof(HomeScreen) ? 1f : 0f;
        if (!MusicSource.IsAlive() || Sounds?.Music is null) return;
        var step = Time.UnscaledDeltaTime / MathF.Max(0.01f, MusicFade);
        _musicLevel = wanted > _musicLevel ? MathF.Min(wanted, _musicLevel + step) : MathF.Max(wanted, _musicLevel - step);
        MusicSource.Volume = _musicLevel * MusicVolume;
        if (_musicLevel > 0f && !MusicSource.IsPlaying)
        {
            MusicSource.Clip = Sounds.Music;
            MusicSource.Loop = true;
            MusicSource.Play();
        }
        else if (_musicLevel <= 0f && MusicSource.IsPlaying)
        {
            MusicSource.Stop();
        }
    }
}
