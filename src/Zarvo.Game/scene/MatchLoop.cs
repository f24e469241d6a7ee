using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Keeps matches coming while the game has no screens around the match: starts one on the first frame and the
/// next one a moment after a match is lost.
/// </summary>
public sealed class MatchLoop : Behaviour
{
    /// <summary>Seconds between a lost match and the next, so the loss can be seen.</summary>
    public float restartDelay = 1.2f;

    [NonSerialized] private float _lostFor = -1f;

    protected override void Start() => ZarvoGame.instance?.StartGame();

    protected override void Update()
    {
        var game = ZarvoGame.instance;
        if (game is null) return;
        if (game.CurrentState != ZarvoGame.State.Defeated)
        {
            _lostFor = -1f;
            return;
        }
        if (_lostFor < 0f) _lostFor = 0f;
        _lostFor += Time.UnscaledDeltaTime;
        if (_lostFor >= restartDelay)
        {
            _lostFor = -1f;
            game.StartGame();
        }
    }
}
