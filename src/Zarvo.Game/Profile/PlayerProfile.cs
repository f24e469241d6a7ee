using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Profile;

/// <summary>
/// One player's progress between launches: stars, best score, selected ball, the rate flag and the launch count.
/// Loaded at creation, which also counts the launch and gives a new player the first ball. The star balance
/// reaches the store only when the profile saves: on a set of <see cref="SelectedBall"/> or
/// <see cref="RateUsConsumed"/>, a new best score, a focus loss, quitting, or a <see cref="Save"/> from outside.
/// Created after the key chain (the first ball is unlocked through it) and the A/B test (whose new id this
/// creation makes durable).
/// </summary>
public sealed class PlayerProfile : SingletonBehaviour<PlayerProfile>
{
    /// <summary>The ball every player owns from the first launch on, and the selection when none is stored.</summary>
    public BallContent? firstBall;

    [NonSerialized] private bool _rateUsConsumed;
    [NonSerialized] private int _bestScore;
    [NonSerialized] private int _starsCount;
    [NonSerialized] private int _sessionIndex;
    [NonSerialized] private string _selectedBall = "";

    /// <summary>The star balance; setting it writes nothing to the store. 0 without a profile.</summary>
    public static int StarsCount
    {
        get => instance?._starsCount ?? 0;
        set
        {
            if (instance is { } profile) profile._starsCount = value;
        }
    }

    /// <summary>
    /// Adds (or with a negative amount takes) stars, held between 0 and int.MaxValue instead of wrapping; writes
    /// nothing to the store.
    /// </summary>
    public static void AddStars(int amount)
    {
        if (instance is { } profile) profile._starsCount = (int)Math.Clamp((long)profile._starsCount + amount, 0, int.MaxValue);
    }

    /// <summary>Content id of the selected ball; setting it saves the profile. Empty without a profile.</summary>
    public static string SelectedBall
    {
        get => instance?._selectedBall ?? "";
        set
        {
            if (instance is not { } profile) return;
            profile._selectedBall = value ?? "";
            profile.Save();
        }
    }

    /// <summary>The rate request has been used; setting it saves the profile. True without a profile, so nothing asks.</summary>
    public static bool RateUsConsumed
    {
        get => instance?._rateUsConsumed ?? true;
        set
        {
            if (instance is not { } profile) return;
            profile._rateUsConsumed = value;
            profile.Save();
        }
    }

    public static int BestScore => instance?._bestScore ?? 0;

    /// <summary>Launches so far including this one (1 in the first launch); 1 without a profile.</summary>
    public static int SessionIndex => instance?._sessionIndex ?? 1;

    protected override void Awake()
    {
        if (!firstBall.IsAlive()) Log.Error("PlayerProfile: firstBall is not set; a new player owns no ball");
        Load();

        var store = PreferencesStore.Current;
        var launches = StoredValues.ReadCount(PrefsKey.SessionIndex);
        _sessionIndex = launches == int.MaxValue ? launches : launches + 1;
        store.SetInt(PrefsKey.SessionIndex, _sessionIndex);
        store.Save();

        if (_sessionIndex == 1)
        {
            UnlockFirstBall();
            Save();
        }
        else if (firstBall.IsAlive() && firstBall.IsLocked)
        {
            // Only a lost or damaged key chain gets here; the first ball is owned whatever else was lost.
            Log.Warning($"PlayerProfile: the key chain does not hold the first ball '{FirstBallId}'; it is unlocked again");
            UnlockFirstBall();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>
    /// Hands in the score of a finished match: always reported to the statistics; a new best is kept and saved at
    /// once, the disk work on a worker (a quit waits for it). Returns true for a new best; a score equal to the best
    /// is not one and saves nothing.
    /// </summary>
    public bool SubmitScore(int score)
    {
        StatisticsManager.LogEvent(StatisticsAction.ReportScore, StatisticsCategory.Gameplay, _selectedBall, score);
        if (_bestScore >= score) return false;
        _bestScore = score;
        SaveProfile(inBackground: true);
        return true;
    }

    /// <summary>Writes the four profile values and makes the whole store durable. Never writes the launch count.</summary>
    public void Save() => SaveProfile(inBackground: false);

    private void SaveProfile(bool inBackground)
    {
        var store = PreferencesStore.Current;
        store.SetInt(PrefsKey.StarsCount, _starsCount);
        store.SetString(PrefsKey.SelectedBall, _selectedBall);
        store.SetInt(PrefsKey.BestScore, _bestScore);
        store.SetBool(PrefsKey.RateUsConsumed, _rateUsConsumed);
        if (inBackground) store.SaveInBackground();
        else store.Save();
    }

    /// <summary>Reads the profile values again from the store, dropping what changed in memory (after a replay).</summary>
    internal void Reload() => Load();

    private void Load()
    {
        _starsCount = StoredValues.ReadCount(PrefsKey.StarsCount);
        _selectedBall = StoredValues.ReadString(PrefsKey.SelectedBall, FirstBallId);
        _bestScore = StoredValues.ReadCount(PrefsKey.BestScore);
        _rateUsConsumed = StoredValues.ReadBool(PrefsKey.RateUsConsumed, false);

        // A stored id that names no ball would leave the match without a skin; fall back to the first ball.
        if (ContentDatabase.instance is { } database && _selectedBall != FirstBallId
            && database.GetContentById<BallContent>(_selectedBall) is null)
        {
            Log.Warning($"PlayerProfile: the stored selected ball '{_selectedBall}' is not in the catalogue; '{FirstBallId}' is selected instead");
            _selectedBall = FirstBallId;
        }
    }

    private string FirstBallId => firstBall.IsAlive() ? firstBall.GetContentId() : "";

    private void UnlockFirstBall()
    {
        if (firstBall.IsAlive()) ContentKeyChain.Unlock(FirstBallId);
    }
}
