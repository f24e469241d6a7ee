using Zarvo.Engine;

namespace Zarvo.Services.Ads;

/// <summary>
/// Runs and draws the local ad network: each frame it advances the network by the frame's real time, shows the
/// playing video as a full-screen overlay (a countdown, a progress bar and a close button that ends it early)
/// and the banner as a strip at the bottom centre. It lies above everything the game draws.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    public const int SortingOrder = 100;

    [NonSerialized] private LocalAdNetwork? _network;
    [NonSerialized] private LocalAdOverlay? _overlay;
    [NonSerialized] private double _lastRealtime;
    [NonSerialized] private int _shownSeconds = -1;

    /// <summary>The video overlay is up.</summary>
    public bool IsVideoShown => _overlay is { } o && o.Video.IsAlive() && o.Video.ActiveSelf;

    public bool IsBannerShown => _overlay is { } o && o.Banner.IsAlive() && o.Banner.ActiveSelf;

    /// <summary>The overlay's close button.</summary>
    public Button? CloseButton => _overlay?.CloseButton;

    /// <summary>The countdown text under the video.</summary>
    public string CountdownText => _overlay?.Countdown.Text ?? "";

    public float ProgressShown => _overlay?.Progress.FillAmount ?? 0f;

    /// <summary>Starts showing the network on <paramref name="overlay"/>, which lies on this object.</summary>
    internal void Attach(LocalAdNetwork network, LocalAdOverlay overlay)
    {
        _network = network;
        _overlay = overlay;
        _lastRealtime = Time.RealtimeAsDouble;
        overlay.CloseButton.OnClick.AddListener(() => _network?.CloseVideo());
        Sync();
    }

    protected override void Update()
    {
        if (_network is null) return;
        var now = Time.RealtimeAsDouble;
        _network.Tick(now - _lastRealtime);
        _lastRealtime = now;
        Sync();
    }

    private void Sync()
    {
        if (_network is null || _overlay is not { } overlay) return;
        var playing = _network.IsPlaying;
        if (overlay.Video.IsAlive() && overlay.Video.ActiveSelf != playing) overlay.Video.SetActive(playing);
        var banner = _network.IsBannerShown && !playing;
        if (overlay.Banner.IsAlive() && overlay.Banner.ActiveSelf != banner) overlay.Banner.SetActive(banner);
        if (!playing) return;

        var seconds = (int)Math.Ceiling(_network.VideoSecondsLeft);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            overlay.Countdown.Text = LocalAdOverlay.CountdownFor(seconds);
        }
        var progress = (float)_network.VideoProgress;
        overlay.Progress.FillAmount = progress;
        // The "video": a panel slowly changing colour.
        overlay.Picture.Color = Color.Lerp(LocalAdOverlay.VideoFrom, LocalAdOverlay.VideoTo, 0.5f + 0.5f * MathF.Sin(progress * 12f));
    }
}
