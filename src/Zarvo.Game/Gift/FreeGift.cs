using Zarvo.Engine;
using static System.FormattableString;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Gift;

/// <summary>
/// The free gift's waiting periods: 5 minutes after the game first knows the time, then an hour, 4 hours and from
/// then on 8 hours after each gift taken. The moment of the next gift is kept in the preferences as internet-time
/// ticks and measured only against <see cref="TimeFromInternet.CurrentTime"/>, never the device clock.
/// </summary>
public sealed class FreeGift : SingletonBehaviour<FreeGift>
{
    /// <summary>Means "the time left is not known".</summary>
    public const long UnknownTicks = long.MaxValue;

    private int[] _giftPeriodsInMinutes = [5, 60, 240, 480];

    [NonSerialized] private long _ticksToNextGift = UnknownTicks;
    [NonSerialized] private long _shownSeconds = -1;
    [NonSerialized] private string _niceTimeString = "";
    [NonSerialized] private bool _reportedNoPeriods;

    /// <summary>The waiting periods in the order used, in minutes; the last repeats for ever.</summary>
    public int[] GiftPeriodsInMinutes
    {
        get => _giftPeriodsInMinutes;
        set => _giftPeriodsInMinutes = value ?? [];
    }

    /// <summary>Time left until the next gift as of the last frame with a known time; <see cref="UnknownTicks"/> when unknown.</summary>
    public long TicksToNextGift => _ticksToNextGift;

    /// <summary>The gift is due: from the frame the stored moment is reached until <see cref="Consume"/>.</summary>
    public bool IsAvailable => _ticksToNextGift <= 0;

    /// <summary>The internet time has been known at least once since creation or since the last <see cref="Consume"/>.</summary>
    public bool IsTimerValid => _ticksToNextGift != UnknownTicks;

    /// <summary>The time left as "2h 5m", "59m 59s" or "42s"; "0s" when due.</summary>
    public string NiceTimeString
    {
        get
        {
            var ticks = _ticksToNextGift <= 0 ? 0 : _ticksToNextGift;
            // Hours of the day only: whole days are dropped.
            var seconds = ticks / TimeSpan.TicksPerSecond % 86400;
            // The text only changes once a second, so the widget does not make a new one every frame.
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _niceTimeString = Format(seconds);
            }
            return _niceTimeString;
        }
    }

    /// <summary>Ends the current period; the next one starts on the next frame with a known time.</summary>
    public void Consume()
    {
        _ticksToNextGift = UnknownTicks;
        var store = PreferencesStore.Current;
        store.DeleteKey(PrefsKey.NextGiftTimeStamp);
        if (PlayerProfile.instance is { } profile) profile.Save();
        else store.Save();
    }

    protected override void Update()
    {
        if (TimeFromInternet.CurrentTime is not { } now) return;
        var store = PreferencesStore.Current;
        if (TryReadTimeStamp(store, out var next))
        {
            var left = TicksBetween(now.Ticks, next);
            if (left <= LongestPeriodTicks)
            {
                _ticksToNextGift = left;
                return;
            }
            // No period is that long: the moment came from a lying clock or a damaged file. The running period
            // starts again from the time known now, without counting as a gift.
            Log.Warning($"FreeGift: the stored moment of the next gift is {TimeSpan.FromTicks(left).TotalDays:0.#} days ahead, further than the longest waiting period; the period starts again");
            StartPeriod(store, now, advance: false);
            return;
        }
        StartPeriod(store, now, advance: true);
    }

    private long LongestPeriodTicks =>
        _giftPeriodsInMinutes.Length == 0 ? long.MaxValue : Math.Max(0, _giftPeriodsInMinutes.Max()) * TimeSpan.TicksPerMinute;

    // next - now, held at the limits instead of wrapping: a moment stored as long.MinValue is simply past.
    private static long TicksBetween(long now, long next)
    {
        var left = next - now;
        if (((next ^ now) & (next ^ left)) < 0) return next < now ? long.MinValue + 1 : long.MaxValue - 1;
        return left;
    }

    /// <param name="advance">A new period (the next in the list); otherwise the running one is started again.</param>
    private void StartPeriod(PreferencesStore store, DateTime now, bool advance)
    {
        var periods = _giftPeriodsInMinutes;
        if (periods.Length == 0)
        {
            if (!_reportedNoPeriods) Log.Error("FreeGift: no waiting periods are set; no gift is ever given");
            _reportedNoPeriods = true;
            return;
        }
        var stored = StoredValues.ReadCount(PrefsKey.FreeGiftIndex);
        var index = advance ? stored : Math.Max(0, stored - 1);
        var minutes = Math.Max(0, periods[Math.Clamp(index, 0, periods.Length - 1)]);
        var period = minutes * TimeSpan.TicksPerMinute;
        var next = now.Ticks + Math.Min(period, DateTime.MaxValue.Ticks - now.Ticks);
        store.SetLong(PrefsKey.NextGiftTimeStamp, next);
        if (advance) store.SetInt(PrefsKey.FreeGiftIndex, index == int.MaxValue ? index : index + 1);
        _ticksToNextGift = next - now.Ticks;
    }

    private static bool TryReadTimeStamp(PreferencesStore store, out long ticks)
    {
        ticks = 0;
        var key = PrefsKey.NextGiftTimeStamp;
        if (!store.HasKey(key)) return false;
        ticks = store.GetLong(key, long.MinValue);
        if (ticks != long.MinValue || store.GetLong(key, long.MaxValue) != long.MaxValue) return true;
        // Not a whole number of ticks (a hand-edited file, say): a new period replaces it.
        Log.Warning($"Preferences: \"{key}\" does not hold a 64-bit whole number; a new waiting period starts");
        store.DeleteKey(key);
        return false;
    }

    private static string Format(long totalSeconds)
    {
        var hours = totalSeconds / 3600;
        var minutes = totalSeconds / 60 % 60;
        var seconds = totalSeconds % 60;
        if (hours >= 1) return minutes >= 1 ? Invariant($"{hours}h {minutes}m") : Invariant($"{hours}h");
        if (minutes >= 1) return seconds >= 1 ? Invariant($"{minutes}m {seconds}s") : Invariant($"{minutes}m");
        return Invariant($"{seconds}s");
    }
}
