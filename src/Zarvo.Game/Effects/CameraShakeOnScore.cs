using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Effects;

/// <summary>
/// Starts one view pulse per clean shot. The row is the last one whose combo count the current combo reaches (the
/// first row applies in any case); its amplitude and then its duration are drawn at random within the row's bounds.
/// </summary>
public sealed class CameraShakeOnScore : Behaviour
{
    public sealed class Effect
    {
        /// <summary>The least combo count at which this row applies.</summary>
        public int comboCount = 1;

        public float ampMin = 0.4f;
        public float ampMax = 0.4f;

        /// <summary>Seconds.</summary>
        public float durationMin = 0.4f;

        /// <summary>Seconds.</summary>
        public float durationMax = 0.4f;

        public int ComboCount => comboCount;

        /// <summary>A fresh draw between the bounds (both included) on every read.</summary>
        public float Amp => GameRandom.Range(ampMin, ampMax);

        /// <summary>A fresh draw between the bounds (both included) on every read.</summary>
        public float Duration => GameRandom.Range(durationMin, durationMax);
    }

    private Effect[] _effects = [];

    /// <summary>The rows, at least one, in ascending order of combo count.</summary>
    public Effect[] Effects
    {
        get => _effects;
        set => _effects = value ?? [];
    }

    protected override void Awake()
    {
        if (_effects.Length == 0) Log.Error($"CameraShakeOnScore on '{Name}' has no rows; clean shots do not pulse the view");
    }

    protected override void OnEnable() => ScoreCounter.OnScore += OnScore;

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScore;

    /// <summary>The row for a combo count, or null when there are no rows.</summary>
    public Effect? RowFor(int comboCount)
    {
        if (_effects.Length == 0) return null;
        var row = _effects[0];
        for (var i = 1; i < _effects.Length; i++)
        {
            if (_effects[i] is { } later && later.comboCount <= comboCount) row = later;
        }
        return row;
    }

    private void OnScore(ZarvoBall ball, int scoreForBall)
    {
        if (ball.Bonus != BonusOnScore.ClearShot) return;
        var row = RowFor(ScoreCounter.ComboCount);
        if (row is null) return;
        var amp = row.Amp;
        var duration = row.Duration;
        var shake = CameraShakeEffect.instance;
        if (shake.IsAlive()) shake.CreateOrthoEffect(amp, duration);
    }
}
