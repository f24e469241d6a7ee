/*
 * Carries the builder's results to its caller as one object; required, init-only members mean none
 * can be left out or reassigned later.
 */
using Zarvo.Game.Analytics;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Authoring;

/// <summary>The live objects of the game's data core, as <see cref="DataCoreBuilder"/> made them.</summary>
public sealed class DataCore
{
    /// <summary>
    /// Its Balls fill Database.content and its FirstBall becomes Profile.firstBall.
    /// </summary>
    public required BallCatalogue Catalogue { get; init; }

    public required ContentKeyChain KeyChain { get; init; }

    public required ContentDatabase Database { get; init; }

    public required AbTest AbTest { get; init; }

    public required StatisticsManager Statistics { get; init; }

    /// <summary>
    /// Sits on a child object of Statistics and is already in its Providers.
    /// </summary>
    public required AnalyticsStatisticsProvider Analytics { get; init; }

    public required PlayerProfile Profile { get; init; }

    public required FirstSession FirstSession { get; init; }

    public required LaunchTime LaunchTime { get; init; }
}
