using Zarvo.Engine;
using Zarvo.Game.Settings;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>The real executable reads the settings kept in its data folder before anything plays, and the mix follows them.</summary>
public sealed class StoredSettingsProcessTests
{
    // The loudest sample of the run's sound, over the whole file (16-bit samples after the 44-byte header).
    private static int Peak(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        var peak = 0;
        for (var i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return peak;
    }

    private static int PlayAndListen(Action<PreferencesStore> settings)
    {
        using var temp = new TempFolder();
        var prefs = PreferencesStore.Open(temp["prefs.txt"]);
        settings(prefs);
        prefs.Save();
        var run = ZarvoProcess.Run(["--headless", "--autoplay", "--seed", "5", "--frames", "1800", "--audio-out", temp["run.wav"], "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        return Peak(temp["run.wav"]);
    }

    [Fact]
    public void Kept_volumes_and_mute_reach_the_mix_from_the_first_frame()
    {
        var full = PlayAndListen(_ => { });
        var half = PlayAndListen(p =>
        {
            p.SetFloat(SettingsKeys.EffectsVolume, 0.5f);
            p.SetFloat(SettingsKeys.MusicVolume, 0.5f);
        });
        var muted = PlayAndListen(p => p.SetBool(SettingsKeys.Muted, true));

        Assert.True(full > 1000, $"the run made no sound to compare with (peak {full})");
        Assert.InRange(half, full / 4, full * 3 / 4);
        Assert.Equal(0, muted);
    }
}
