namespace Zarvo.Game.Platform;

/// <summary>
/// The main advertising SDK: a banner and full-screen interstitial videos. Every call comes from the frame loop's
/// thread, and the SDK reports what happens as event texts handed, on that thread, to the
/// <see cref="IAdEventListener"/> on the scene object it was told the name of.
/// </summary>
public interface IPrimaryAdSdk
{
    void Initialize();

    /// <summary>From now on every event goes to the listener on the scene object of this name.</summary>
    void SetEventListener(string objectName);

    /// <summary>Shows the banner at the SDK's position codes (-10000, -50000: centred, at the bottom) until hidden.</summary>
    void ShowBanner(float x, float y);

    void HideBanner();

    /// <summary>Starts fetching an interstitial in the background; null asks for the default zone.</summary>
    void PreloadInterstitial(string? zoneId);

    /// <summary>The preloaded interstitial is a video that can be shown now.</summary>
    bool IsInterstitialVideoReady { get; }

    /// <summary>Shows the preloaded interstitial full screen; its end comes as an event.</summary>
    void ShowInterstitial();
}
