using Zarvo.Engine;

namespace Zarvo.Testing;

/// <summary>Lets the network catch up with frames that are stepped faster than real time.</summary>
public static class Requests
{
    /// <summary>Generous enough for a loaded machine; a request that outlives it is a hang and fails the test.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Waits until every web request in flight has ended, so the next frame sees each answer: the number of frames a
    /// request takes no longer depends on how fast the machine is.
    /// </summary>
    public static void Settle()
    {
        if (WebRequest.InFlight == 0) return;
        Assert.True(SpinWait.SpinUntil(() => WebRequest.InFlight == 0, Limit),
            $"{WebRequest.InFlight} web request(s) still running after {Limit.TotalSeconds} s");
    }
}
