/*
 * Drives the reset dialog from the home screen's gear and compares the running game with the
 * preferences file and the backup beside it. Tests seed the file before starting the game, open
 * the dialog through OpenReset, then keep or confirm. The cases cover backing out, a full reset
 * followed by a new start, entries the store cannot read, and a reset blocked at one of its file
 * writes. Scenes are disposed in finally blocks, since a failed assertion would otherwise leave
 * one alive.
 */
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;
using Zarvo.Game.Settings;

namespace Zarvo.Game.Tests.Settings;

/// <summary>"Reset progress" on the settings screen of the authored game, over a real preferences file.</summary>
public sealed class ProgressResetTests : SettingsTestBase
{
    // A player some launches in: stars, a best score, a second ball, and a setting of their own.
    private (Scene Scene, string SecondBall) StartPlayedGame()
    {
        // The file has to be seeded before the start, because the game reads it then. The start
        // also counts a session, so tests find 5 where 4 is seeded here.
        Seed(s =>
        {
            s.SetInt(PrefsKey.SessionIndex, 4);
            s.SetInt(PrefsKey.StarsCount, 250);
            s.SetInt(PrefsKey.BestScore, 40);
            s.SetFloat(SettingsKeys.MusicVolume, 0.3f);
        });
        var scene = StartGame();
        var keys = ContentKeyChain.instance!;
        // Takes whichever content is locked first, so no particular ball is assumed; First throws
        // if nothing is locked.
        var second = ContentDatabase.instance!.content.Select(c => c.GetContentId()).First(id => keys.IsContentLocked(id));
        keys.UnlockContent(second);
        // Puts the unlock and the counted session on disk, so that bytes read by a test afterwards
        // already include them.
        PlayerProfile.instance!.Save();
        return (scene, second);
    }

    /// <summary>
    /// Expects the home screen to be showing, and makes both presses with the same device.
    /// </summary>
    private void OpenReset(Scene scene, Device device = Device.Mouse)
    {
        Press(scene, HomeGear(scene), device);
        Press(scene, Dialog(scene).resetButton!, device);
        Assert.True(ResetProgressDialog.IsShown);
    }

    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_confirmation_names_what_is_lost_and_keeping_changes_nothing(Device device)
    {
        var (scene, second) = StartPlayedGame();
        try
        {
            // Taken after StartPlayedGame has saved, so the comparison further down covers just
            // the opening and leaving of the dialog.
            var before = File.ReadAllBytes(PrefsPath);
            OpenReset(scene, device);
            var dialog = Find<ResetProgressDialog>(scene);
            var question = dialog.message!.Text;
            foreach (var lost in new[] { "stars", "balls", "best score" }) Assert.Contains(lost, question, StringComparison.Ordinal);

            // Keeping is where the focus starts, and what back does.
            Back(scene, device, dialog.keepButton);
            Assert.False(ResetProgressDialog.IsShown);
            Assert.True(SettingsDialog.IsShown);
            Assert.False(Application.RestartRequested);
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
            // Backing out must not leave a backup either, since no reset took place.
            Assert.False(File.Exists(PrefsPath + ProgressReset.BackupSuffix));
            Assert.Equal(250, PlayerProfile.StarsCount);
            Assert.False(ContentKeyChain.instance!.IsContentLocked(second));
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>
    /// Follows a reset from the confirming press through teardown to the next start, checking the
    /// backup, the remaining file and the new game in turn.
    /// </summary>
    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Gamepad)]
    public void A_reset_keeps_a_copy_and_the_settings_and_the_next_start_is_a_first_launch(Device device)
    {
        var (scene, second) = StartPlayedGame();
        try
        {
            OpenReset(scene, device);
            Press(scene, Find<ResetProgressDialog>(scene).confirmButton!, device);
            Assert.True(Application.RestartRequested);
            // The frames left before the host tears the scene down, and the teardown itself, save nothing old.
            scene.Frame(1f / 60f);
        }
        finally
        {
            scene.Dispose();
        }

        // Opening the copy through the store shows that it is a readable preferences file in its
        // own right, holding the state from just before the reset.
        var copy = PreferencesStore.Open(PrefsPath + ProgressReset.BackupSuffix);
        Assert.Equal((5, 250, 40, 0.3f), (copy.GetInt(PrefsKey.SessionIndex), copy.GetInt(PrefsKey.StarsCount), copy.GetInt(PrefsKey.BestScore),
            copy.GetFloat(SettingsKeys.MusicVolume)));
        Assert.Contains(second, copy.GetString(PrefsKey.KeyChain), StringComparison.Ordinal);

        var stored = Stored();
        // The keys must be gone altogether; a key stored with the value 0 would fail here.
        foreach (var progress in new[] { PrefsKey.SessionIndex, PrefsKey.StarsCount, PrefsKey.BestScore, PrefsKey.KeyChain, PrefsKey.SelectedBall })
            Assert.False(stored.HasKey(progress), $"{progress} outlived the reset");
        Assert.Equal(0.3f, stored.GetFloat(SettingsKeys.MusicVolume));

        // The request is kept statically on Application, so it would still be set during the
        // second start.
        Application.ClearRestart();
        // The first scene is already disposed, so the variable is reused and the second finally
        // block disposes the new one.
        scene = StartGame();
        try
        {
            // With no stored index, this start counts as session 1, just as 4 became 5 before the
            // reset.
            Assert.Equal((1, 0, 0), (PlayerProfile.SessionIndex, PlayerProfile.StarsCount, PlayerProfile.BestScore));
            Assert.True(ContentKeyChain.instance!.IsContentLocked(second));
            Assert.Single(ContentKeyChain.instance!.UnlockedContent);
            Assert.Equal(0.3f, GameSettings.MusicVolume);
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>
    /// Checks that the backup loses nothing, even entries the store cannot make sense of, and that
    /// of those entries the one named with the "Settings." prefix stays in the live file.
    /// </summary>
    [Fact]
    public void Entries_that_do_not_read_go_into_the_copy_and_only_the_settings_ones_outlive_the_reset()
    {
        Seed(s => s.SetInt(PrefsKey.StarsCount, 250));
        // Both entries claim to be ints but hold words. The file must already exist, so this comes
        // after Seed, and it comes before StartGame so that the game loads the altered file.
        AddUnreadableEntries("\"OldProgress\": {\"type\":\"int\",\"value\":\"lots\"}", "\"Settings.Later\": {\"type\":\"int\",\"value\":\"soon\"}");
        var scene = StartGame();
        try
        {
            // The readable entry still loads, so unreadable neighbours do not make the store give
            // up the whole file.
            Assert.Equal(250, PlayerProfile.StarsCount);
            OpenReset(scene);
            Click(scene, Find<ResetProgressDialog>(scene).confirmButton!);
            Assert.True(Application.RestartRequested);
        }
        finally
        {
            scene.Dispose();
        }
        // Both files are searched as raw text, because the entries in question cannot be read as
        // values through the store.
        var copy = File.ReadAllText(PrefsPath + ProgressReset.BackupSuffix);
        Assert.Contains("\"OldProgress\"", copy, StringComparison.Ordinal);
        Assert.Contains("\"Settings.Later\"", copy, StringComparison.Ordinal);
        var after = File.ReadAllText(PrefsPath);
        Assert.DoesNotContain("OldProgress", after, StringComparison.Ordinal);
        Assert.DoesNotContain(PrefsKey.StarsCount, after, StringComparison.Ordinal);
        Assert.Contains("\"Settings.Later\"", after, StringComparison.Ordinal);
    }

    // Puts entries this build cannot read into the file, sealed again as the store seals it: a header line, the JSON
    // body, and the body's checksum on the last line.
    private void AddUnreadableEntries(params string[] entries)
    {
        // The text ends in a newline, so Split leaves an empty last piece. For "h\n{\n}\nsha256
        // ab\n" the pieces are h, {, }, the checksum line and an empty one, and [1..^2] keeps the
        // two lines of the body.
        var lines = File.ReadAllText(PrefsPath).Split('\n');
        var body = string.Join('\n', lines[1..^2]);
        // The position just after the first brace. The new entries go in there with a comma after
        // the last, so the body must already hold an entry, which the caller's Seed provides.
        var open = body.IndexOf('{', StringComparison.Ordinal) + 1;
        body = body[..open] + "\n  " + string.Join(",\n  ", entries) + "," + body[open..];
        // The sum covers the altered body without the newline that separates it from the checksum
        // line. A sum left over from the old body would no longer match.
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body)));
        File.WriteAllText(PrefsPath, lines[0] + "\n" + body + "\nsha256 " + sum + "\n");
    }

    // Each fault stops the reset at one of its steps, as a kill there would: what is on disk is the old state, whole.
    [Theory]
    [InlineData(ProgressReset.BackupSuffix)]
    [InlineData(ProgressReset.BackupSuffix + ".tmp")]
    [InlineData(".tmp")]
    public void A_reset_that_cannot_finish_keeps_the_old_progress_whole_on_disk_and_in_play(string blockedBeside)
    {
        var (scene, second) = StartPlayedGame();
        try
        {
            // Read before the obstacle is put in place, so the comparison after the failed reset
            // shows whether the live file was touched at all.
            var before = File.ReadAllBytes(PrefsPath);
            // A folder where the step writes a file makes that step fail.
            Directory.CreateDirectory(PrefsPath + blockedBeside);
            OpenReset(scene);
            var dialog = Find<ResetProgressDialog>(scene);
            Click(scene, dialog.confirmButton!);

            Assert.False(Application.RestartRequested);
            Assert.Equal(ResetProgressDialog.Failure, dialog.message!.Text);
            // After a failure the question gives way to the failure text and the confirm button is
            // hidden, so the reset cannot be confirmed again from this dialog.
            Assert.False(dialog.confirmButton!.GameObject.ActiveSelf);
            Assert.NotEmpty(Log.Errors);
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
            // The game plays on with all of it, and a later save writes all of it.
            Directory.Delete(PrefsPath + blockedBeside);
            // Gives the store a new change to write, now that the folder in the way is gone.
            PreferencesStore.Current.SetInt("Other", 1);
            PlayerProfile.instance!.Save();
            var stored = Stored();
            // The same figures a played game starts with: a save after the failed reset has
            // neither zeroed nor dropped them.
            Assert.Equal((5, 250, 40), (stored.GetInt(PrefsKey.SessionIndex), stored.GetInt(PrefsKey.StarsCount), stored.GetInt(PrefsKey.BestScore)));
            Assert.Contains(second, stored.GetString(PrefsKey.KeyChain), StringComparison.Ordinal);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
