namespace Zarvo.Game.Ads;

/// <summary>One advertising network as the rewarded video manager sees it.</summary>
public interface IRewardedVideoProvider
{
    bool IsInited { get; }

    /// <summary>Prepares the provider; the manager calls it before it first polls the provider.</summary>
    void Init();

    /// <summary>A video is loaded and could be shown now.</summary>
    bool IsVideoAvailable { get; }

    /// <summary>Starts the video; true if it started. <paramref name="onVideoFinished"/> is called once at its end.</summary>
    bool ShowVideo(OnRewardedVideoFinished onVideoFinished);

    /// <summary>The provider's name for the analytics.</summary>
    string Name { get; }
}
