namespace Zarvo.Engine;

/// <summary>The clocks of <see cref="Time"/> between two frames; seconds, as <see cref="Time"/> keeps them.</summary>
public readonly record struct TimeState(float TimeScale, double Time, double FixedTime, float UnscaledTime, double RealTime, int FrameCount);
