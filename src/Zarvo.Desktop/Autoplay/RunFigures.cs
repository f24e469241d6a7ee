using System.Text.Json.Serialization;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// The figures of one run, as the summary line prints them (camelCase names). <see cref="LiveObjects"/> (objects in
/// the scene) and <see cref="ManagedHeapBytes"/> (after a full collection) are each [when the first match began,
/// at the end]; the first is null without a match. <see cref="Shakes"/> counts the camera pulses started (none with
/// reduced motion). <see cref="TimeScaleLeaks"/> counts frames on a screen other than
/// the gameplay screen with a time scale other than 1 (a match's slow motion or pause left behind). <see cref="Restless"/> is left out unless the bot was restless.
/// </summary>
internal sealed record RunFigures(
    int Frames,
    int Matches,
    int Scores,
    int BestMatchScore,
    int MaxCombo,
    int Perfects,
    int BuzzerBeaters,
    int TimeOuts,
    int Shakes,
    int Errors,
    int TimeScaleLeaks,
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
    WheelRewards WheelRewards,
    IReadOnlyList<int?> LiveObjects,
    IReadOnlyList<long?> ManagedHeapBytes,
    RestlessCounts? Restless);

/// <summary>What the fortune wheel gave in a run.</summary>
internal sealed record WheelRewards(int Stars, int FortuneBalls);

/// <summary>The summary line's JSON, generated at build time (no reflection: it works compiled ahead of time).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(RunFigures))]
internal sealed partial class RunFiguresJson : JsonSerializerContext;
