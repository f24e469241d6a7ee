namespace Zarvo.Engine;

/// <summary>
/// The clocks of the frame loop. The host drives them by handing each frame's real duration to
/// <see cref="Scene.Frame"/>; nothing here reads the wall clock, so tests feed time by hand.
/// All values are in seconds.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 0.02f;
    private static float _maximumDeltaTime = 1f / 3f;
    private static float _frameDeltaTime;
    private static double _runBeforeFirstFrame;
    private static double _frameTimeSum;

    /// <summary>Scaled time of this frame; inside FixedUpdate and physics call-backs it is the fixed step.</summary>
    public static float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : _frameDeltaTime;

    /// <summary>This frame's time ignoring the time scale (still capped by <see cref="MaximumDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in scaled time. Default 0.02.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Multiplies the frame time; 0 stops fixed steps and every scaled countdown.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The longest frame the loop accepts, so a stall does not run hundreds of physics steps.</summary>
    public static float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Scaled time since start-up, at the beginning of this frame.</summary>
    public static float TimeSinceStart => (float)TimeAsDouble;

    public static double TimeAsDouble { get; private set; }

    /// <summary>Scaled time at the current or last fixed step.</summary>
    public static float FixedTime => (float)FixedTimeAsDouble;

    public static double FixedTimeAsDouble { get; private set; }

    /// <summary>Unscaled time since start-up, at the beginning of this frame.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>
    /// Real time since start-up, at the beginning of this frame: the time the process had run before its first frame
    /// (see <see cref="SetStartupOffset"/>; 0 unless the host says) plus the raw frame times, uncapped.
    /// </summary>
    public static float RealtimeSinceStartup => (float)RealtimeAsDouble;

    public static double RealtimeAsDouble => _runBeforeFirstFrame + _frameTimeSum;

    /// <summary>
    /// How long the process had already run when the frame loop began: loading the runtime, opening a window,
    /// building the scene. A window host sets it once, before the first frame, so real time counts from the
    /// process's start. A headless host leaves it at 0: its real time is its simulated frame time, the same in
    /// every run.
    /// </summary>
    public static void SetStartupOffset(double seconds)
    {
        _runBeforeFirstFrame = double.IsFinite(seconds) && seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds));
    }

    /// <summary>Frames begun since start-up (the first frame is 1).</summary>
    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; private set; }

    /// <summary>The clocks as they stood before the current frame began; see <see cref="Restore"/>.</summary>
    public static TimeState FrameStartState { get; private set; }

    /// <summary>
    /// Puts the clocks back to a state taken from <see cref="FrameStartState"/>, so that the next frame, given the
    /// same length, reads exactly the times it read then. A replay does this at the frame its match began in.
    /// </summary>
    public static void Restore(in TimeState state)
    {
        _timeScale = state.TimeScale;
        TimeAsDouble = state.Time;
        FixedTimeAsDouble = state.FixedTime;
        UnscaledTime = state.UnscaledTime;
        _frameTimeSum = state.RealTime - _runBeforeFirstFrame;
        FrameCount = state.FrameCount;
    }

    internal static void BeginFrame(float rawDeltaTime)
    {
        FrameStartState = new TimeState(_timeScale, TimeAsDouble, FixedTimeAsDouble, UnscaledTime, RealtimeAsDouble, FrameCount);
        if (!float.IsFinite(rawDeltaTime) || rawDeltaTime < 0f) rawDeltaTime = 0f;
        _frameTimeSum += rawDeltaTime;
        var capped = MathF.Min(rawDeltaTime, _maximumDeltaTime);
        UnscaledDeltaTime = capped;
        _frameDeltaTime = capped * _timeScale;
        TimeAsDouble += _frameDeltaTime;
        UnscaledTime += capped;
        FrameCount++;
    }

    internal static void BeginFixedStep()
    {
        InFixedTimeStep = true;
        FixedTimeAsDouble += _fixedDeltaTime;
    }

    internal static void EndFixedStep() => InFixedTimeStep = false;

    /// <summary>Back to start-up values; for tests and a fresh run.</summary>
    public static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
        _maximumDeltaTime = 1f / 3f;
        _frameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeAsDouble = 0;
        FixedTimeAsDouble = 0;
        UnscaledTime = 0f;
        _runBeforeFirstFrame = 0;
        _frameTimeSum = 0;
        FrameCount = 0;
        InFixedTimeStep = false;
        FrameStartState = default;
    }
}
