using Zarvo.Services.Analytics;

namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>Settings with short waits, so retries happen within a test's bounded waits.</summary>
public static class TestClients
{
    public static readonly DateTimeOffset Now = new(2026, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);

    public static AnalyticsClientSettings Settings(string folder, Uri? collector = null) => new(folder)
    {
        CollectorUrl = collector,
        InitialBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(100),
        RequestTimeout = TimeSpan.FromMilliseconds(300),
    };

    public static AnalyticsClient Create(string folder, Uri? collector = null) =>
        new(Settings(folder, collector), new ManualTimeProvider(Now));

    /// <summary>Logs one event per label, so each hit can be told apart at the far end.</summary>
    public static void LogEvents(this AnalyticsClient client, params string[] labels)
    {
        foreach (var label in labels)
            client.LogEvent("Gameplay", "ReportScore", label, 0);
    }
}
