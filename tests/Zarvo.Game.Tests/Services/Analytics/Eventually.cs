/*
 * Polls a condition on the calling thread, sleeping 10 ms between checks, and fails the test once
 * more than 15 seconds pass without it holding.
 */
using System.Diagnostics;

namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>Bounded waits for work that another thread finishes.</summary>
public static class Eventually
{
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(15);

    public static void True(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > _limit)
                Assert.Fail($"Gave up waiting for {what}.");
            Thread.Sleep(10);
        }
    }
}
