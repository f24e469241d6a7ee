using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.UI;

/// <summary>The current combo count, rewritten on activation and on every score.</summary>
public sealed class ComboIndicatorWidget : Behaviour
{
    public Label? textContainer;

    protected override void OnEnable()
    {
        Refresh();
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScore;

    public void OnScore(ZarvoBall ball, int scoreForBall) => Refresh();

    private void Refresh()
    {
        if (textContainer.IsAlive()) textContainer.Text = FastIntToString.Convert(ScoreCounter.ComboCount);
    }
}
