using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Content;

/// <summary>
/// Opened by a locked video ball: shows how many of the needed videos have been watched and plays one rewarded
/// video per press. A fully watched video counts toward the ball; the one that completes the count closes the
/// dialog. The caller's exit callback runs once, before the dialog goes away.
/// </summary>
public sealed class WatchVideoDialog : DialogBehaviour
{
    /// <summary>The label of the video request, for the analytics and the ad networks.</summary>
    public const string VideoLabel = "Customize.VideoBallAds";

    public Button? exitButton;
    public Button? watchVideoButton;
    public Image? progressIndicator;
    public Label? progressText;

    /// <summary>Shows the ball the videos unlock; may be left empty.</summary>
    public Image? ballImage;

    [NonSerialized] private VideoContentLock? _contentLock;
    [NonSerialized] private Action? _onExit;

    private static WatchVideoDialog? _instance;

    /// <summary>The dialog is open (for a ball).</summary>
    public static bool IsShown => _instance.IsAlive() && _instance._contentLock is not null;

    /// <summary>The lock the dialog is open for; null while closed.</summary>
    public VideoContentLock? ContentLock => _contentLock;

    /// <summary>Opens the dialog for a ball; nothing happens before the screen manager has set the dialog up.</summary>
    public static void Show(VideoContentLock contentLock, Action? onExit)
    {
        if (!_instance.IsAlive()) return;
        if (contentLock is null)
        {
            Log.Error($"{nameof(WatchVideoDialog)}: Show without a lock; the dialog stays closed");
            return;
        }
        _instance.Open(contentLock, onExit);
    }

    /// <summary>Closes the dialog as its exit button does; a closed dialog stays as it is.</summary>
    public static void Hide()
    {
        if (_instance.IsAlive()) _instance.Close();
    }

    public override void Init()
    {
        _instance = this;
        _contentLock = null;
        if (exitButton.IsAlive()) exitButton.OnClick.AddListener(OnExitButtonPressed);
        if (watchVideoButton.IsAlive()) watchVideoButton.OnClick.AddListener(OnWatchVideoButtonPressed);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void Open(VideoContentLock contentLock, Action? onExit)
    {
        _contentLock = contentLock;
        _onExit = onExit;
        GameObject.SetActive(true);
        Validate();
    }

    private void Validate()
    {
        if (_contentLock is null) return;
        var watched = _contentLock.VideosWatched;
        var needed = _contentLock.Price;
        if (ballImage.IsAlive())
        {
            ballImage.Sprite = (_contentLock.content as BallContent)?.Icon;
            ballImage.Enabled = ballImage.Sprite is not null;
        }
        if (progressIndicator.IsAlive()) progressIndicator.FillAmount = needed > 0 ? watched / (float)needed : 1f;
        if (progressText.IsAlive())
            progressText.Text = watched.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
    }

    private void OnExitButtonPressed() => Close();

    // Only a fully watched video counts.
    private void OnWatchVideoButtonPressed() => RewardedVideoManager.Show(OnShow, VideoLabel, true);

    /// <summary>The answer of one video request: true after a fully watched video.</summary>
    internal void OnShow(bool success)
    {
        // A failed or refused video changes nothing; an answer after the dialog closed counts nothing either.
        if (!success || _contentLock is null) return;
        if (_contentLock.AddVideoWatch()) Close();
        else Validate();
    }

    private void Close()
    {
        if (_contentLock is null) return;
        var onExit = _onExit;
        _onExit = null;
        onExit?.Invoke();
        _contentLock = null;
        GameObject.SetActive(false);
    }
}
