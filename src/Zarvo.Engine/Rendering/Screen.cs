namespace Zarvo.Engine;

/// <summary>The size of the window's drawing area in logical pixels; the host updates it every frame.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;

    public static int Height { get; set; } = 960;

    /// <summary>Physical pixels per logical pixel (2 on a high-density display).</summary>
    public static float Scale { get; set; } = 1f;
}
