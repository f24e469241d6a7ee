using Zarvo.Engine;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// The audio device. Without one (a server, CI) raylib carries on with sounds that do nothing, but some of
/// its calls crash on them, so everything audio asks <see cref="IsReady"/> first.
/// </summary>
internal static class RaylibAudio
{
    public static bool IsReady { get; private set; }

    public static void Open()
    {
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady) Log.Warning("No audio device; the game runs silent.");
    }

    public static void Close()
    {
        if (!IsReady) return;
        CloseAudioDevice();
        IsReady = false;
    }
}
