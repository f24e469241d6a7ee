using Zarvo.Engine;

namespace Zarvo.Game.Settings;

/// <summary>
/// The player's settings. <see cref="Load"/> reads them from the preferences store (the host calls it before the
/// window opens, the scene again when it is built); each setter keeps the new value, saves the store and applies it
/// at once: volumes through <see cref="Volumes"/>, full screen and the frame cap through <see cref="Display"/>, the
/// rest is read where it matters. A stored value of the wrong kind or out of range falls back to its default with a
/// log line.
/// </summary>
public static class GameSettings
{
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultMusicVolume = 0.7f;

    /// <summary>The volume buttons move a volume by this much.</summary>
    public const float VolumeStep = 0.1f;

    private static float _effectsVolume = DefaultEffectsVolume;
    private static float _musicVolume = DefaultMusicVolume;
    private static bool _muted;
    private static bool _fullScreen;
    private static FrameCap _frameCap = FrameCap.VSync;
    private static bool _reducedMotion;
    private static bool _showFrameRate;

    /// <summary>The window the settings drive, when there is one.</summary>
    public static IDisplayControl? Display { get; set; }

    /// <summary>Where the volumes go.</summary>
    public static VolumeControl Volumes { get; } = new();

    /// <summary>Raised after any setting changed (also after <see cref="Load"/>).</summary>
    public static event Action? Changed;

    /// <summary>The sound effects' volume, 0 to 1.</summary>
    public static float EffectsVolume
    {
        get => _effectsVolume;
        set => Change(ref _effectsVolume, RoundVolume(value), SettingsKeys.EffectsVolume, store => store.SetFloat(SettingsKeys.EffectsVolume, _effectsVolume));
    }

    /// <summary>The music's volume, 0 to 1.</summary>
    public static float MusicVolume
    {
        get => _musicVolume;
        set => Change(ref _musicVolume, RoundVolume(value), SettingsKeys.MusicVolume, store => store.SetFloat(SettingsKeys.MusicVolume, _musicVolume));
    }

    public static bool Muted
    {
        get => _muted;
        set => Change(ref _muted, value, SettingsKeys.Muted, store => store.SetBool(SettingsKeys.Muted, _muted));
    }

    public static bool FullScreen
    {
        get => _fullScreen;
        set => Change(ref _fullScreen, value, SettingsKeys.FullScreen, store => store.SetBool(SettingsKeys.FullScreen, _fullScreen));
    }

    public static FrameCap FrameCap
    {
        get => _frameCap;
        set => Change(ref _frameCap, Enum.IsDefined(value) ? value : FrameCap.VSync, SettingsKeys.FrameCap,
            store => store.SetInt(SettingsKeys.FrameCap, (int)_frameCap));
    }

    /// <summary>No camera shake or pulse, no confetti, gentler effects.</summary>
    public static bool ReducedMotion
    {
        get => _reducedMotion;
        set => Change(ref _reducedMotion, value, SettingsKeys.ReducedMotion, store => store.SetBool(SettingsKeys.ReducedMotion, _reducedMotion));
    }

    /// <summary>The frame-rate counter shows in a corner.</summary>
    public static bool ShowFrameRate
    {
        get => _showFrameRate;
        set => Change(ref _showFrameRate, value, SettingsKeys.ShowFrameRate, store => store.SetBool(SettingsKeys.ShowFrameRate, _showFrameRate));
    }

    /// <summary>The next frame cap in the order the settings screen steps through them.</summary>
    public static FrameCap Next(FrameCap cap) => (FrameCap)(((int)cap + 1) % Enum.GetValues<FrameCap>().Length);

    /// <summary>Reads every setting from the store and applies them all.</summary>
    public static void Load()
    {
        var store = PreferencesStore.Current;
        _effectsVolume = ReadVolume(store, SettingsKeys.EffectsVolume, DefaultEffectsVolume);
        _musicVolume = ReadVolume(store, SettingsKeys.MusicVolume, DefaultMusicVolume);
        _muted = ReadBool(store, SettingsKeys.Muted, false);
        _fullScreen = ReadBool(store, SettingsKeys.FullScreen, false);
        var cap = ReadInt(store, SettingsKeys.FrameCap, (int)FrameCap.VSync, 0, Enum.GetValues<FrameCap>().Length - 1);
        _frameCap = (FrameCap)cap;
        _reducedMotion = ReadBool(store, SettingsKeys.ReducedMotion, false);
        _showFrameRate = ReadBool(store, SettingsKeys.ShowFrameRate, false);
        ApplyAll();
        Changed?.Invoke();
    }

    /// <summary>Back to the defaults in memory, the store untouched, nothing applied; for tests.</summary>
    public static void ResetToDefaults()
    {
        _effectsVolume = DefaultEffectsVolume;
        _musicVolume = DefaultMusicVolume;
        _muted = false;
        _fullScreen = false;
        _frameCap = FrameCap.VSync;
        _reducedMotion = false;
        _showFrameRate = false;
    }

    /// <summary>Sends every value to where it acts (volumes and the window).</summary>
    public static void ApplyAll()
    {
        Volumes.Apply(_effectsVolume, _musicVolume, _muted);
        Display?.SetFullScreen(_fullScreen);
        Display?.SetFrameCap(_frameCap);
    }

    private static void Change<T>(ref T field, T value, string key, Action<PreferencesStore> write)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        var store = PreferencesStore.Current;
        write(store);
        store.Save();
        Apply(key);
        Changed?.Invoke();
    }

    private static void Apply(string key)
    {
        switch (key)
        {
            case SettingsKeys.EffectsVolume or SettingsKeys.MusicVolume or SettingsKeys.Muted:
                Volumes.Apply(_effectsVolume, _musicVolume, _muted);
                break;
            case SettingsKeys.FullScreen:
                Display?.SetFullScreen(_fullScreen);
                break;
            case SettingsKeys.FrameCap:
                Display?.SetFrameCap(_frameCap);
                break;
        }
    }

    // Volumes move in steps of a tenth; rounding keeps 0.1 + 0.1 + 0.1 from drifting off the steps.
    private static float RoundVolume(float value)
        => float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f : 1f;

    private static float ReadVolume(PreferencesStore store, string key, float fallback)
    {
        if (!store.HasKey(key)) return fallback;
        var value = store.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value is >= 0f and <= 1f) return value;
        Log.Warning($"Settings: {key} holds {Describe(store, key)}, not a volume from 0 to 1; using {fallback}");
        return fallback;
    }

    private static bool ReadBool(PreferencesStore store, string key, bool fallback)
    {
        if (!store.HasKey(key)) return fallback;
        // A key of another kind reads as each default in turn.
        var asFalse = store.GetBool(key, false);
        if (asFalse == store.GetBool(key, true)) return asFalse;
        Log.Warning($"Settings: {key} holds {Describe(store, key)}, not true or false; using {fallback}");
        return fallback;
    }

    private static int ReadInt(PreferencesStore store, string key, int fallback, int min, int max)
    {
        if (!store.HasKey(key)) return fallback;
        var value = store.GetInt(key, int.MinValue);
        if (value >= min && value <= max) return value;
        Log.Warning($"Settings: {key} holds {Describe(store, key)}, not a whole number from {min} to {max}; using {fallback}");
        return fallback;
    }

    private static string Describe(PreferencesStore store, string key)
    {
        const int Missing = int.MinValue;
        if (store.GetInt(key, Missing) is var i && i != Missing) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (store.GetFloat(key, float.NaN) is var f && !float.IsNaN(f)) return f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = store.GetString(key, "\u0000");
        if (text != "\u0000") return $"'{(text.Length > 40 ? text[..40] + "..." : text)}'";
        return "a value of another kind";
    }
}
