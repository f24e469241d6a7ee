/*
 * Provides the platforms a test launch can run on, which differ only in the analytics component
 * they put on the template object. LaunchTestBase takes the recording one by default, and its
 * Analytics property throws when the run uses the other.
 */
using Zarvo.Engine;
using Zarvo.Game.Platform;
using Zarvo.Services.Analytics;

namespace Zarvo.Game.Tests.Profile;

/// <summary>Analytics through the recording stand-in.</summary>
public sealed class RecordingPlatform : IPlatformServices
{
    public GameObject CreateAnalyticsClientTemplate()
    {
        var template = GameObject.CreateTemplate("AnalyticsClient");
        template.AddComponent<RecordingAnalyticsClient>();
        return template;
    }
}

/// <summary>Analytics through the real client component, writing into <see cref="Application.DataPath"/>.</summary>
public sealed class ServicesPlatform : IPlatformServices
{
    public GameObject CreateAnalyticsClientTemplate()
    {
        var template = GameObject.CreateTemplate("AnalyticsClient");
        template.AddComponent<AnalyticsClientComponent>();
        return template;
    }
}
