using Zarvo.Desktop.Backend;
using Zarvo.Engine;

namespace Zarvo.Desktop.Hosting;

/// <summary>Runs the scene without a window: nothing is drawn, and every frame lasts exactly 1/60 s of game time.</summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Runs until <paramref name="frames"/> frames have run or the game quits; returns the frames run.
    /// <paramref name="betweenFrames"/> stands in for the window's events, which arrive between frames.
    /// </summary>
    public static int Run(Scene scene, int frames, Action? betweenFrames = null)
    {
        var done = 0;
        while (done < frames && !Application.QuitRequested)
        {
            betweenFrames?.Invoke();
            scene.Tick(FrameTime);
            if (++done == 1) LaunchClock.LogFirstFrame();
        }
        return done;
    }
}
