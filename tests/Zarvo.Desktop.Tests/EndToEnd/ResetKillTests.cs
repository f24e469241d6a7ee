using System.Numerics;
using Zarvo.Desktop.Tests.Faults;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Settings;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// A player with progress resets it from the settings in a real window, and the game is killed at moments of the
/// reset: right after the confirm, and frozen the moment each temporary file of its saves appears. The next launch
/// finds the old progress whole or a first launch with the settings kept, never a mix; the copy kept before the
/// reset, where there is one, holds the old progress whole.
/// </summary>
[Collection(Backend.InProcessWindow.Name)]
public sealed partial class ResetKillTests
{
    // Where the buttons are in the 540 by 960 window, from the builders' layout.
    private static readonly PixelRect _gear = Places.In(Places.Window, Vector2.Zero,
        ScreensBuilder.QuitButtonPosition + new Vector2(ScreensBuilder.QuitButtonSize.X + 12f, 0f),
        new Vector2(ScreensBuilder.QuitButtonSize.Y, ScreensBuilder.QuitButtonSize.Y));

    private static readonly PixelRect _settingsCard = Places.In(Places.Window, UiElements.Middle, Vector2.Zero, SettingsBuilder.CardSize);
    private static readonly PixelRect _resetButton = Places.In(_settingsCard, UiElements.Top, new Vector2(0f, -310f - 5 * 70f - 8f), new Vector2(420f, 62f));
    private static readonly PixelRect _resetCard = Places.In(Places.Window, UiElements.Middle, Vector2.Zero, new Vector2(480f, 470f));
    private static readonly PixelRect _confirmButton = Places.In(_resetCard, UiElements.Bottom, new Vector2(0f, 118f), new Vector2(360f, 76f));

    private const float KeptMusicVolume = 0.3f;

    [Fact]
    public void A_kill_at_any_moment_of_a_reset_leaves_the_old_progress_or_the_new_start_whole()
    {
        using var played = new PlayedProfile();
        // What a first launch holds, to tell "first ball only" from a half-kept collection.
        using var fresh = new TempFolder();
        GameRun.Start(fresh.Path, "--headless", "--frames", "30", "--time-server", LoopbackServer.RefusingUrl()).AssertOk();
        var firstLaunch = StoredProfile.Read(fresh["prefs.txt"]);
        Assert.NotEqual(firstLaunch.Progress, played.Main.Progress);

        var outcomes = new List<string>();
        var landedMidSave = false;
        // 0: killed right after the confirm; n: frozen when the n-th temporary file after it appears.
        foreach (var moment in new[] { 0, 1, 2, 3, 4 })
        {
            using var copy = played.Copy();
            var prefs = PreferencesStore.Open(copy["prefs.txt"]);
            prefs.SetFloat(SettingsKeys.MusicVolume, KeptMusicVolume);
            prefs.Save();
            var old = StoredProfile.Read(copy["prefs.txt"]);

            var (sawTemporary, midSave) = ResetAndKill(copy.Path, moment);
            landedMidSave |= midSave;

            var next = GameRun.Start(copy.Path, "--headless", "--frames", "30", "--time-server", LoopbackServer.RefusingUrl());
            next.AssertOk();
            Assert.Empty(Directory.GetFiles(copy.Path, "prefs.txt.damaged-*"));
            var now = StoredProfile.Read(copy["prefs.txt"]);
            var settings = PreferencesStore.Open(copy["prefs.txt"]);
            var where = $"moment {moment} (temporary seen: {sawTemporary}, mid-save: {midSave}): {now}";
            Assert.True(now.Progress == old.Progress || now.Progress == firstLaunch.Progress, $"a mix of old and new: {where}, old {old}, first launch {firstLaunch}");
            Assert.True(Math.Abs(settings.GetFloat(SettingsKeys.MusicVolume) - KeptMusicVolume) < 1e-4f, $"the setting was lost: {where}");
            if (File.Exists(copy["prefs.txt" + ProgressReset.BackupSuffix]))
                Assert.Equal(old.Progress, StoredProfile.Read(copy["prefs.txt" + ProgressReset.BackupSuffix]).Progress);
            else
                Assert.True(now.Progress == old.Progress, $"the progress went with no copy kept: {where}");
            outcomes.Add($"{moment}:{(now.Progress == old.Progress ? "old" : "new")}{(midSave ? " mid-save" : "")}{(sawTemporary ? "" : " (none)")}");
        }
        // The moments span the reset: the earliest keeps the old progress and the latest finds the new start.
        Assert.True(outcomes.Any(o => o.Contains("new", StringComparison.Ordinal)), $"no kill came after the reset was saved: {string.Join(", ", outcomes)}");
        Assert.True(landedMidSave, $"no kill landed in the middle of one of the reset's saves: {string.Join(", ", outcomes)}");
    }

    // Opens the settings, asks for the reset and confirms it; then kills the game at the moment given. Tells whether
    // the awaited temporary file appeared and whether it was still there once the game was frozen (so the kill came
    // in the middle of a save).
    private static (bool Saw, bool MidSave) ResetAndKill(string dataDir, int moment)
    {
        var game = GameWindow.Start(["--data-dir", dataDir, "--seed", "3", "--time-server", LoopbackServer.RefusingUrl()], TimeSpan.FromSeconds(60));
        try
        {
            // While a banner shows, the home screen stands above it and the dialogs in the middle of the space left.
            var lift = Places.PixelsPerUnit * EffectsBuilder.BannerHeight;
            PixelRect Up(PixelRect r, float by) => r with { Top = r.Top - by };
            var banner = PressWhenShown(game, [(Up(_gear, lift), Up(_resetButton, lift / 2f)), (_gear, _resetButton)],
                UiPalette.Coral, "the settings with their reset button");
            var dialogLift = banner == 0 ? lift / 2f : 0f;
            PressWhenShown(game, [(Up(_resetButton, dialogLift), Up(_confirmButton, dialogLift))], UiPalette.Coral, "the reset question with its confirm button");
            var confirm = Up(_confirmButton, dialogLift);

            using var watcher = new FileSystemWatcher(dataDir, "*.tmp");
            using var reached = new ManualResetEventSlim();
            string? last = null;
            var seen = 0;
            watcher.Created += (_, e) =>
            {
                // Only the preferences' saves count. Straight from this thread: a save is a matter of milliseconds.
                if (!e.Name!.StartsWith("prefs.txt", StringComparison.Ordinal) || Interlocked.Increment(ref seen) != moment) return;
                _ = SendSignal(game.ProcessId, SigStop);
                last = e.FullPath;
                reached.Set();
            };
            watcher.EnableRaisingEvents = moment > 0;
            var (x, y) = confirm.Inset(0.2f).Centre;
            game.Click(x, y);
            var saw = moment == 0 || reached.Wait(TimeSpan.FromSeconds(90));
            var midSave = saw && last is not null && File.Exists(last);
            // SIGKILL: no quit notification, no chance to finish a write (a frozen process takes it too).
            watcher.EnableRaisingEvents = false;
            return (saw, midSave);
        }
        finally
        {
            game.Dispose();
        }
    }

    // Presses a button (again, at its other place, if a slow frame missed the press) until the next one shows in its
    // colour; returns which of the places it was.
    private static int PressWhenShown(GameWindow game, (PixelRect Button, PixelRect Next)[] places, Color colour, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        for (var press = 0; ; press++)
        {
            var (button, next) = places[press % places.Length];
            var (x, y) = button.Inset(0.2f).Centre;
            Assert.False(game.HasExited, $"the game ended before {what} showed: {game.Output}");
            game.Click(x, y);
            XwdImage? seen = null;
            for (var look = 0; look < 10; look++)
            {
                seen = game.Capture();
                if (Places.Share(seen, next.Inset(0.2f), colour) > 0.5f) return press % places.Length;
                Thread.Sleep(100);
            }
            if (DateTime.UtcNow < deadline) continue;
            var shot = Path.Combine(Path.GetTempPath(), $"zarvo-reset-kill-{Guid.NewGuid():N}.png");
            seen!.SavePng(shot);
            Assert.Fail($"{what} did not show (the window as it was: {shot}): {game.Output}");
        }
    }

    private const int SigStop = 19;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
