using System.Collections;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Ads;

/// <summary>
/// The one way to ask for a rewarded video. A request asks the providers in order of preference, giving each
/// <see cref="TimeForAdsProvider"/> seconds of real time to have a video ready, plays the video on the first that
/// has one, records how it ended and answers the caller once: true grants the reward. One request at a time;
/// the wait cover is up from the request to its answer.
/// </summary>
public sealed class RewardedVideoManager : Behaviour
{
    /// <summary>Seconds of real time one provider is given to have a video ready.</summary>
    public const float TimeForAdsProvider = 5.0f;

    public const string ObjectName = "RewardedVideoManager";

    /// <summary>
    /// Seconds of real time a playing video may take to be reported. A provider that never reports would keep
    /// every later request refused; after this long the request ends as a technical error.
    /// </summary>
    public float timeForVideoReport = 180f;

    private static RewardedVideoManager? _instance;

    /// <summary>No provider had a video. The subscriber tells the player and calls the continuation when done.</summary>
    public static event Action<Action>? OnVideoNotAvailable;

    [NonSerialized] private List<IRewardedVideoProvider> _providers = [];
    [NonSerialized] private State _state = State.WaitForUser;
    [NonSerialized] private string _videoAdsLabel = "";
    [NonSerialized] private bool _requireFullAds;
    [NonSerialized] private Action<bool>? _onShow;
    // Counts accepted requests, so a late report or a stale wait cannot end a newer request.
    [NonSerialized] private int _request;

    public enum State
    {
        WaitForUser = 0,
        WaitForProvider = 1,
        WaitForAdsCompletion = 2,
    }

    /// <summary>
    /// Asks for a video. <paramref name="onShow"/> gets true only when the reward is earned; it comes after the
    /// video, or at once (false) when a request is already under way; never twice for one request.
    /// </summary>
    public static void Show(Action<bool>? onShow, string label, bool requireFullAds) =>
        instance.ShowInternal(onShow, label ?? "", requireFullAds);

    /// <summary>A request is under way.</summary>
    public static bool IsBusy => _instance.IsAlive() && _instance._state != State.WaitForUser;

    private static RewardedVideoManager instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            var created = new GameObject(ObjectName).AddComponent<RewardedVideoManager>();
            // While a scene is loading its creation step waits; the new one serves in the meantime.
            return _instance.IsAlive() ? _instance : created;
        }
    }

    internal State CurrentState => _state;

    /// <summary>The providers in order of preference.</summary>
    internal List<IRewardedVideoProvider> Providers => _providers;

    internal string VideoAdsLabel => _videoAdsLabel;

    protected override void Awake()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            Log.Error("Multiple instances of RewardedVideoManager are not allowed");
            return;
        }
        _instance = this;
        // The secondary network is always asked first.
        _providers.Add(SecondaryRewardedVideoProvider.instance);
        _providers.Add(PrimaryRewardedVideoProvider.instance);
    }

    private void ShowInternal(Action<bool>? onShow, string label, bool requireFullAds)
    {
        if (_state != State.WaitForUser)
        {
            Log.Error("RewardedVideoManager.Show is called before completion of previous call");
            onShow?.Invoke(false);
            return;
        }
        _requireFullAds = requireFullAds;
        _videoAdsLabel = label;
        _state = State.WaitForProvider;
        _onShow = onShow;
        _request++;
        WaitForVideoDialog.Show();
        StartCoroutine(ShowRoutine(_request));
    }

    private bool IsCurrent(int request) => request == _request && _state == State.WaitForProvider;

    private IEnumerator ShowRoutine(int request)
    {
        if (Application.IsEditor)
        {
            ReportResult(false, false, false);
            yield break;
        }

        IRewardedVideoProvider? selected = null;
        for (var i = 0; i < _providers.Count; i++)
        {
            var provider = _providers[i];
            if (!provider.IsInited) provider.Init();
            // Real time: the wait runs on while the game is paused or in slow motion.
            var begin = Time.RealtimeAsDouble;
            while (IsCurrent(request))
            {
                if (provider.IsVideoAvailable)
                {
                    selected = provider;
                    break;
                }
                if (Time.RealtimeAsDouble - begin > TimeForAdsProvider) break;
                yield return null;
            }
            if (selected is not null) break;
        }
        if (request != _request) yield break;

        if (selected is null)
        {
            Log.Info("Reward video failed, because there is no ads available for this user");
            ReportResult(false, false, true);
            yield break;
        }

        if (selected.IsVideoAvailable && selected.ShowVideo(result => OnRewardedVideoFinished(request, result)))
        {
            StatisticsManager.LogScreen("VideoAds_" + selected.Name);
            Log.Info("Rewarded video begin (" + selected.GetType().Name + ")");
            var started = Time.RealtimeAsDouble;
            while (IsCurrent(request))
            {
                if (Time.RealtimeAsDouble - started > timeForVideoReport)
                {
                    Log.Warning($"Rewarded video ({selected.GetType().Name}) was not reported within {timeForVideoReport} s; the request ends as a technical error");
                    ReportResult(true, false, false);
                    yield break;
                }
                yield return null;
            }
            yield break;
        }

        Log.Info("Failed to start rewarded video (" + selected.GetType().Name + ")");
        ReportResult(true, false, false);
    }

    private void OnRewardedVideoFinished(int request, RewardedVideoShowResult result)
    {
        if (request != _request && _state != State.WaitForUser)
        {
            Log.Warning($"Rewarded video end ({result}) came after its request had ended; the running request goes on");
            return;
        }
        StatisticsManager.LogScreen(ScreenManager.GetActiveScreenName());
        Log.Info("Rewarded video end (" + result + ")");
        switch (result)
        {
            case RewardedVideoShowResult.Cancelled:
                ReportResult(false, true, false);
                break;
            case RewardedVideoShowResult.Succeeded:
                ReportResult(false, false, false);
                break;
            default:
                ReportResult(true, false, false);
                break;
        }
    }

    private void ReportResult(bool technicalError, bool closedByUser, bool timeOut)
    {
        var onShow = _onShow;
        if (onShow is not null && _state != State.WaitForUser)
        {
            bool result;
            if (closedByUser)
            {
                LogOutcome(StatisticsAction.RewardedVideoClosedByUser);
                result = false;
            }
            else if (timeOut)
            {
                LogOutcome(StatisticsAction.RewardedVideoNoAds);
                var notAvailable = OnVideoNotAvailable;
                if (notAvailable is not null)
                {
                    // The answer waits for the player to close the no-video dialog; it goes to this request's caller.
                    var granted = !_requireFullAds;
                    notAvailable(() => onShow(granted));
                    _state = State.WaitForUser;
                    WaitForVideoDialog.Hide();
                    return;
                }
                result = !_requireFullAds;
            }
            else if (technicalError)
            {
                LogOutcome(StatisticsAction.RewardedVideoTechnicalError);
                result = !_requireFullAds;
            }
            else
            {
                LogOutcome(StatisticsAction.RewardedVideoWatched);
                result = true;
            }
            onShow(result);
        }
        // After the callback, so a caller asking again from inside it is refused.
        _state = State.WaitForUser;
        WaitForVideoDialog.Hide();
    }

    private void LogOutcome(StatisticsAction action) =>
        StatisticsManager.LogEvent(action, StatisticsCategory.RewardedVideo, _videoAdsLabel, 0);
}
