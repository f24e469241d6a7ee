using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.UI;

/// <summary>"Best " and the stored best score; nothing while the best is 0. Rebuilt only when the best changes.</summary>
public sealed class BestScoreWidget : Behaviour
{
    public const string Prefix = "Best ";

    public Label? message;

    [NonSerialized] private int _bestScore;

    protected override void OnEnable() => Validate();

    protected override void Update()
    {
        if (PlayerProfile.BestScore != _bestScore) Validate();
    }

    public void Validate()
    {
        _bestScore = PlayerProfile.BestScore;
        if (!message.IsAlive()) return;
        if (_bestScore == 0)
        {
            message.Enabled = false;
            return;
        }
        message.Enabled = true;
        message.Text = Prefix + _bestScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
