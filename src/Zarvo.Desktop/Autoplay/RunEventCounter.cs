using Zarvo.Game.Analytics;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// A statistics provider beside the analytics one that counts, by action name, the outcomes of rewarded videos
/// (every accepted video request ends in exactly one outcome event) and the spins of the fortune wheel.
/// </summary>
internal sealed class RunEventCounter : StatisticsProvider
{
    private static readonly string[] _outcomeNames =
    [
        nameof(StatisticsAction.RewardedVideoWatched),
        nameof(StatisticsAction.RewardedVideoClosedByUser),
        nameof(StatisticsAction.RewardedVideoNoAds),
        nameof(StatisticsAction.RewardedVideoTechnicalError),
    ];

    [NonSerialized] private readonly int[] _outcomes = new int[_outcomeNames.Length];

    public int Requested
    {
        get
        {
            var sum = 0;
            foreach (var n in _outcomes) sum += n;
            return sum;
        }
    }

    public int Watched => _outcomes[0];

    /// <summary>Free gifts taken: the wheel's free spins.</summary>
    public int GiftsTaken { get; private set; }

    /// <summary>Every spin of the wheel, free or bought with a video.</summary>
    public int WheelSpins { get; private set; }

    /// <summary>Balls won on the wheel.</summary>
    public int FortuneBallsWon { get; private set; }

    /// <summary>Counts per outcome action name, in a fixed order.</summary>
    public IReadOnlyDictionary<string, int> Outcomes
    {
        get
        {
            var map = new Dictionary<string, int>();
            for (var i = 0; i < _outcomeNames.Length; i++) map[_outcomeNames[i]] = _outcomes[i];
            return map;
        }
    }

    public override void LogEvent(StatisticsAction action, StatisticsCategory category, string label, long value)
    {
        var i = action switch
        {
            StatisticsAction.RewardedVideoWatched => 0,
            StatisticsAction.RewardedVideoClosedByUser => 1,
            StatisticsAction.RewardedVideoNoAds => 2,
            StatisticsAction.RewardedVideoTechnicalError => 3,
            _ => -1,
        };
        if (i >= 0) _outcomes[i]++;
        if (action == StatisticsAction.FortuneBallUnlock) FortuneBallsWon++;
        if (action == StatisticsAction.FreeGiftSpin)
        {
            WheelSpins++;
            if (label == "FreeSpin") GiftsTaken++;
        }
    }

    public override void LogTiming(StatisticsTimingCategory category, StatisticsTimingName timingName, long timingInterval, string label)
    {
    }

    public override void LogScreen(string screenName)
    {
    }
}
