using System.Diagnostics;
using Zarvo.Desktop.Backend;
using Zarvo.Engine;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Runs the scene without a window: nothing is drawn, and every frame lasts exactly 1/60 s of game time. Frames run
/// far ahead of real time while a web request takes real time, so each frame first waits for the requests in flight
/// (up to <see cref="RequestWait"/>): an answer then lands in the next frame on a fast machine and a slow one alike,
/// and a headless run's figures do not depend on the machine's speed.
/// </summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The longest a frame waits for web requests; a request that hangs runs into its own time limit.</summary>
    public static readonly TimeSpan RequestWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Runs until <paramref name="frames"/> frames have run or the game quits; returns the frames run.
    /// <paramref name="betweenFrames"/> stands in for the window's events, which arrive between frames;
    /// <paramref name="stats"/>, when given, takes each frame's time (the wait for web requests left out).
    /// </summary>
    public static int Run(Scene scene, int frames, Action? betweenFrames = null, HeadlessFrameStats? stats = null)
    {
        var done = 0;
        while (done < frames && !Application.QuitRequested)
        {
            betweenFrames?.Invoke();
            if (WebRequest.InFlight > 0) SpinWait.SpinUntil(() => WebRequest.InFlight == 0 || Application.QuitRequested, RequestWait);
            var begin = stats is null ? 0 : Stopwatch.GetTimestamp();
            scene.Tick(FrameTime);
            stats?.Add(Stopwatch.GetTimestamp() - begin);
            if (++done == 1) LaunchClock.LogFirstFrame();
        }
        return done;
    }
}
