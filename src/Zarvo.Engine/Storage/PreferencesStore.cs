using System.Globalization;
using System.Text;

namespace Zarvo.Engine;

/// <summary>
/// Typed values under string keys, kept in one file. Writes stay in memory until <see cref="Save"/>,
/// which replaces the file atomically and keeps the previous good copy as "&lt;file&gt;.bak".
/// A damaged file is kept aside, reported, and the store recovers from the best copy left.
/// Used from the main thread only; the file is never held open between calls.
/// </summary>
public sealed class PreferencesStore
{
    private const string TemporarySuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string DamagedSuffix = ".damaged-";

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static PreferencesStore _current = CreateInMemory();

    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly TimeProvider _clock;
    private bool _dirty;

    private PreferencesStore(string? filePath, Dictionary<string, PreferenceValue> values, TimeProvider clock)
    {
        FilePath = filePath;
        _values = values;
        _clock = clock;
    }

    /// <summary>The store the game uses; the host sets it at start-up. Until then it keeps values in memory only.</summary>
    public static PreferencesStore Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The file behind the store as a full path, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Loads the file now. A missing file gives an empty store; bad content is recovered from, never thrown.</summary>
    public static PreferencesStore Open(string filePath) => Open(filePath, TimeProvider.System);

    /// <summary>A store with no file; <see cref="Save"/> writes nothing.</summary>
    public static PreferencesStore CreateInMemory() =>
        new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), TimeProvider.System);

    /// <summary>Every value, in the store file's own format; <see cref="FromSnapshot"/> reads it back.</summary>
    public byte[] Snapshot() => PreferencesFile.Encode(_values);

    /// <summary>An in-memory store holding the values of a <see cref="Snapshot"/>; null when the bytes are damaged.</summary>
    public static PreferencesStore? FromSnapshot(ReadOnlySpan<byte> snapshot)
    {
        try
        {
            var values = PreferencesFile.Decode(snapshot);
            return new PreferencesStore(null, new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal), TimeProvider.System);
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
        if (_values.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Makes every pending write durable. Failures are logged and the values stay in memory,
    /// so a later save can still write them; nothing is thrown to the caller.
    /// </summary>
    public void Save()
    {
        if (FilePath is null || !_dirty)
            return;

        var path = FilePath;
        var temporary = path + TemporarySuffix;
        try
        {
            WriteToDisk(temporary, PreferencesFile.Encode(_values));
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
                if (TryRead(path, out _, out var reason))
                    File.Move(path, path + BackupSuffix, overwrite: true);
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

    private static Dictionary<string, PreferenceValue> Load(string path, TimeProvider clock, out bool fromCopy)
    {
        fromCopy = false;
        bool mainExisted = File.Exists(path);
        if (mainExisted)
        {
            if (TryRead(path, out var values, out var reason))
            {
                Log.Info($"Preferences loaded from {path} ({values.Count} keys)");
                return values;
            }
            Log.Error($"Preferences file {path} is damaged: {reason}; {MoveAside(path, clock)}");
        }

        // A temporary that reads back whole is the newest save, cut off before its final rename.
        var temporary = path + TemporarySuffix;
        if (File.Exists(temporary))
        {
            if (TryRead(temporary, out var values, out var reason))
            {
                fromCopy = true;
                Log.Warning($"Preferences for {path} recovered from the temporary copy {temporary} ({values.Count} keys)");
                return values;
            }
            Log.Warning($"Preferences: ignoring the incomplete temporary copy {temporary}: {reason}");
        }

        var backup = path + BackupSuffix;
        if (File.Exists(backup))
        {
            if (TryRead(backup, out var values, out var reason))
            {
                fromCopy = true;
                Log.Warning($"Preferences for {path} recovered from the backup copy {backup} ({values.Count} keys)");
                return values;
            }
            Log.Error($"Preferences backup {backup} is damaged: {reason}; {MoveAside(backup, clock)}");
        }

        if (mainExisted)
            Log.Warning($"Preferences: no good copy of {path} is left; starting with empty preferences");
        else
            Log.Info($"Preferences: no file at {path} yet; starting with empty preferences");
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private static bool TryRead(string path, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        values = null!;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read ({e.Message})";
            return false;
        }

        try
        {
            values = PreferencesFile.Decode(bytes);
            reason = "";
            return true;
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Renames a damaged file out of the way, keeping it for a person to look at; returns what happened.</summary>
    private static string MoveAside(string path, TimeProvider clock)
    {
        var stem = path + DamagedSuffix
            + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            var target = stem;
            for (int counter = 1; File.Exists(target) || Directory.Exists(target); counter++)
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
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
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
