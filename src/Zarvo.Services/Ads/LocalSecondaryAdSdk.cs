using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Services.Ads;

/// <summary>
/// The second rewarded-video SDK on the local network. It keeps an ad loading for each of its placements on its
/// own: after a failed load it tries again a little later, after a played ad it loads the next.
/// </summary>
public sealed class LocalSecondaryAdSdk(LocalAdNetwork network) : ISecondaryAdSdk
{
    private readonly LocalAdNetwork _network = network;
    // Each placement's hand-back for the end of its ad, made when the SDK starts, so playing an ad makes no garbage.
    private readonly Dictionary<string, Action<bool>> _onEnd = [];
    private bool _initialized;

    // An ad ends watched or not: two answers, made once.
    private static readonly AdFinishedEventArgs _watched = new(true);
    private static readonly AdFinishedEventArgs _notWatched = new(false);

    public event Action<string, AdFinishedEventArgs>? AdFinished;

    public string AppId { get; private set; } = "";

    /// <summary>How often the SDK was told to pause and to resume.</summary>
    public int PauseCount { get; private set; }

    public int ResumeCount { get; private set; }

    public void Initialize(string appId, string[] placementIds)
    {
        if (_initialized)
        {
            Log.Warning("Local ad network: the second SDK is initialised only once");
            return;
        }
        _initialized = true;
        AppId = appId ?? "";
        foreach (var placement in placementIds ?? [])
        {
            var id = placement;
            _network.Register(id, filled => OnLoaded(id, filled));
            _onEnd[id] = completed => OnAdEnd(id, completed);
            _network.Load(id);
        }
        _network.EnsureScreen();
    }

    public bool IsAdvertAvailable(string placementId) => _initialized && _network.IsReady(placementId);

    public void PlayAd(string placementId)
    {
        if (!_initialized || placementId is null || !_onEnd.TryGetValue(placementId, out var onEnd) || !_network.Play(placementId, onEnd))
            Log.Warning($"Local ad network: the second SDK was asked to play '{placementId}', which is not loaded");
    }

    public void Pause()
    {
        PauseCount++;
        _network.IsPaused = true;
    }

    public void Resume()
    {
        ResumeCount++;
        _network.IsPaused = false;
    }

    private void OnLoaded(string placement, bool filled)
    {
        if (!filled) _network.Load(placement, _network.Settings.RetrySeconds);
    }

    private void OnAdEnd(string placement, bool completed)
    {
        _network.Load(placement);
        AdFinished?.Invoke(placement, completed ? _watched : _notWatched);
    }
}
