using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.UI;

namespace Zarvo.Game.Match;

/// <summary>
/// The match score and the combo of consecutive clean shots. Each counted score updates both before
/// <see cref="OnScore"/> is raised, so every listener reads the new <see cref="Score"/> and <see cref="ComboCount"/>.
/// </summary>
public sealed class ScoreCounter : SingletonBehaviour<ScoreCounter>
{
    private const string PerfectPrefix = "PERFECT <size=80%> x </size> ";

    /// <summary>Points per score, indexed by the combo count; the last entry covers every longer combo.</summary>
    public int[] scoreForCombo = [1, 2, 4, 8];

    [NonSerialized] private int _score;
    [NonSerialized] private int _comboCount;

    // Banner texts by combo count: the usual ones made at creation, longer combos the first time they are reached.
    private const int PrebuiltPerfectTexts = 100;
    private const int CachedPerfectTexts = 1000;
    private static readonly List<string?> _perfectTexts = [];

    /// <summary>Raised once per counted score with the ball and the points of that score alone.</summary>
    public static event Action<ZarvoBall, int>? OnScore;

    /// <summary>Points of the current match; 0 without a counter.</summary>
    public static int Score => instance is { } counter ? counter._score : 0;

    /// <summary>Consecutive clean shots; 0 without a counter.</summary>
    public static int ComboCount => instance is { } counter ? counter._comboCount : 0;

    protected override void Awake()
    {
        _score = 0;
        _comboCount = 0;
        for (var i = 0; i < PrebuiltPerfectTexts; i++) PerfectText(i);
    }

    public void ResetScore()
    {
        _score = 0;
        _comboCount = 0;
    }

    /// <summary>Counts one score of <paramref name="ball"/>; called by the score trigger the ball dropped through.</summary>
    public void OnBallScore(ZarvoBall ball)
    {
        var clean = ball.Bonus == BonusOnScore.ClearShot;
        _comboCount = clean ? _comboCount + 1 : 0;

        var points = 0;
        if (scoreForCombo is { Length: > 0 } table) points = table[Math.Min(_comboCount, table.Length - 1)];
        else Log.Error($"{nameof(ScoreCounter)} on '{Name}' has an empty points table; the score counts 0.");
        _score += points;

        if (clean) NotificationManager.ShowMessage(PerfectText(_comboCount), 1, null);
        OnScore?.Invoke(ball, points);
    }

    internal static string PerfectText(int comboCount)
    {
        if ((uint)comboCount >= CachedPerfectTexts) return PerfectPrefix + FastIntToString.Convert(comboCount);
        while (_perfectTexts.Count <= comboCount) _perfectTexts.Add(null);
        return _perfectTexts[comboCount] ??= PerfectPrefix + FastIntToString.Convert(comboCount);
    }
}
