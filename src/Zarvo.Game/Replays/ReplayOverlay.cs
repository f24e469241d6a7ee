using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>The REPLAY badge and the progress bar, shown over the field while a replay plays.</summary>
public sealed class ReplayOverlay : Behaviour
{
    public GameObject? root;
    public Image? progress;
    public Label? speedLabel;

    protected override void LateUpdate()
    {
        var director = ReplayDirector.instance;
        var playing = director is not null && ReplayDirector.IsPlaying;
        if (root.IsAlive() && root.ActiveSelf != playing) root.SetActive(playing);
        if (!playing) return;
        if (progress.IsAlive()) progress.FillAmount = director!.Progress;
        if (speedLabel.IsAlive()) speedLabel.Text = director!.Speed == 1 ? "Space: 4x   Esc: end" : "4x   Space: 1x   Esc: end";
    }
}
