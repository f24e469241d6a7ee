using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Services.Ads;

/// <summary>
/// The main advertising SDK on the local network: one interstitial placement and the banner. Events go, as
/// texts, to the <see cref="IAdEventListener"/> on the scene object named by <see cref="SetEventListener"/>:
/// a failed load is LOADFAILED, a video watched to its end VIDEOSTOPPED, one closed early USERDECLINED.
/// </summary>
public sealed class LocalPrimaryAdSdk(LocalAdNetwork network) : IPrimaryAdSdk
{
    public const string Placement = "interstitial";

    private readonly LocalAdNetwork _network = network;
    private string? _listenerName;
    private bool _initialized;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _network.Register(Placement, OnLoaded);
        _network.EnsureScreen();
    }

    public void SetEventListener(string objectName) => _listenerName = objectName;

    public void ShowBanner(float x, float y)
    {
        if (!_initialized) return;
        _network.IsBannerShown = true;
        _network.EnsureScreen();
    }

    public void HideBanner() => _network.IsBannerShown = false;

    public void PreloadInterstitial(string? zoneId)
    {
        if (_initialized) _network.Load(Placement);
    }

    public bool IsInterstitialVideoReady => _initialized && _network.IsReady(Placement);

    public void ShowInterstitial()
    {
        if (!_initialized || !_network.Play(Placement, OnVideoEnd))
            Log.Warning("Local ad network: the main SDK was asked to show an interstitial that is not loaded");
    }

    // The three event texts, as the SDK writes them.
    private const string LoadFailed = $"{{\"zone\":\"{Placement}\",\"event\":\"LOADFAILED\"}}";
    private const string VideoStopped = $"{{\"zone\":\"{Placement}\",\"event\":\"VIDEOSTOPPED\"}}";
    private const string UserDeclined = $"{{\"zone\":\"{Placement}\",\"event\":\"USERDECLINED\"}}";

    private void OnLoaded(bool filled)
    {
        if (!filled) Send(LoadFailed);
    }

    private void OnVideoEnd(bool completed) => Send(completed ? VideoStopped : UserDeclined);

    // Delivered by looking the listener object up by name each time, as it may have been made anew.
    private void Send(string ev)
    {
        if (_listenerName is null) return;
        var listener = Scene.Active?.Find(_listenerName)?.GetComponent<IAdEventListener>();
        if (listener is null)
        {
            Log.Warning($"Local ad network: no event listener on '{_listenerName}'; {ev} is dropped");
            return;
        }
        listener.OnAdNetworkEventReceived(ev);
    }
}
