/*
 * Converts float samples to 16-bit PCM and appends them to a file behind a 44-byte header.
 * Creating the output writes that header with a data size of zero, each write appends samples and
 * adds to the byte count, and disposal rewrites the header from the final count. Without disposal
 * the header still claims there is no data.
 */
using System.Buffers.Binary;
using Zarvo.Engine;

namespace Zarvo.Desktop.Audio;

/// <summary>
/// Writes the mixer's output to a 16-bit stereo 48 kHz WAV file as it comes; the header's sizes are filled in
/// when it is closed. Each write converts into one buffer made up front, so a frame allocates nothing.
/// </summary>
internal sealed class WavFileOutput : IAudioOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    /// <summary>
    /// Holds a tenth of a second; a longer block replaces it with a larger buffer, which is then
    /// kept.
    /// </summary>
    private byte[] _bytes = new byte[AudioMixer.SampleRate / 10 * AudioMixer.Channels * 2];
    private long _dataBytes;

    private WavFileOutput(FileStream file)
    {
        _file = file;
        WriteHeader();
    }

    public string Path => _file.Name;

    /// <summary>Opens (or replaces) the file; null and <paramref name="problem"/> when it cannot be written.</summary>
    public static WavFileOutput? Create(string path, out string? problem)
    {
        try
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            problem = null;
            return new WavFileOutput(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--audio-out: cannot write '{path}': {ex.Message}";
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        var need = interleavedStereo.Length * 2;
        if (_bytes.Length < need) _bytes = new byte[need];
        for (var i = 0; i < interleavedStereo.Length; i++)
        {
            // Clamping comes before the cast because a short cannot hold louder input: 1.5 scales
            // to about 49150 and is written as 32767.
            var s = (short)Math.Clamp(MathF.Round(interleavedStereo[i] * 32767f), -32767f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), s);
        }
        // Only the converted bytes go out; the rest of the buffer may hold an earlier, longer
        // block.
        _file.Write(_bytes, 0, need);
        _dataBytes += need;
    }

    public void Dispose()
    {
        _file.Flush();
        // Back to the start, so that the header overwrites the first one and the samples after it
        // stay.
        _file.Position = 0;
        WriteHeader();
        _file.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // Capped so that adding 36 below cannot wrap past 32 bits; beyond about 4 GB the header
        // states the cap, not the true size.
        var data = (uint)Math.Min(_dataBytes, uint.MaxValue - 64);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioMixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * AudioMixer.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], AudioMixer.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Write(h);
    }
}
