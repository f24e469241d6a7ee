/*
 * Checks that SaveInBackground writes the values as they were when it was called, that waiting or
 * saving afterwards lets that write finish, and that a failed write loses nothing. Results are
 * read by opening the path with a new store, because the live one answers from memory.
 */
namespace Zarvo.Engine.Tests;

public sealed class PreferencesBackgroundSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_background_save_writes_the_values_of_its_moment_and_a_later_save_waits_for_it()
    {
        var path = _folder.File("prefs.txt");
        var store = PreferencesStore.Open(path);
        store.SetInt("BestScore", 10);
        store.Save();

        store.SetInt("BestScore", 12);
        store.SaveInBackground();
        // Written after the hand-over: not in that save.
        store.SetInt("StarsCount", 3);
        store.WaitForBackgroundSave();

        Assert.False(store.IsSavingInBackground);
        var saved = PreferencesStore.Open(path);
        Assert.Equal(12, saved.GetInt("BestScore"));
        Assert.False(saved.HasKey("StarsCount"));
        // The same rules as a save: the file it replaced is the backup.
        Assert.Equal(10, PreferencesStore.Open(path + ".bak").GetInt("BestScore"));

        store.SetInt("BestScore", 15);
        store.SaveInBackground();
        // There is no wait between the two saves, so this one has to let the background write end
        // before its own, or both would be at work on the same files.
        store.Save();
        var reopened = PreferencesStore.Open(path);
        Assert.Equal(15, reopened.GetInt("BestScore"));
        Assert.Equal(3, reopened.GetInt("StarsCount"));
    }

    [Fact]
    public void A_failed_background_save_is_logged_and_its_values_are_saved_by_the_next_save()
    {
        // A file where the folder should be: nothing can be written under it.
        var folder = _folder.File("data");
        File.WriteAllText(folder, "not a folder");
        var path = Path.Combine(folder, "prefs.txt");
        var store = PreferencesStore.Open(path);
        using var log = new CapturingLogSink();

        store.SetInt("BestScore", 40);
        store.SaveInBackground();
        store.WaitForBackgroundSave();

        Assert.Contains(log.Errors, e => e.Contains(path));
        Assert.Equal(40, store.GetInt("BestScore"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // No value is set again before this save, so after the failure the store must still count
        // 40 as unsaved.
        store.Save();
        Assert.Equal(40, PreferencesStore.Open(path).GetInt("BestScore"));
    }
}
