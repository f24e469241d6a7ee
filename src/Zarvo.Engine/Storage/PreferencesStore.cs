using System.Globalization;
using System.Text;

namespace Zarvo.Engine;

/// <summary>
/// Typed values under string keys, kept in one file. Writes stay in memory until <see cref="Save"/>,
/// which replaces the file atomically and keeps the previous good copy as "&lt;file&gt;.bak".
/// A damaged file is kept aside, reported, and the store recovers from the best copy left.
/// Used from the main thread only; the file is never held open between calls.
/// </summary>
public sealed partial class PreferencesStore
{
    private const string TemporarySuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string DamagedSuffix = ".damaged-";
    private const string NewerSuffix = ".newer-";

    /// <summary>The file is a few kilobytes; far more than that is not a preferences file.</summary>
    private const int ReadLimit = 256 * 1024;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static PreferencesStore _current = CreateInMemory();

    private readonly Dictionary<string, PreferenceValue> _values;
    // Entries of the file this build cannot read (a later build's type, say): written back as they were.
    private readonly Dictionary<string, string> _unread;
    private readonly TimeProvider _clock;
    private bool _dirty;

    private PreferencesStore(string? filePath, PreferencesFile.Contents contents, TimeProvider clock)
    {
        FilePath = filePath;
        _values = contents.Values;
        _unread = contents.Unread;
        _clock = clock;
    }

    /// <summary>
    /// The store the game uses; the host sets it at start-up. Until then it keeps values in memory only. The store
    /// it replaces finishes its background saves first.
    /// </summary>
    public static PreferencesStore Current
    {
        get => _current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _current.WaitForBackgroundSave();
            _current = value;
        }
    }

    /// <summary>The file behind the store as a full path, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Loads the file now. A missing file gives an empty store; bad content is recovered from, never thrown.</summary>
    public static PreferencesStore Open(string filePath) => Open(filePath, TimeProvider.System);

    /// <summary>A store with no file; <see cref="Save"/> writes nothing.</summary>
    public static PreferencesStore CreateInMemory() =>
        new(null, new PreferencesFile.Contents(), TimeProvider.System);

    /// <summary>Every value, in the store file's own format; <see cref="FromSnapshot"/> reads it back.</summary>
    public byte[] Snapshot() => PreferencesFile.Encode(_values, _unread);

    /// <summary>An in-memory store holding the values of a <see cref="Snapshot"/>; null when the bytes are damaged.</summary>
    public static PreferencesStore? FromSnapshot(ReadOnlySpan<byte> snapshot)
    {
        try
        {
            return new PreferencesStore(null, PreferencesFile.DecodeEntries(snapshot), TimeProvider.System);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    internal static PreferencesStore Open(string filePath, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(clock);
        var fullPath = Path.GetFullPath(filePath);
        EnsureFolder(fullPath);
        var values = Load(fullPath, clock, out bool fromCopy);
        // After a recovery the main file is missing or stale, so the next save must write it even if nothing changes.
        return new PreferencesStore(fullPath, values, clock) { _dirty = fromCopy };
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.AsInt : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        TryGet(key, PreferenceKind.Long, out var value) ? value.AsLong : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, PreferenceKind.Bool, out var value) ? value.AsBool : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.AsFloat : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.AsString : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetLong(string key, long value) => Set(key, PreferenceValue.FromLong(value));

    public void SetBool(string key, bool value) => Set(key, PreferenceValue.FromBool(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    /// <summary>Stores the text; null is stored as the empty string.</summary>
    public void SetString(string key, string? value)
    {
        var text = value ?? "";
        CheckWellFormed(text, nameof(value));
        Set(key, PreferenceValue.FromString(text));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key) | _unread.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && _unread.Count == 0)
            return;
        _values.Clear();
        _unread.Clear();
        _dirty = true;
    }

    /// <summary>Some writes are not yet durable: never saved, or the last save failed.</summary>
    public bool HasUnsavedChanges => _dirty && FilePath is not null;

    /// <summary>
    /// Drops every key <paramref name="keep"/> refuses and saves. If the save fails, the store holds what it held
    /// before, in memory as on disk, and false is returned; nothing is half dropped.
    /// </summary>
    public bool SaveKeepingOnly(Predicate<string> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        var before = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        var unreadBefore = new Dictionary<string, string>(_unread, StringComparer.Ordinal);
        var wasDirty = _dirty;
        foreach (var key in before.Keys)
        {
            if (!keep(key) && _values.Remove(key)) _dirty = true;
        }
        // Entries kept unread go by the same rule.
        foreach (var key in unreadBefore.Keys)
        {
            if (!keep(key) && _unread.Remove(key)) _dirty = true;
        }
        Save();
        if (!HasUnsavedChanges) return true;
        _values.Clear();
        foreach (var (key, value) in before) _values[key] = value;
        _unread.Clear();
        foreach (var (key, text) in unreadBefore) _unread[key] = text;
        _dirty = wasDirty;
        return false;
    }

    /// <summary>
    /// Writes the values held now, whole and durable, to a file beside the store's own (its name plus
    /// <paramref name="suffix"/>), replacing an older copy there. Returns that file, or null with a log line when it
    /// could not be written (an in-memory store has no file to put one beside).
    /// </summary>
    public string? WriteCopy(string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        if (FilePath is null) return null;
        var copy = FilePath + suffix;
        var temporary = copy + TemporarySuffix;
        try
        {
            WriteToDisk(temporary, PreferencesFile.Encode(_values, _unread));
            File.Move(temporary, copy, overwrite: true);
            DirectoryFlush.Flush(Path.GetDirectoryName(copy)!);
            return copy;
        }
        catch (Exception e)
        {
            Log.Error($"A copy of the preferences could not be written to {copy} ({e.Message})");
            TryDelete(temporary);
            return null;
        }
    }

    /// <summary>
    /// Makes every pending write durable. Failures are logged and the values stay in memory,
    /// so a later save can still write them; nothing is thrown to the caller.
    /// </summary>
    public void Save()
    {
        WaitForBackgroundSave();
        if (FilePath is null || !_dirty)
            return;

        var path = FilePath;
        var temporary = path + TemporarySuffix;
        try
        {
            WriteToDisk(temporary, PreferencesFile.Encode(_values, _unread));
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {path}: writing {temporary} failed ({e.Message}); the values stay in memory");
            TryDelete(temporary);
            return;
        }

        try
        {
            if (File.Exists(path))
            {
                // Only a file that reads back whole may replace the backup; anything else is kept aside instead.
                if (TryRead(path, out _, out var reason, out var newer))
                    File.Move(path, path + BackupSuffix, overwrite: true);
                else if (newer)
                    Log.Warning($"Preferences file {path}: {reason}; {MoveAside(path, _clock, NewerSuffix)}");
                else
                    Log.Error($"Preferences file {path} is damaged: {reason}; {MoveAside(path, _clock)}");
            }
            // A crash between the two renames leaves a complete temporary and the backup; loading handles that.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {path}: replacing the file failed ({e.Message}); the values stay in memory");
            return;
        }

        DirectoryFlush.Flush(Path.GetDirectoryName(path)!);
        _dirty = false;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckWellFormed(key, nameof(key));
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _unread.Remove(key);
        _dirty = true;
    }

    // A lone surrogate has no UTF-8 form, so it could not be written out and read back the same.
    private static void CheckWellFormed(string text, string paramName)
    {
        try
        {
            _strictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("The text holds a lone surrogate, which is not valid Unicode and cannot be stored.", paramName);
        }
    }

    private static PreferencesFile.Contents Load(string path, TimeProvider clock, out bool fromCopy)
    {
        fromCopy = false;
        bool mainExisted = Exists(path);
        if (mainExisted)
        {
            if (TryRead(path, out var contents, out var reason, out var newer))
            {
                Log.Info($"Preferences loaded from {path} ({contents.Values.Count} keys)");
                ReportUnreadEntries(path, contents);
                return contents;
            }
            if (newer)
                Log.Warning($"Preferences file {path}: {reason}; {MoveAside(path, clock, NewerSuffix)}; this build goes on from an older copy");
            else
                Log.Error($"Preferences file {path} is damaged: {reason}; {MoveAside(path, clock)}");
        }

        // A temporary that reads back whole is the newest save, cut off before its final rename.
        var temporary = path + TemporarySuffix;
        if (Exists(temporary))
        {
            if (TryRead(temporary, out var contents, out var reason, out _))
            {
                fromCopy = true;
                Log.Warning($"Preferences for {path} recovered from the temporary copy {temporary} ({contents.Values.Count} keys)");
                ReportUnreadEntries(temporary, contents);
                return contents;
            }
            Log.Warning($"Preferences: ignoring the incomplete temporary copy {temporary}: {reason}");
        }

        var backup = path + BackupSuffix;
        if (Exists(backup))
        {
            if (TryRead(backup, out var contents, out var reason, out var newer))
            {
                fromCopy = true;
                Log.Warning($"Preferences for {path} recovered from the backup copy {backup} ({contents.Values.Count} keys)");
                ReportUnreadEntries(backup, contents);
                return contents;
            }
            if (newer)
                Log.Warning($"Preferences backup {backup}: {reason}; {MoveAside(backup, clock, NewerSuffix)}");
            else
                Log.Error($"Preferences backup {backup} is damaged: {reason}; {MoveAside(backup, clock)}");
        }

        if (mainExisted)
            Log.Warning($"Preferences: no good copy of {path} is left; starting with empty preferences");
        else
            Log.Info($"Preferences: no file at {path} yet; starting with empty preferences");
        return new PreferencesFile.Contents();
    }

    // One line per entry that did not read: it costs that entry, which reads as its default, and nothing else.
    private static void ReportUnreadEntries(string path, PreferencesFile.Contents contents)
    {
        foreach (var problem in contents.Problems)
            Log.Warning($"Preferences file {path}: {problem}; that key reads as its default, every other entry is kept");
    }

    // Anything under the name, a pipe or a dangling link too: it is either read or kept aside.
    private static bool Exists(string path) => File.Exists(path) || SafeFile.IsLink(path);

    private static bool TryRead(string path, out PreferencesFile.Contents contents, out string reason, out bool newer)
    {
        contents = null!;
        newer = false;
        switch (SafeFile.TryRead(path, out var bytes, out var problem, ReadLimit))
        {
            case SafeFile.ReadStatus.Missing:
                reason = "it is gone";
                return false;
            case SafeFile.ReadStatus.Refused:
                reason = problem;
                return false;
        }

        try
        {
            contents = PreferencesFile.DecodeEntries(bytes);
            reason = "";
            return true;
        }
        catch (PreferencesFile.NewerVersionException e)
        {
            newer = true;
            reason = e.Message;
            return false;
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Renames a damaged file out of the way, keeping it for a person to look at; returns what happened.</summary>
    private static string MoveAside(string path, TimeProvider clock, string suffix = DamagedSuffix)
    {
        var stem = path + suffix
            + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            var target = stem;
            for (int counter = 1; Exists(target) || Directory.Exists(target); counter++)
                target = $"{stem}-{counter.ToString(CultureInfo.InvariantCulture)}";
            File.Move(path, target);
            return $"kept aside as {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }

    private static void WriteToDisk(string path, byte[] content)
    {
        // Made new: a link planted under the temporary's name is removed, never written through.
        using var stream = SafeFile.CreateNew(path);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, a partial temporary fails its checksum and is ignored on loading.
        }
    }

    private static void EnsureFolder(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder))
            return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: the folder {folder} could not be created ({e.Message}); saving will fail");
        }
    }
}
