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
}
