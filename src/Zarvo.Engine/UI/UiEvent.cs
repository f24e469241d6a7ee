namespace Zarvo.Engine;

/// <summary>
/// Listeners of a UI event (a button's click). They run in the order they were added, over the list as it was when
/// the event fired, so a listener may add or remove listeners (the change counts from the next time). Adding and
/// removing make a new list; firing allocates nothing. A listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes one entry equal to <paramref name="listener"/> (the last one added); nothing if there is none.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"A UI event listener ({listener.Method.Name}) threw: {ex}");
            }
        }
    }
}
