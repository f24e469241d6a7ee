/*
 * Checks how the static StatisticsManager calls fan out to the registered providers. StartManager
 * builds a manager with one ListProvider for each given name, all writing into one shared list, so
 * the list shows both who was reached and in which order. LogOneOfEach then makes one call of each
 * kind, which is why the tests count in threes.
 */
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Analytics;

public sealed class StatisticsManagerTests : LaunchTestBase
{
    /// <summary>Writes every call it gets into a shared list, under its own name.</summary>
    private sealed class ListProvider : StatisticsProvider
    {
        /// <summary>
        /// StartManager replaces this list with the shared one, so entries from different providers
        /// keep their relative order.
        /// </summary>
        public List<string> calls = [];
        public string label = "";
        public bool fails;

        public override void LogEvent(StatisticsAction action, StatisticsCategory category, string eventLabel, long value) =>
            Add($"event {action} {category} {eventLabel} {value}");

        public override void LogTiming(StatisticsTimingCategory category, StatisticsTimingName timingName, long timingInterval, string timingLabel) =>
            Add($"timing {category} {timingName} {timingInterval} {timingLabel}");

        public override void LogScreen(string screenName) => Add("screen " + screenName);

        private void Add(string call)
        {
            // Throws before adding, so a failing provider leaves no entry in the shared list and
            // shows up only in the error log.
            if (fails) throw new InvalidOperationException("provider down");
            calls.Add(label + ": " + call);
        }
    }

    private (StatisticsManager Manager, List<string> Calls) StartManager(bool sendFromEditor, params string[] providers)
    {
        var scene = BeginRun();
        var calls = new List<string>();
        StatisticsManager manager;
        // The flag, the labels and the provider list are all filled in before the load scope
        // closes, so the manager is complete when the scene has finished loading.
        using (scene.BeginLoad())
        {
            manager = new GameObject("StatisticsManager").AddComponent<StatisticsManager>();
            manager.SendStatisticsFromEditor = sendFromEditor;
            foreach (var name in providers)
            {
                var provider = new GameObject(name, manager.Transform).AddComponent<ListProvider>();
                provider.calls = calls;
                provider.label = name;
                // The name "failing" is what switches a provider to throwing; any other name gives
                // a working one.
                provider.fails = name == "failing";
                manager.Providers.Add(provider);
            }
        }
        return (manager, calls);
    }

    private static void LogOneOfEach()
    {
        StatisticsManager.LogEvent(StatisticsAction.RateUsPressed, StatisticsCategory.Social, "", 0);
        StatisticsManager.LogTiming(StatisticsTimingCategory.Debug, StatisticsTimingName.Dummy, 40, "boot");
        StatisticsManager.LogScreen("HomeScreen");
    }

    [Fact]
    public void Every_call_reaches_every_provider_in_list_order_and_one_failing_provider_stops_nothing()
    {
        var (_, calls) = StartManager(false, "first", "failing", "second");

        LogOneOfEach();

        Assert.Equal(
        [
            "first: event RateUsPressed Social  0", "second: event RateUsPressed Social  0",
            "first: timing Debug Dummy 40 boot", "second: timing Debug Dummy 40 boot",
            "first: screen HomeScreen", "second: screen HomeScreen",
        ], calls);
        // One error for each of the three calls: a provider that has failed once is still asked
        // the next time. The message carries the type name, not the label.
        Assert.Equal(3, Log.Errors.Count(e => e.Contains("ListProvider failed: provider down", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Inside_the_editor_nothing_is_sent_unless_asked_for(bool editor, bool sendFromEditor, bool sent)
    {
        Application.IsEditor = editor;
        var (_, calls) = StartManager(sendFromEditor, "only");

        LogOneOfEach();

        // Either all three calls arrive or none does; the flag matters only inside the editor.
        Assert.Equal(sent ? 3 : 0, calls.Count);
    }

    /// <summary>
    /// Covers two ways of having nobody to send to: first the manager's object is inactive, then it
    /// is active again but its only provider has been destroyed. Neither batch may throw or leave
    /// an entry.
    /// </summary>
    [Fact]
    public void Calls_without_a_registered_manager_are_dropped()
    {
        var (manager, calls) = StartManager(false, "only");
        manager.GameObject.SetActive(false);

        LogOneOfEach();
        manager.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(manager.Providers[0].GameObject);
        LogOneOfEach();

        Assert.Empty(calls);
    }
}
