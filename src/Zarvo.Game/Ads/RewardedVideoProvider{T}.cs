using Zarvo.Engine;

namespace Zarvo.Game.Ads;

/// <summary>
/// Base of the concrete providers: each comes into being on first use, on a scene object named after its class,
/// and warms up once, at its first <see cref="Init"/>.
/// </summary>
public abstract class RewardedVideoProvider<T> : Behaviour, IRewardedVideoProvider where T : RewardedVideoProvider<T>, new()
{
    private static T? _instance;

    [NonSerialized] private bool _isInited;

    /// <summary>The provider, created on a new scene object the first time it is asked for (or after its object was destroyed).</summary>
    public static T instance
    {
        get
        {
            // The game runs in one scene that is never reloaded, so the object only has to outlive the screens.
            if (!_instance.IsAlive()) _instance = new GameObject(typeof(T).Name).AddComponent<T>();
            return _instance;
        }
    }

    public bool IsInited => _isInited;

    public void Init()
    {
        if (_isInited) return;
        WarmUp();
        _isInited = true;
    }

    [NonSerialized] private string? _objectName;
    [NonSerialized] private string _name = "";

    /// <summary>The object's name without "Provider": SecondaryRewardedVideo, PrimaryRewardedVideo.</summary>
    public new string Name
    {
        get
        {
            // Worked out again only when the object's name changes: the manager asks at every video.
            var objectName = GameObject.Name;
            if (!ReferenceEquals(objectName, _objectName))
            {
                _objectName = objectName;
                _name = objectName.Replace("Provider", "", StringComparison.Ordinal);
            }
            return _name;
        }
    }

    /// <summary>The provider's own preparation; runs once.</summary>
    protected abstract void WarmUp();

    public abstract bool IsVideoAvailable { get; }

    public abstract bool ShowVideo(OnRewardedVideoFinished onVideoFinished);
}
