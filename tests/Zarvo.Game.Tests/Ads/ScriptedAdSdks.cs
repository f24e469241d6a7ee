using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Tests.Ads;

/// <summary>
/// The main ad SDK with its answers set by the test: a video is ready from <see cref="ReadyFrom"/> seconds of
/// real time on, and the test sends the event texts itself.
/// </summary>
public sealed class ScriptedPrimarySdk : IPrimaryAdSdk
{
    public double ReadyFrom { get; set; } = double.PositiveInfinity;

    public List<string> Calls { get; } = [];

    public string? Listener { get; private set; }

    public void Initialize() => Calls.Add("init");

    public void SetEventListener(string objectName)
    {
        Listener = objectName;
        Calls.Add("listener " + objectName);
    }

    public void ShowBanner(float x, float y) => Calls.Add($"banner {x} {y}");

    public void HideBanner() => Calls.Add("hide banner");

    public void PreloadInterstitial(string? zoneId) => Calls.Add("preload " + (zoneId ?? "none"));

    public bool IsInterstitialVideoReady => Time.RealtimeAsDouble >= ReadyFrom;

    public void ShowInterstitial()
    {
        Calls.Add("show");
        ReadyFrom = double.PositiveInfinity;
    }

    /// <summary>Sends an event text to the listener object, as the SDK does.</summary>
    public void Send(string ev) => Scene.Active!.Find(Listener!)!.GetComponent<IAdEventListener>()!.OnAdNetworkEventReceived(ev);
}

/// <summary>The second ad SDK with its answers set by the test; <see cref="Finish"/> ends the played ad.</summary>
public sealed class ScriptedSecondarySdk : ISecondaryAdSdk
{
    public double ReadyFrom { get; set; } = double.PositiveInfinity;

    /// <summary>How many more times availability is answered with yes; below 0 means no limit.</summary>
    public int AvailableAnswers { get; set; } = -1;

    public List<string> Calls { get; } = [];

    public event Action<string, AdFinishedEventArgs>? AdFinished;

    public void Initialize(string appId, string[] placementIds) => Calls.Add($"init {appId} {string.Join(",", placementIds)}");

    public bool IsAdvertAvailable(string placementId)
    {
        if (Time.RealtimeAsDouble < ReadyFrom || AvailableAnswers == 0) return false;
        if (AvailableAnswers > 0) AvailableAnswers--;
        return true;
    }

    public void PlayAd(string placementId)
    {
        Calls.Add("play " + placementId);
        ReadyFrom = double.PositiveInfinity;
    }

    public void Pause() => Calls.Add("pause");

    public void Resume() => Calls.Add("resume");

    public void Finish(bool completed) => AdFinished?.Invoke("ANY", new AdFinishedEventArgs(completed));
}
