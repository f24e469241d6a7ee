using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.Replays;

namespace Zarvo.Game.UI;

/// <summary>
/// The offer made when a match would be lost: watch a rewarded video to continue, or leave. The exit button works
/// only after <see cref="timeToEnableExit"/>; the offer closes by itself with false after <see cref="timeToDecision"/>,
/// counted in scaled time and running on while a video is fetched or played. Each opening answers its caller exactly
/// once: true only when the player earned the continue.
/// </summary>
public sealed class ContinueDialog : DialogBehaviour
{
    /// <summary>The label of the video request, for the analytics and the ad networks.</summary>
    public const string VideoLabel = "Gameplay.Continue";

    public float timeToDecision = 5f;
    public float timeToEnableExit = 2f;
    public GameObject? exitMessageRoot;
    public Button? showVideoButton;
    public Button? exitButton;
    public Image? progressIndicator;
    public Image? ballImage;

    [NonSerialized] private Action<bool>? _onExit;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _waitingForAds;
    // Made once: a video is asked for at every continue taken.
    [NonSerialized] private Action<bool>? _onVideoResult;

    private static ContinueDialog? _instance;

    /// <summary>The offer is open.</summary>
    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Seconds since the offer opened.</summary>
    public float ElapsedTime => _time;

    /// <summary>A video has been asked for and its answer has not come yet.</summary>
    public bool IsWaitingForAds => _waitingForAds;

    /// <summary>Opens the offer; nothing happens before the screen manager has set the dialog up.</summary>
    public static void Show(Action<bool>? onExit)
    {
        if (!_instance.IsAlive()) return;
        _instance.Open(onExit);
    }

    public override void Init()
    {
        _instance = this;
        _onVideoResult = OnVideoResult;
        if (showVideoButton.IsAlive()) showVideoButton.OnClick.AddListener(OnShowVideoButtonClick);
        if (exitButton.IsAlive()) exitButton.OnClick.AddListener(OnExitButtonClick);
        if (timeToEnableExit >= timeToDecision)
            Log.Warning($"{nameof(ContinueDialog)}: timeToEnableExit ({timeToEnableExit}) is not shorter than timeToDecision ({timeToDecision}); the exit button never works");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void Open(Action<bool>? onExit)
    {
        _onExit = onExit;
        GameObject.SetActive(true);
        _waitingForAds = false;
        _time = 0f;
        if (exitMessageRoot.IsAlive()) exitMessageRoot.SetActive(false);
        if (ballImage.IsAlive())
        {
            var ball = ContentDatabase.instance?.GetContentById<BallContent>(PlayerProfile.SelectedBall);
            ballImage.Sprite = ball?.Icon;
            // A plain square would stand for a ball that cannot be found.
            ballImage.Enabled = ballImage.Sprite is not null;
        }
        ShowProgress();
    }

    protected override void Update()
    {
        // The countdown holds while a requested video plays: on a phone the video pauses the game, here it runs
        // beside it, and a player who watches a whole video must get the continue it promised.
        // A window without the focus holds the offer too: the player is away and cannot answer.
        if (!_waitingForAds && Application.IsFocused) _time += Time.DeltaTime;
        if (_time > timeToDecision)
        {
            Close(false);
            return;
        }
        if (_time > timeToEnableExit && exitMessageRoot.IsAlive() && !exitMessageRoot.ActiveSelf) exitMessageRoot.SetActive(true);
        ShowProgress();
        // Escape is the offer's back key: it declines as the exit button does, under the same rules.
        if (Input.GetKeyDown(Key.Escape) && (!exitButton.IsAlive() || exitButton.Interactable)) OnExitButtonClick();
    }

    private void ShowProgress()
    {
        if (progressIndicator.IsAlive())
            progressIndicator.FillAmount = 1f - Math.Clamp(timeToDecision > 0f ? _time / timeToDecision : 1f, 0f, 1f);
    }

    private void OnShowVideoButtonClick()
    {
        if (_waitingForAds) return;
        _waitingForAds = true;
        RequestVideo();
    }

    private void RequestVideo()
    {
        // A replay answers with the result the match had; no video is shown.
        var onVideoResult = _onVideoResult ?? OnVideoResult;
        if (ReplayDirector.IsPlaying) ReplayDirector.AwaitVideoResult(onVideoResult);
        else RewardedVideoManager.Show(onVideoResult, VideoLabel, true);
    }

    /// <summary>The answer of the video request: true after a fully watched video.</summary>
    private void OnVideoResult(bool success)
    {
        MatchRecorder.NoteVideoResult(success);
        _waitingForAds = false;
        Close(success);
    }

    private void OnExitButtonClick()
    {
        if (_waitingForAds || !(_time > timeToEnableExit)) return;
        Close(false);
    }

    private void Close(bool value)
    {
        var onExit = _onExit;
        if (onExit is not null)
        {
            onExit(value);
            _onExit = null;
        }
        GameObject.SetActive(false);
    }
}
