using System.Buffers.Binary;
using Zarvo.Desktop.Audio;

namespace Zarvo.Desktop.Tests.Audio;

public sealed class AudioOutTests
{
    [Fact]
    public void A_headless_run_writes_exactly_its_frames_of_sound_and_a_path_it_cannot_write_is_one_error()
    {
        using var temp = new TempFolder();
        var wav = temp["run.wav"];
        var run = ZarvoProcess.Run(["--headless", "--autoplay", "--seed", "7", "--frames", "300", "--data-dir", temp["data"], "--audio-out", wav]);
        Assert.Equal(0, run.ExitCode);
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(48000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        var dataBytes = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(300u * 800 * 4, dataBytes);
        Assert.Equal(44 + dataBytes, (uint)bytes.Length);
        // Not silence: the home screen's music and the first hops.
        var loudest = 0;
        for (var i = 44; i < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))));
        Assert.InRange(loudest, 1000, 32766);

        var bad = ZarvoProcess.Run(["--headless", "--frames", "5", "--data-dir", temp["data"], "--audio-out", temp["no such folder/run.wav"]]);
        Assert.Equal(1, bad.ExitCode);
        Assert.Single(bad.Error.Split('\n'), l => l.Contains("--audio-out: cannot write"));
    }

    [Fact]
    public void The_device_ring_waits_for_its_preroll_bounds_its_delay_and_counts_gaps()
    {
        var ring = new AudioRing(capacityFrames: 100, prerollFrames: 40);
        var chunk = Enumerable.Range(0, 60).Select(i => (float)i).ToArray();
        var out20 = new float[40];

        // Less than the preroll: the device hears silence and waits.
        ring.Write(chunk.AsSpan(0, 30 * 2));
        ring.Read(out20);
        Assert.All(out20, s => Assert.Equal(0f, s));
        Assert.Equal(30, ring.Queued);

        // Enough: it plays in order.
        ring.Write(chunk.AsSpan(0, 30 * 2));
        ring.Read(out20);
        Assert.Equal(chunk.AsSpan(0, 40).ToArray(), out20);

        // Over the capacity the newest is dropped, so the delay stays bounded.
        for (var i = 0; i < 5; i++) ring.Write(chunk);
        Assert.Equal(100, ring.Queued);
        Assert.True(ring.Dropped > 0);

        // Run dry: the gap is counted and the ring waits for its preroll again.
        var big = new float[2 * 120];
        ring.Read(big);
        Assert.Equal(20, ring.Underruns);
        ring.Write(chunk.AsSpan(0, 10 * 2));
        ring.Read(out20);
        Assert.All(out20, s => Assert.Equal(0f, s));
    }
}
