using Zarvo.Engine;
using Zarvo.Game.Gift;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Gift;

/// <summary>
/// Runs over a real preferences file with the internet clock pointed at loopback servers. Frames are stepped
/// until the background requests have answered, with a bound on the real wait so a hang fails the test.
/// </summary>
public abstract class GiftTestBase : LaunchTestBase
{
    public const string ServerDate = "Sun, 15 Nov 2026 08:12:31 GMT";
    public static readonly DateTime ServerTime = new(2026, 11, 15, 8, 12, 31, DateTimeKind.Utc);

    protected GiftTestBase() => Network.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

    protected List<DateServer> Servers { get; } = [];

    protected DateServer Serve(Func<int, string?> reply)
    {
        var server = new DateServer(reply);
        Servers.Add(server);
        return server;
    }

    protected DateServer Serve(string? head) => Serve(_ => head);

    /// <summary>The clock on its own object in the current run, asking <paramref name="urls"/> in order.</summary>
    protected static TimeFromInternet AddClock(params string[] urls)
    {
        var clock = new GameObject("TimeFromInternet").AddComponent<TimeFromInternet>();
        clock.servers = urls;
        clock.requestTimeout = 2f;
        clock.connectTimeout = 2f;
        return clock;
    }

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds; returns the frames run. Before each
    /// frame every request in flight is given the real time it needs to end, so each answer (or refusal) lands in the
    /// frame after its request however busy the machine is, and counts of frames and engine seconds are exact.
    /// </summary>
    protected int RunUntil(Func<bool> done, float dt = 1f / 60f, int maxFrames = 100_000)
    {
        var frames = 0;
        while (!done())
        {
            Assert.True(frames < maxFrames, $"the condition did not hold within {maxFrames} frames");
            Requests.Settle();
            Scene.Frame(dt);
            frames++;
        }
        return frames;
    }

    /// <summary>Steps frames until the internet time is known, then one more so every reader has seen it.</summary>
    protected void RunUntilTimeKnown(float dt = 1f / 60f)
    {
        RunUntil(() => TimeFromInternet.CurrentTime is not null, dt);
        Scene.Frame(dt);
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var server in Servers) server.Dispose();
        Network.ReachabilityOverride = null;
        GC.SuppressFinalize(this);
    }
}
