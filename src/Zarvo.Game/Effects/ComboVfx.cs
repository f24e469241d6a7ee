using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.Effects;

/// <summary>
/// The glow and combo effects of the ball. On every score the effect of the previous score stops and the one for
/// the new combo count starts (restarting when it is the same), and the glow runs while the combo count is 1 or
/// more. The effects are cloned once per ball from its skin's set and only started and stopped afterwards.
/// </summary>
public sealed class ComboVfx : Behaviour
{
    public sealed class Entry
    {
        /// <summary>The effect clone, or null when the set has no template for it.</summary>
        public BallVfx? vfx;

        /// <summary>The least combo count at which it plays.</summary>
        public int comboCount;
    }

    [NonSerialized] private Entry[] _entries = [];
    [NonSerialized] private Entry? _prevEntry;
    [NonSerialized] private BallVfx? _glowVfx;

    /// <summary>The combo effects, in ascending order of combo count.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    public BallVfx? GlowVfx => _glowVfx;

    /// <summary>Clones the set's combo effects and its glow as children of this object.</summary>
    public void Init(BallVfxSet? vfxSet)
    {
        _entries =
        [
            CreateEntry(2, BallVfx.FromTemplate(vfxSet?.Combo2, "combo 2", nameof(ComboVfx))),
            CreateEntry(3, BallVfx.FromTemplate(vfxSet?.Combo3, "combo 3", nameof(ComboVfx))),
        ];
        _prevEntry = null;
        var glow = BallVfx.FromTemplate(vfxSet?.Glow, "glow", nameof(ComboVfx));
        if (glow is null) Log.Error($"ComboVfx on '{Name}': the ball's effect set has no glow; combos play without it");
        _glowVfx = glow is null ? null : ObjectExtensions.CreateInstance(glow, Transform, Transform);
    }

    public Entry CreateEntry(int count, BallVfx? template) => new()
    {
        comboCount = count,
        vfx = template is null ? null : ObjectExtensions.CreateInstance(template, Transform, Transform),
    };

    public static void StopAllParticleSystems(Entry? entry)
    {
        if (entry?.vfx.IsAlive() == true) entry.vfx.Stop();
    }

    public static void StartAllParticleSystems(Entry? entry)
    {
        if (entry?.vfx.IsAlive() == true) entry.vfx.Play();
    }

    protected override void OnEnable() => ScoreCounter.OnScore += OnScoreChanged;

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScoreChanged;

    // The combo count is already updated for this score: 0 after a ring touch, one more after a clean shot.
    private void OnScoreChanged(ZarvoBall ball, int scoreForBall)
    {
        StopAllParticleSystems(_prevEntry);
        var combo = ScoreCounter.ComboCount;
        Entry? chosen = null;
        foreach (var entry in _entries)
        {
            if (entry.comboCount <= combo) chosen = entry;
        }
        StartAllParticleSystems(chosen);
        if (_glowVfx.IsAlive())
        {
            if (combo >= 1) _glowVfx.Play();
            else if (_glowVfx.IsPlaying) _glowVfx.Stop();
        }
        _prevEntry = chosen;
    }
}
