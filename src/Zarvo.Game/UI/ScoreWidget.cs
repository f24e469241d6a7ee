using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.UI;

/// <summary>The match score, and per score "+" with that shot's points and a pop chosen by the points.</summary>
public sealed class ScoreWidget : Behaviour
{
    public Label? _scoreTextContainer;
    public Label? _scoreForShotTextContainer;
    public Animator? _animator;

    public static readonly int Score1_Hash = Animator.StringToHash("score1");
    public static readonly int Score2_Hash = Animator.StringToHash("score2");
    public static readonly int Score4_Hash = Animator.StringToHash("score4");
    public static readonly int Score8_Hash = Animator.StringToHash("score8");

    protected override void OnEnable() => ScoreCounter.OnScore += OnScore;

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScore;

    protected override void Update()
    {
        if (_scoreTextContainer.IsAlive()) _scoreTextContainer.Text = FastIntToString.Convert(ScoreCounter.Score);
    }

    public void OnScore(ZarvoBall ball, int score)
    {
        if (_scoreForShotTextContainer.IsAlive()) _scoreForShotTextContainer.Text = FastIntToString.WithPlus(score);
        if (_animator.IsAlive()) _animator.SetTrigger(TriggerFor(score));
    }

    /// <summary>The pop for a shot's points: 1 or less, 2, 3 or 4, 5 or more.</summary>
    public static int TriggerFor(int score) => score switch
    {
        <= 1 => Score1_Hash,
        2 => Score2_Hash,
        <= 4 => Score4_Hash,
        _ => Score8_Hash,
    };
}
