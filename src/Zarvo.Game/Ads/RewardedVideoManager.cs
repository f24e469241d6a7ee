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
public sealed partial class RewardedVideoManager : Behaviour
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
    [NonSerialized] private readonly List<ProviderUse> _uses = [];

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
        foreach (var provider in _providers) UseOf(provider);
        _requestRoutine = new RequestRoutine(this);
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
        StartRequestRoutine(_request);
    }

    private bool IsCurrent(int request) => request == _request && _state == State.WaitForProvider;

    // The provider's texts and its hand-back for the video's end, made on its first video and kept, so that a
    // request makes no garbage. The hand-back tells which request the provider last played for: a report that
    // comes after that request ended is recognised as late.
    private ProviderUse UseOf(IRewardedVideoProvider provider)
    {
        foreach (var use in _uses)
        {
            if (ReferenceEquals(use.Provider, provider))
            {
                use.Refresh();
                return use;
            }
        }
        var made = new ProviderUse(this, provider);
        _uses.Add(made);
        return made;
    }

    private sealed class ProviderUse
    {
        private string? _name;

        public ProviderUse(RewardedVideoManager manager, IRewardedVideoProvider provider)
        {
            Provider = provider;
            Finished = result => manager.OnRewardedVideoFinished(Request, result);
            var type = provider.GetType().Name;
            BeginLine = "Rewarded video begin (" + type + ")";
            FailedLine = "Failed to start rewarded video (" + type + ")";
            Refresh();
        }

        public IRewardedVideoProvider Provider { get; }

        public OnRewardedVideoFinished Finished { get; }

        public int Request { get; set; }

        public string BeginLine { get; }

        public string FailedLine { get; }

        public string ScreenName { get; private set; } = "";

        // The provider's name may change with its object's; the screen name follows it.
        public void Refresh()
        {
            var name = Provider.Name;
            if (ReferenceEquals(name, _name)) return;
            _name = name;
            ScreenName = "VideoAds_" + name;
        }
    }

    private void OnRewardedVideoFinished(int request, RewardedVideoShowResult result)
    {
        if (request != _request && _state != State.WaitForUser)
        {
            Log.Warning($"Rewarded video end ({result}) came after its request had ended; the running request goes on");
            return;
        }
        StatisticsManager.LogScreen(ScreenManager.GetActiveScreenName());
        Log.Info(EndLine(result));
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

    private static string EndLine(RewardedVideoShowResult result) => result switch
    {
        RewardedVideoShowResult.Failed => "Rewarded video end (Failed)",
        RewardedVideoShowResult.Cancelled => "Rewarded video end (Cancelled)",
        RewardedVideoShowResult.Succeeded => "Rewarded video end (Succeeded)",
        _ => "Rewarded video end (" + result + ")",
    };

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
                    notAvailable(AnswerLater(onShow, !_requireFullAds));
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

    // A method of its own: a lambda in ReportResult would make its captured answer on every call, not only here.
    private static Action AnswerLater(Action<bool> onShow, bool granted) => () => onShow(granted);

    private void LogOutcome(StatisticsAction action) =>
        StatisticsManager.LogEvent(action, StatisticsCategory.RewardedVideo, _videoAdsLabel, 0);
}
