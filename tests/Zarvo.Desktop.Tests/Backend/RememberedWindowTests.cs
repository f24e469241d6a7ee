/*
 * Starts the game as a separate process on a temporary data folder and checks the window it opens
 * and the place it stores on quitting. A test writes preferences with Keep, runs the game with
 * Play, then compares the screenshot's size and the values read back by Kept. The monitor's size
 * comes from the log of the run, so Monitor can be called only after Play.
 */
using System.Text.RegularExpressions;
using Zarvo.Engine;
using Zarvo.Game.Settings;

namespace Zarvo.Desktop.Tests.Backend;

/// <summary>The real game window under the test display: it opens where it was at the last quit, fitted to the monitor.</summary>
public sealed partial class RememberedWindowTests
{
    /// <summary>
    /// Save has to come before Play, since the game is another process and sees only what is in the
    /// file.
    /// </summary>
    private static void Keep(TempFolder temp, int x, int y, int width, int height, bool fullScreen = false)
    {
        var prefs = PreferencesStore.Open(temp["prefs.txt"]);
        prefs.SetInt(SettingsKeys.WindowX, x);
        prefs.SetInt(SettingsKeys.WindowY, y);
        prefs.SetInt(SettingsKeys.WindowWidth, width);
        prefs.SetInt(SettingsKeys.WindowHeight, height);
        prefs.SetBool(SettingsKeys.FullScreen, fullScreen);
        prefs.Save();
    }

    private static (int X, int Y, int Width, int Height) Kept(TempFolder temp)
    {
        var prefs = PreferencesStore.Open(temp["prefs.txt"]);
        return (prefs.GetInt(SettingsKeys.WindowX), prefs.GetInt(SettingsKeys.WindowY), prefs.GetInt(SettingsKeys.WindowWidth),
            prefs.GetInt(SettingsKeys.WindowHeight));
    }

    /// <summary>
    /// Takes the first monitor entry in the log, so the expected values fit whatever display the
    /// tests run on.
    /// </summary>
    private static (int Width, int Height) Monitor(TempFolder temp)
    {
        var match = MonitorLine().Match(File.ReadAllText(temp["zarvo.log"]));
        Assert.True(match.Success, "the log names no monitor");
        return (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value));
    }

    /// <summary>
    /// The run lasts 20 frames and takes its picture at frame 15, before the quit that stores the
    /// window. A failed run stops the test here with the game's error text, not later at a missing
    /// picture.
    /// </summary>
    private static ZarvoProcess.Result Play(TempFolder temp, params string[] more)
    {
        var run = ZarvoProcess.Run(["--frames", "20", "--screenshot", temp["shot.png"], "--screenshot-frame", "15", "--data-dir", temp.Path, .. more]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        return run;
    }

    [Fact]
    public void The_window_opens_at_the_size_and_place_it_was_quit_at_and_keeps_them_again()
    {
        using var temp = new TempFolder();
        Keep(temp, 100, 50, 600, 800);
        Play(temp);
        Assert.Equal((600, 800), PngImage.ReadSize(temp["shot.png"]));
        Assert.Equal((100, 50, 600, 800), Kept(temp));
    }

    /// <summary>
    /// Keep is not called, so the game finds no stored place. On a monitor of 1920 by 1080 the
    /// expected corner would be (690, 60).
    /// </summary>
    [Fact]
    public void A_first_launch_opens_at_the_start_size_centred_and_keeps_it()
    {
        using var temp = new TempFolder();
        Play(temp);
        var (w, h) = Monitor(temp);
        Assert.Equal((540, 960), PngImage.ReadSize(temp["shot.png"]));
        Assert.Equal(((w - 540) / 2, (h - 960) / 2, 540, 960), Kept(temp));
    }

    [Fact]
    public void A_window_kept_off_screen_opens_centred_and_one_too_big_shrinks_to_the_monitor()
    {
        using var temp = new TempFolder();
        Keep(temp, 9000, -9000, 600, 800);
        Play(temp);
        var (w, h) = Monitor(temp);
        // Only the place is replaced; the stored size of 600 by 800 fits and stays.
        Assert.Equal(((w - 600) / 2, (h - 800) / 2, 600, 800), Kept(temp));

        // The oversized window is derived from the monitor read after the first run, so it is too
        // big on any display.
        Keep(temp, 0, 0, w + 500, h + 500);
        Play(temp);
        Assert.Equal((w, h), PngImage.ReadSize(temp["shot.png"]));
    }

    [Fact]
    public void The_command_line_size_wins_over_the_kept_one()
    {
        using var temp = new TempFolder();
        Keep(temp, 100, 50, 600, 800);
        Play(temp, "--window", "400x700");
        Assert.Equal((400, 700), PngImage.ReadSize(temp["shot.png"]));
        // The command line replaces only the size: the stored place still applies, and the new
        // size is stored on quitting.
        Assert.Equal((100, 50, 400, 700), Kept(temp));
    }

    [Fact]
    public void Full_screen_from_the_settings_covers_the_monitor_and_the_window_place_under_it_is_kept()
    {
        using var temp = new TempFolder();
        Keep(temp, 100, 50, 600, 800, fullScreen: true);
        Play(temp);
        // The picture has the monitor's size while the stored values stay those of the window, so
        // leaving full screen can bring it back.
        Assert.Equal(Monitor(temp), PngImage.ReadSize(temp["shot.png"]));
        Assert.Equal((100, 50, 600, 800), Kept(temp));
        Assert.True(PreferencesStore.Open(temp["prefs.txt"]).GetBool(SettingsKeys.FullScreen));
    }

    /// <summary>
    /// Captures width and height and skips the position, which may be negative: "on the monitors
    /// 0,0 1920x1080" gives 1920 and 1080.
    /// </summary>
    [GeneratedRegex(@"on the monitors -?\d+,-?\d+ (\d+)x(\d+)")]
    private static partial Regex MonitorLine();
}
