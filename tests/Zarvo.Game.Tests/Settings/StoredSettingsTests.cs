/*
 * Checks what GameSettings makes of the preferences it loads, and how its volume setter behaves.
 * The damage test writes good values, spoils one of them, then calls BeginRun and Load and
 * compares seven settings with either their default or their seeded value. The other two tests
 * load without seeding anything. GameSettings is static, so its values outlive a test and Dispose
 * has to reset them.
 */
using Zarvo.Engine;
using Zarvo.Game.Settings;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Settings;

/// <summary>Settings read back from a real preferences file that another build, a person or a fault has written.</summary>
public sealed class StoredSettingsTests : LaunchTestBase
{
    /// <summary>
    /// Pairs the key that must fall back with a write that spoils it: a number out of range, NaN,
    /// or a value of the wrong type. Types are not converted, so the int 1 under Muted counts as
    /// damage and does not read as true.
    /// </summary>
    public static TheoryData<string, Action<PreferencesStore>> Damaged => new()
    {
        { SettingsKeys.EffectsVolume, s => s.SetFloat(SettingsKeys.EffectsVolume, 3.5f) },
        { SettingsKeys.EffectsVolume, s => s.SetFloat(SettingsKeys.EffectsVolume, float.NaN) },
        { SettingsKeys.MusicVolume, s => s.SetFloat(SettingsKeys.MusicVolume, -0.2f) },
        { SettingsKeys.MusicVolume, s => s.SetString(SettingsKeys.MusicVolume, "loud") },
        { SettingsKeys.Muted, s => s.SetInt(SettingsKeys.Muted, 1) },
        { SettingsKeys.FullScreen, s => s.SetString(SettingsKeys.FullScreen, "yes") },
        { SettingsKeys.FrameCap, s => s.SetInt(SettingsKeys.FrameCap, 9) },
        { SettingsKeys.FrameCap, s => s.SetInt(SettingsKeys.FrameCap, -1) },
        { SettingsKeys.FrameCap, s => s.SetFloat(SettingsKeys.FrameCap, 1f) },
        { SettingsKeys.ReducedMotion, s => s.SetFloat(SettingsKeys.ReducedMotion, 1f) },
        { SettingsKeys.ShowFrameRate, s => s.SetLong(SettingsKeys.ShowFrameRate, 1L) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_out_of_range_setting_falls_back_to_its_default_with_a_log_line(string key, Action<PreferencesStore> damage)
    {
        // Every other setting is off its default, and must survive its neighbour's damage.
        Seed(s =>
        {
            s.SetFloat(SettingsKeys.EffectsVolume, 0.3f);
            s.SetFloat(SettingsKeys.MusicVolume, 0.4f);
            s.SetBool(SettingsKeys.Muted, true);
            s.SetBool(SettingsKeys.FullScreen, true);
            s.SetInt(SettingsKeys.FrameCap, (int)FrameCap.Uncapped);
            s.SetBool(SettingsKeys.ReducedMotion, true);
            s.SetBool(SettingsKeys.ShowFrameRate, true);
            // Runs last so that it overwrites the good value under the same key. Run earlier, the
            // seeding would repair the damage and the test would find nothing to fall back from.
            damage(s);
        });
        BeginRun();
        GameSettings.Load();

        var read = new Dictionary<string, object>
        {
            [SettingsKeys.EffectsVolume] = GameSettings.EffectsVolume,
            [SettingsKeys.MusicVolume] = GameSettings.MusicVolume,
            [SettingsKeys.Muted] = GameSettings.Muted,
            [SettingsKeys.FullScreen] = GameSettings.FullScreen,
            [SettingsKeys.FrameCap] = GameSettings.FrameCap,
            [SettingsKeys.ReducedMotion] = GameSettings.ReducedMotion,
            [SettingsKeys.ShowFrameRate] = GameSettings.ShowFrameRate,
        };
        var defaults = new Dictionary<string, object>
        {
            [SettingsKeys.EffectsVolume] = GameSettings.DefaultEffectsVolume,
            [SettingsKeys.MusicVolume] = GameSettings.DefaultMusicVolume,
            [SettingsKeys.Muted] = false,
            [SettingsKeys.FullScreen] = false,
            [SettingsKeys.FrameCap] = FrameCap.VSync,
            [SettingsKeys.ReducedMotion] = false,
            [SettingsKeys.ShowFrameRate] = false,
        };
        var seeded = new Dictionary<string, object>
        {
            [SettingsKeys.EffectsVolume] = 0.3f,
            [SettingsKeys.MusicVolume] = 0.4f,
            [SettingsKeys.Muted] = true,
            [SettingsKeys.FullScreen] = true,
            [SettingsKeys.FrameCap] = FrameCap.Uncapped,
            [SettingsKeys.ReducedMotion] = true,
            [SettingsKeys.ShowFrameRate] = true,
        };
        // With MusicVolume damaged, music must equal its default while effects still reads 0.3.
        // The values are boxed, so a table entry needs the setting's exact type: 0.3f and not 0.3,
        // the enum and not its number.
        foreach (var (name, value) in read) Assert.Equal(name == key ? defaults[name] : seeded[name], value);
        Assert.Contains(Log.Warnings, w => w.Contains(key, StringComparison.Ordinal));
        // One bad value gives one settings warning, so neither its sound neighbours nor a second
        // read may add another.
        Assert.Single(Log.Warnings, w => w.StartsWith("Settings:", StringComparison.Ordinal));
        Assert.Equal(GameSettings.Volumes.Effects, GameSettings.EffectsVolume);
    }

    [Fact]
    public void Settings_never_stored_read_as_their_defaults_without_a_word()
    {
        BeginRun();
        GameSettings.Load();
        // The defaults are written out as literals here, while the damage test takes the volumes
        // from GameSettings. A changed default volume therefore shows up in this test.
        Assert.Equal((1f, 0.7f, false, false, FrameCap.VSync, false, false),
            (GameSettings.EffectsVolume, GameSettings.MusicVolume, GameSettings.Muted, GameSettings.FullScreen, GameSettings.FrameCap,
                GameSettings.ReducedMotion, GameSettings.ShowFrameRate));
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Volumes_stay_between_silence_and_full_and_on_their_steps()
    {
        BeginRun();
        GameSettings.Load();
        // Three steps make 0.3, so ten cover the whole range and the other five push against the
        // limit.
        for (var i = 0; i < 15; i++) GameSettings.EffectsVolume -= GameSettings.VolumeStep;
        Assert.Equal(0f, GameSettings.EffectsVolume);
        for (var i = 0; i < 3; i++) GameSettings.EffectsVolume += GameSettings.VolumeStep;
        // Compared without a tolerance: rounding drift from repeated adding and subtracting must
        // not show in the value.
        Assert.Equal(0.3f, GameSettings.EffectsVolume);
        for (var i = 0; i < 15; i++) GameSettings.EffectsVolume += GameSettings.VolumeStep;
        Assert.Equal(1f, GameSettings.EffectsVolume);
        // Nothing is saved explicitly in this test, so the setter itself has to pass the value on
        // to the store.
        Assert.Equal(1f, Stored().GetFloat(SettingsKeys.EffectsVolume));
    }

    public override void Dispose()
    {
        base.Dispose();
        GameSettings.ResetToDefaults();
    }
}
