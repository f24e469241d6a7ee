using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Content;
using Zarvo.Game.Platform;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Creates the data core in the active scene, in the order start-up needs: the key chain before the content
/// database and the profile (live locks and the first launch ask it), the A/B test before the profile (whose first
/// save makes a new random id durable) and before the statistics (the reported version carries the group).
/// Objects wake in creation order when the load scope ends, so every field is set before any Awake runs. Focus
/// call-backs also run in creation order, so the first-session report, made on a focus loss, comes before the
/// analytics provider closes the session and sends what is queued.
/// </summary>
public static class DataCoreBuilder
{
    public static DataCore Build(IPlatformServices platform) => Build(platform, BallCatalogue.Create(), AbTestGroups.Create());

    public static DataCore Build(IPlatformServices platform, BallCatalogue catalogue, AbTest.Entry[] groups)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(groups);
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");

        using (scene.BeginLoad())
        {
            var keyChain = new GameObject("ContentKeyChain").AddComponent<ContentKeyChain>();

            var database = new GameObject("ContentDatabase").AddComponent<ContentDatabase>();
            database.content = [.. catalogue.Balls];

            var abTest = new GameObject("AbTest").AddComponent<AbTest>();
            abTest.test = groups;

            var profile = new GameObject("PlayerProfile").AddComponent<PlayerProfile>();
            profile.firstBall = catalogue.FirstBall;

            var firstSession = new GameObject("FirstSession").AddComponent<FirstSession>();

            var statistics = new GameObject("StatisticsManager").AddComponent<StatisticsManager>();
            var analytics = new GameObject("AnalyticsStatisticsProvider", statistics.Transform).AddComponent<AnalyticsStatisticsProvider>();
            analytics.analyticsClientTemplate = platform.CreateAnalyticsClientTemplate();
            statistics.Providers.Add(analytics);

            var launchTime = new GameObject("LaunchTime").AddComponent<LaunchTime>();

            return new DataCore
            {
                Catalogue = catalogue,
                KeyChain = keyChain,
                Database = database,
                AbTest = abTest,
                Statistics = statistics,
                Analytics = analytics,
                Profile = profile,
                FirstSession = firstSession,
                LaunchTime = launchTime,
            };
        }
    }
}
