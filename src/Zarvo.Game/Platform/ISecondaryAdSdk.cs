namespace Zarvo.Game.Platform;

/// <summary>
/// The second rewarded-video SDK. Every call comes from the frame loop's thread; <see cref="AdFinished"/> is
/// raised on that thread too, once when a played ad ends.
/// </summary>
public interface ISecondaryAdSdk
{
    /// <summary>Starts loading ads for the placements; the application id is 24 lower-case hex digits.</summary>
    void Initialize(string appId, string[] placementIds);

    /// <summary>A played ad ended: the placement and whether it was watched to its end.</summary>
    event Action<string, AdFinishedEventArgs>? AdFinished;

    bool IsAdvertAvailable(string placementId);

    /// <summary>Plays the ad of the placement full screen; it ends with <see cref="AdFinished"/>.</summary>
    void PlayAd(string placementId);

    /// <summary>The application was paused; the SDK holds its ads still.</summary>
    void Pause();

    void Resume();
}
