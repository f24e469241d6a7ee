using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.UI;

/// <summary>
/// The current combo count, rewritten on activation, on every score, and whenever the count changed otherwise
/// (a new match zeroes it after the screen came up).
/// </summary>
public sealed class ComboIndicatorWidget : Behaviour
{
    public Label? textContainer;

    [NonSerialized] private int _shown = -1;

    protected override void OnEnable()
    {
        Refresh();
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScore;

    public void OnScore(ZarvoBall ball, int scoreForBall) => Refresh();

    protected override void LateUpdate()
    {
        if (ScoreCounter.ComboCount != _shown) Refresh();
    }

    private void Refresh()
    {
        _shown = ScoreCounter.ComboCount;
        if (textContainer.IsAlive()) textContainer.Text = FastIntToString.Convert(_shown);
    }
}
