using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// Base of every scene component that exists once. The object registers itself when it is activated
/// and clears the registration when it is deactivated; everyone else reaches it through <see cref="instance"/>.
/// Overrides of OnEnable and OnDisable call the base first.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;

    /// <summary>The registered object, or null when none is active.</summary>
    public static T? instance => _instance;

    protected override void OnEnable()
    {
        if (_instance is not null)
        {
            Log.Error($"{GetType().Name}. Only 1 instance of singleton is allowed!");
        }
        _instance = (T)this;
    }

    protected override void OnDisable()
    {
        if (_instance is null)
        {
            Log.Error($"{GetType().Name}.  Instance should not be null!");
        }
        _instance = null;
    }
}
