using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvo.Desktop.Audio;
using Zarvo.Engine;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// The audio device and the stream the mixer plays through. The frame loop's mix goes into a ring a few frames
/// deep; raylib's audio thread takes it from there through a call-back, so a slow frame drains the ring instead
/// of starving the device. The ring starts playing at 25 ms queued and never holds more than 50 ms, which bounds
/// the delay we add. Without a device (a server, CI) nothing is opened, one line says so, and the mixer still runs
/// (the game is the same, only silent).
/// </summary>
internal static unsafe class RaylibAudio
{
    public const int RingFrames = AudioMixer.SampleRate / 20;
    public const int PrerollFrames = AudioMixer.SampleRate / 40;

    // raylib rounds this up to the device's period.
    private const int StreamBufferFrames = 512;

    private static AudioStream _stream;
    private static AudioRing? _ring;

    public static bool IsReady { get; private set; }

    /// <summary>The mixer's way to the device; null without one.</summary>
    public static IAudioOutput? Output { get; private set; }

    public static void Open()
    {
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No audio device; the game runs silent.");
            return;
        }
        _ring = new AudioRing(RingFrames, PrerollFrames);
        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        if (!IsAudioStreamValid(_stream))
        {
            Log.Warning("The audio device gave no stream; the game runs silent.");
            _ring = null;
            return;
        }
        SetAudioStreamCallback(_stream, &Fill);
        // raylib's pan law takes each channel down to 0.6875 at the centre: give it back, so the device plays the mix as made.
        SetAudioStreamVolume(_stream, 1f / 0.6875f);
        PlayAudioStream(_stream);
        Output = new RingOutput(_ring);
    }

    public static void Close()
    {
        if (!IsReady) return;
        if (Output is not null)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            Output = null;
        }
        CloseAudioDevice();
        _ring = null;
        IsReady = false;
    }

    // On raylib's audio thread: it must neither allocate nor throw (an exception here ends the process).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        var ring = _ring;
        if (ring is null)
        {
            into.Clear();
            return;
        }
        ring.Read(into);
    }

    private sealed class RingOutput(AudioRing ring) : IAudioOutput
    {
        public void Write(ReadOnlySpan<float> interleavedStereo) => ring.Write(interleavedStereo);
    }
}
