namespace Zarvo.Engine;

public sealed partial class PreferencesStore
{
    private readonly object _backgroundGate = new();
    private Task _background = Task.CompletedTask;

    /// <summary>
    /// Saves as <see cref="Save"/> does, by the same rules, with the disk work (writing, flushing to disk, the
    /// renames) on a worker, so that the frame asking for it does not wait for the disk. The values as they are now
    /// go to the worker; writes after this call wait for the next save. Background saves run one after another in
    /// the order asked, and <see cref="Save"/> waits for those in flight before it writes (a quit's save included).
    /// A failed background save is logged as a save is, and its values count as unsaved again.
    /// </summary>
    public void SaveInBackground()
    {
        if (FilePath is null || !_dirty)
            return;
        var copy = new PreferencesFile.Contents();
        foreach (var (key, value) in _values) copy.Values[key] = value;
        foreach (var (key, text) in _unread) copy.Unread[key] = text;
        var snapshot = new PreferencesStore(FilePath, copy, _clock) { _dirty = true };
        _dirty = false;
        lock (_backgroundGate)
        {
            _background = _background.ContinueWith(_ =>
            {
                snapshot.Save();
                if (snapshot._dirty) _dirty = true;
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>True while a background save is in flight.</summary>
    public bool IsSavingInBackground
    {
        get
        {
            lock (_backgroundGate) return !_background.IsCompleted;
        }
    }

    /// <summary>Returns once every background save asked for so far has finished.</summary>
    public void WaitForBackgroundSave()
    {
        Task pending;
        lock (_backgroundGate) pending = _background;
        pending.Wait();
    }
}
