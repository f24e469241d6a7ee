using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>
/// A button that plays a replay: on the result screen the match just ended, on the home screen the best one kept.
/// It shows only when there is something to play.
/// </summary>
public sealed class ReplayButton : Behaviour
{
    public Button? button;
    public bool best;

    [NonSerialized] private MatchReplay? _replay;

    protected override void OnEnable()
    {
        _replay = best ? MatchRecorder.instance?.Library?.LoadBest() : MatchRecorder.instance?.LastReplay;
        if (button.IsAlive())
        {
            button.GameObject.SetActive(_replay is not null);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClick);
        }
    }

    // The match just ended is recorded in the frame the result screen comes up, after it has shown.
    protected override void LateUpdate()
    {
        if (best || MatchRecorder.instance?.LastReplay is not { } last || ReferenceEquals(last, _replay)) return;
        _replay = last;
        if (button.IsAlive()) button.GameObject.SetActive(true);
    }

    private void OnClick()
    {
        if (_replay is { } replay && !ReplayDirector.IsPlaying) ReplayDirector.instance?.Play(replay);
    }
}
