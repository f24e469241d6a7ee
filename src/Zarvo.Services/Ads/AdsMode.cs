namespace Zarvo.Services.Ads;

/// <summary>How the local ad network behaves, for trying each outcome by hand.</summary>
public enum AdsMode
{
    /// <summary>Every ad loads within a second.</summary>
    Always,

    /// <summary>No ad ever loads.</summary>
    Never,

    /// <summary>Ads load, but take 4 s each.</summary>
    Slow,

    /// <summary>Half the loads fail.</summary>
    Flaky,

    /// <summary>A load never reports how it ended.</summary>
    Hang,

    /// <summary>Every report (a load's end, a video's end) arrives twice.</summary>
    Twice,

    /// <summary>Each load and video draws its fate: an ad, a failure, a report hours late, a report twice.</summary>
    Mixed,
}
