namespace Zarvo.Engine;

/// <summary>Listeners of a UI event with an argument (pointer events); the same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes one entry equal to <paramref name="listener"/> (the last one added); nothing if there is none.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T argument)
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener(argument);
            }
            catch (Exception ex)
            {
                Log.Error($"A UI event listener ({listener.Method.Name}) threw: {ex}");
            }
        }
    }
}
