using System.Text.Json;

namespace Zarvo.Desktop.Tests.Replays;

/// <summary>Plays replay files headless in the real executable and reads the outcome it prints.</summary>
public static class ReplayRun
{
    public sealed record Outcome(bool Same, bool Completed, int Score, int MaxCombo, int Perfects, string PathHash, string Recorded);

    public static Outcome Play(string file, string dataDir)
    {
        var run = ZarvoProcess.Run(["--headless", "--replay", file, "--summary", "--data-dir", dataDir], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"{Path.GetFileName(file)}: exit code {run.ExitCode}: {run.Error}");
        using var json = JsonDocument.Parse(run.Output);
        var r = json.RootElement;
        return new Outcome(r.GetProperty("same").GetBoolean(), r.GetProperty("completed").GetBoolean(), r.GetProperty("score").GetInt32(),
            r.GetProperty("maxCombo").GetInt32(), r.GetProperty("perfects").GetInt32(), r.GetProperty("pathHash").GetString()!,
            r.GetProperty("recorded").GetRawText());
    }

    /// <summary>Every match file a run left in its data folder, oldest first.</summary>
    public static string[] Matches(string dataDir) =>
        Directory.GetFiles(Path.Combine(dataDir, "replays"), "match-*.zrp").Order(StringComparer.Ordinal).ToArray();

    /// <summary>Replays every file, a few at a time, and lists each one whose outcome differs from the recorded one.</summary>
    public static List<string> Mismatches(IEnumerable<string> files, string dataDir)
    {
        var bad = new List<string>();
        // One data folder each: a folder takes one game at a time.
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 4 }, file =>
        {
            var o = Play(file, Path.Combine(dataDir, Path.GetFileNameWithoutExtension(file)));
            if (!o.Same || !o.Completed)
            {
                lock (bad) bad.Add($"{Path.GetFileName(file)}: score {o.Score}, path {o.PathHash}; recorded {o.Recorded}");
            }
        });
        return bad;
    }
}
