namespace Zarvo.Services.Ads;

/// <summary>The local ad network's availability, load time and failure rate. Times are seconds of real time.</summary>
public sealed record LocalAdNetworkSettings
{
    /// <summary>How long one ad takes to load.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>The share of loads that bring an ad, from 0 to 1; the others fail.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>How long the second SDK waits after a failed load before it tries again.</summary>
    public double RetrySeconds { get; init; } = 2.0;

    /// <summary>The length of one video.</summary>
    public double VideoSeconds { get; init; } = 15.0;

    /// <summary>The share of reports (a load's end, a video's end) held back by <see cref="StallSeconds"/>.</summary>
    public double StallRate { get; init; }

    /// <summary>How late a held-back report arrives; infinity: never.</summary>
    public double StallSeconds { get; init; } = double.PositiveInfinity;

    /// <summary>The share of reports that arrive twice.</summary>
    public double TwiceRate { get; init; }

    /// <summary>Seeds the draws that decide which loads fail, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The settings of a mode; the default mode lets a player earn rewards.</summary>
    public static LocalAdNetworkSettings For(AdsMode mode) => mode switch
    {
        AdsMode.Never => new LocalAdNetworkSettings { FillRate = 0.0 },
        AdsMode.Slow => new LocalAdNetworkSettings { LoadSeconds = 4.0 },
        AdsMode.Flaky => new LocalAdNetworkSettings { LoadSeconds = 1.5, FillRate = 0.5 },
        AdsMode.Hang => new LocalAdNetworkSettings { StallRate = 1.0 },
        AdsMode.Twice => new LocalAdNetworkSettings { TwiceRate = 1.0 },
        // Late reports come after the game has given up waiting, but within a long session.
        AdsMode.Mixed => new LocalAdNetworkSettings { LoadSeconds = 1.5, FillRate = 0.6, StallRate = 0.1, StallSeconds = 240.0, TwiceRate = 0.15 },
        _ => new LocalAdNetworkSettings(),
    };

    /// <summary>Refuses settings the network cannot run with.</summary>
    public void Validate()
    {
        if (!(LoadSeconds >= 0.0) || double.IsInfinity(LoadSeconds)) throw new ArgumentException($"LoadSeconds must be 0 or more, not {LoadSeconds}");
        if (!(FillRate is >= 0.0 and <= 1.0)) throw new ArgumentException($"FillRate must be from 0 to 1, not {FillRate}");
        if (!(RetrySeconds > 0.0) || double.IsInfinity(RetrySeconds)) throw new ArgumentException($"RetrySeconds must be above 0, not {RetrySeconds}");
        if (!(StallRate is >= 0.0 and <= 1.0)) throw new ArgumentException($"StallRate must be from 0 to 1, not {StallRate}");
        if (!(StallSeconds >= 0.0)) throw new ArgumentException($"StallSeconds must be 0 or more, not {StallSeconds}");
        if (!(TwiceRate is >= 0.0 and <= 1.0)) throw new ArgumentException($"TwiceRate must be from 0 to 1, not {TwiceRate}");
        if (!(VideoSeconds > 0.0) || double.IsInfinity(VideoSeconds)) throw new ArgumentException($"VideoSeconds must be above 0, not {VideoSeconds}");
    }
}
