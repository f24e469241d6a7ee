using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Settings;

/// <summary>
/// Forgets the player's progress (stars, balls, best score and everything else the game learned about the player,
/// so the next start is a first launch) and keeps the settings. In this order, each step whole on disk before the
/// next: the profile saves what it holds; a copy of the whole store is written beside it; the store keeps only the
/// settings and saves. A kill between two steps leaves the old state (plus its copy) or the new one, never a mix;
/// if a step fails, the ones after it do not run and the game goes on with the old state, in memory as on disk.
/// </summary>
public static class ProgressReset
{
    /// <summary>The copy of the preferences made before a reset, beside them.</summary>
    public const string BackupSuffix = ".before-reset";

    /// <summary>Resets the progress in the store; true when the new state is saved. The caller restarts the game.</summary>
    public static bool Run()
    {
        var store = PreferencesStore.Current;
        PlayerProfile.instance?.Save();
        if (store.HasUnsavedChanges)
        {
            Log.Error("Reset progress: the preferences could not be saved first; nothing was reset");
            return false;
        }
        var copy = store.WriteCopy(BackupSuffix);
        if (store.FilePath is not null && copy is null)
        {
            Log.Error("Reset progress: no copy of the preferences could be kept; nothing was reset");
            return false;
        }

        if (!store.SaveKeepingOnly(static key => key.StartsWith(SettingsKeys.Prefix, StringComparison.Ordinal)))
        {
            Log.Error("Reset progress: the reset preferences could not be saved; the old ones stay on disk");
            return false;
        }
        Log.Info(copy is null ? "Progress reset" : $"Progress reset; the old preferences are kept in {copy}");
        return true;
    }
}
