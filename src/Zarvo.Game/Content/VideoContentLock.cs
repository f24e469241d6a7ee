using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Content;

/// <summary>
/// A ball that unlocks after a number of watched rewarded videos. The count is stored after every video under
/// content id + ".VideoCount", so it survives restarts, and the key is deleted when the ball unlocks.
/// </summary>
public class VideoContentLock : ContentLock
{
    /// <summary>Videos needed to unlock.</summary>
    public int price;

    [NonSerialized] private int _videosWatched;
    [NonSerialized] private string _prefsKey = "";

    public int Price => price;

    public int VideosWatched => _videosWatched;

    /// <summary>
    /// Counts one watched video; true when this call unlocked the ball. A ball that is already unlocked counts
    /// nothing and answers false.
    /// </summary>
    public bool AddVideoWatch()
    {
        if (!IsLocked) return false;
        if (_prefsKey.Length == 0) _prefsKey = CountKey;
        var store = PreferencesStore.Current;
        _videosWatched++;
        store.SetInt(_prefsKey, _videosWatched);
        if (_videosWatched < price)
        {
            store.Save();
            return false;
        }

        var id = ContentId;
        StatisticsManager.LogEvent(StatisticsAction.VideoBallUnlock, StatisticsCategory.UnlockContent,
            id + "." + price.ToString(CultureInfo.InvariantCulture), 0);
        store.DeleteKey(_prefsKey);
        // Saves the store, and with it the deleted count.
        ContentKeyChain.Unlock(id);
        return true;
    }

    private string CountKey => ContentId + "." + PrefsKey.VideoCount;

    // The live lock activates while the database clones it; an unlocked ball always shows a full count.
    protected override void OnEnable()
    {
        _prefsKey = CountKey;
        _videosWatched = IsLocked ? StoredValues.ReadCount(_prefsKey) : price;
    }
}
