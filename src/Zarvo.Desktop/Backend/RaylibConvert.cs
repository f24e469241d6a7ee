/*
 * Turns engine colours into raylib's byte colours, one channel at a time.
 */
using Zarvo.Engine;
using RlColor = Raylib_cs.Color;

namespace Zarvo.Desktop.Backend;

/// <summary>Conversions between the engine's types and raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// 0.5 gives 127.5, rounded to even as 128; 1.2 gives 306, clamped to 255 before the cast.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
