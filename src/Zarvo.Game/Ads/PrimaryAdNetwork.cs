using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Ads;

/// <summary>
/// The game's wrapper of the main advertising SDK. Its first use initialises the SDK and names this object as
/// the SDK's event listener; the SDK's event texts become the three static callbacks.
/// </summary>
public sealed class PrimaryAdNetwork : Behaviour, IAdEventListener
{
    /// <summary>The SDK's position codes for "horizontally centred" and "at the bottom".</summary>
    public const float BannerX = -10000.0f;
    public const float BannerY = -50000.0f;

    public const string VideoStoppedEvent = "VIDEOSTOPPED";
    public const string LoadFailedEvent = "LOADFAILED";
    public const string UserDeclinedEvent = "USERDECLINED";

    /// <summary>The SDK reports that a video has stopped playing. Assigning replaces what was there.</summary>
    public static Action? OnVideoPlayed;

    /// <summary>The SDK reports that loading failed.</summary>
    public static Action? OnVideoLoadFailed;

    /// <summary>The SDK reports that the player declined or closed the video.</summary>
    public static Action? OnVideoClosedByUser;

    private static PrimaryAdNetwork? _instance;

    [NonSerialized] private IPrimaryAdSdk? _sdk;
    [NonSerialized] private bool _connected;

    /// <summary>The wrapper; the first call (or the first after its object was destroyed) creates it and so initialises the SDK.</summary>
    public static PrimaryAdNetwork instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                _instance = new GameObject(nameof(PrimaryAdNetwork)).AddComponent<PrimaryAdNetwork>();
                // Also while a scene is loading, when Awake waits: the SDK must be usable right away.
                _instance.Connect();
            }
            return _instance;
        }
    }

    public void Init()
    {
    }

    /// <summary>Fetches the next interstitial in the background.</summary>
    public void PreloadVideo() => _sdk?.PreloadInterstitial(null);

    public bool IsVideoAvailable => _sdk is { IsInterstitialVideoReady: true };

    public void ShowVideo() => _sdk?.ShowInterstitial();

    public void ShowBanner() => _sdk?.ShowBanner(BannerX, BannerY);

    public void HideBanner() => _sdk?.HideBanner();

    /// <summary>Every event of the SDK, as a text; only three kinds are acted on, tested in this order.</summary>
    public void OnAdNetworkEventReceived(string ev)
    {
        if (ev is null) return;
        if (ev.Contains(VideoStoppedEvent, StringComparison.Ordinal))
        {
            PreloadVideo();
            OnVideoPlayed?.Invoke();
        }
        else if (ev.Contains(LoadFailedEvent, StringComparison.Ordinal))
        {
            PreloadVideo();
            OnVideoLoadFailed?.Invoke();
        }
        else if (ev.Contains(UserDeclinedEvent, StringComparison.Ordinal))
        {
            PreloadVideo();
            OnVideoClosedByUser?.Invoke();
        }
    }

    protected override void Awake() => Connect();

    private void Connect()
    {
        if (_connected) return;
        _connected = true;
        _sdk = AdSdks.Primary;
        if (_sdk is null)
        {
            Log.Warning("PrimaryAdNetwork: this build has no main ad SDK; no banner and no videos come from it");
            return;
        }
        _sdk.Initialize();
        _sdk.SetEventListener(GameObject.Name);
    }
}
