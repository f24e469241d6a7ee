using System.Text.Json.Nodes;

namespace Zarvo.Desktop.Tests.Aot;

/// <summary>The shipped NativeAOT build plays and draws as the JIT build the other tests run.</summary>
public sealed class AotBuildTests(AotBuild aot) : IClassFixture<AotBuild>
{
    [Fact]
    public void The_native_build_publishes_without_warnings()
    {
        Assert.True(aot.ExitCode == 0, aot.PublishOutput);
        Assert.DoesNotContain("warning", aot.PublishOutput, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(aot.Executable), aot.PublishOutput);
    }

    [Fact]
    public void A_headless_autoplay_run_of_the_native_build_has_the_figures_of_the_jit_build()
    {
        using var temp = new TempFolder();
        string[] args = ["--headless", "--autoplay", "--seed", "7", "--frames", "12000", "--summary"];

        var jit = ZarvoProcess.Run([.. args, "--data-dir", temp["jit"]]);
        var native = aot.Run([.. args, "--data-dir", temp["native"]]);

        Assert.True(jit.ExitCode == 0, jit.Error);
        Assert.True(native.ExitCode == 0, native.Error);
        var expected = Figures(jit.Output);
        var actual = Figures(native.Output);
        // The heap is the runtime's own business: the two runtimes lay it out differently.
        expected.Remove("managedHeapBytes");
        actual.Remove("managedHeapBytes");
        Assert.Equal(expected.ToJsonString(), actual.ToJsonString());
        Assert.True((int)expected["scores"]! > 0, jit.Output);
    }

    [Fact]
    public void A_window_frame_of_the_native_build_looks_as_the_jit_build_draws_it()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display: run the tests under xvfb-run -a.");
        using var temp = new TempFolder();
        // Seeded: a new installation's A/B group, and so its first screen, is drawn from the random stream.
        string[] args = ["--frames", "4", "--screenshot-frame", "2", "--seed", "7"];

        var jit = ZarvoProcess.Run([.. args, "--screenshot", temp["jit.png"], "--data-dir", temp["jit"]]);
        var again = ZarvoProcess.Run([.. args, "--screenshot", temp["again.png"], "--data-dir", temp["again"]]);
        var native = aot.Run([.. args, "--screenshot", temp["native.png"], "--data-dir", temp["native"]]);

        Assert.True(jit.ExitCode == 0, jit.Error);
        Assert.True(again.ExitCode == 0, again.Error);
        Assert.True(native.ExitCode == 0, native.Error);
        var a = PngImage.Load(temp["jit.png"]);
        var b = PngImage.Load(temp["native.png"]);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Both draw the home screen; frame times differ between two launches (the native one starts sooner), so
        // what moves stands a little apart: twice what two JIT launches differ by, or a twentieth of the picture.
        // A picture, text or panel missing from one of them is more than that.
        var launches = Differing(a, PngImage.Load(temp["again.png"]));
        var builds = Differing(a, b);
        Assert.True(builds <= Math.Max(2 * launches, a.Width * a.Height / 20),
            $"{builds} of {a.Width * a.Height} pixels differ between the builds, {launches} between two JIT launches");
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) differing++;
            }
        }
        return differing;
    }

    private static JsonObject Figures(string output)
    {
        var line = output.Split('\n').Last(l => l.StartsWith('{'));
        return JsonNode.Parse(line)!.AsObject();
    }
}
