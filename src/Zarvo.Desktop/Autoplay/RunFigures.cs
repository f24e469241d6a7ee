namespace Zarvo.Desktop.Autoplay;

/// <summary>The figures of one run, as the summary line prints them (camelCase names).</summary>
internal sealed record RunFigures(
    int Frames,
    int Matches,
    int Scores,
    int BestMatchScore,
    int MaxCombo,
    int Perfects,
    int BuzzerBeaters,
    int TimeOuts,
    int Errors,
    double SimSeconds,
    int SessionIndex,
    int BestScore,
    int Stars,
    IReadOnlyList<string> Screens,
    int VideosRequested,
    int VideosWatched,
    IReadOnlyDictionary<string, int> VideoOutcomes,
    int Continues,
    IReadOnlyList<string> Unlocked,
    int GiftsTaken,
    int WheelSpins,
    WheelRewards WheelRewards);

/// <summary>What the fortune wheel gave in a run.</summary>
internal sealed record WheelRewards(int Stars, int FortuneBalls);
