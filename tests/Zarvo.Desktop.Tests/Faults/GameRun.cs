using System.Text.Json;
using Zarvo.Engine;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>One run of the real game on a data folder, with its summary line and its log read back.</summary>
public sealed class GameRun
{
    private GameRun(ZarvoProcess.Result result, string dataDir)
    {
        Result = result;
        DataDir = dataDir;
        var line = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (line is not null && line.StartsWith('{')) Summary = JsonDocument.Parse(line).RootElement.Clone();
        var log = Path.Combine(dataDir, "zarvo.log");
        Log = File.Exists(log) ? File.ReadAllText(log) : "";
    }

    public ZarvoProcess.Result Result { get; }

    public string DataDir { get; }

    public JsonElement? Summary { get; }

    /// <summary>The whole log file after the run (every run appends to it).</summary>
    public string Log { get; }

    public int ExitCode => Result.ExitCode;

    /// <summary>What went wrong, for assertion messages.</summary>
    public string Story => $"exit {Result.ExitCode}\n--- stderr\n{Result.Error}\n--- stdout\n{Result.Output}";

    public int Figure(string name)
    {
        Assert.True(Summary is not null, "no summary line:\n" + Story);
        return Summary!.Value.GetProperty(name).GetInt32();
    }

    /// <summary>The summary without the managed heap figures, which differ a little from run to run.</summary>
    public string PlayFigures
    {
        get
        {
            var figures = System.Text.Json.Nodes.JsonNode.Parse(Result.Output)!.AsObject();
            figures.Remove("managedHeapBytes");
            return figures.ToJsonString();
        }
    }

    public int Outcome(string action) => Summary!.Value.GetProperty("videoOutcomes").GetProperty(action).GetInt32();

    public string[] Unlocked => [.. Summary!.Value.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()!)];

    /// <summary>
    /// A headless autoplay run with a summary, seed 7 unless given. The internet time comes from a closed loopback port unless the
    /// extra arguments name servers, so no run reaches out of the machine.
    /// </summary>
    public static GameRun Play(string dataDir, int frames, params string[] extra)
    {
        List<string> args = ["--headless", "--autoplay", "--summary", "--frames", frames.ToString(), "--data-dir", dataDir];
        if (!extra.Contains("--seed")) args.AddRange(["--seed", "7"]);
        if (!extra.Contains("--time-server")) args.AddRange(["--time-server", LoopbackServer.RefusingUrl()]);
        args.AddRange(extra);
        return new GameRun(ZarvoProcess.Run(args), dataDir);
    }

    /// <summary>A run with exactly these arguments after the data folder.</summary>
    public static GameRun Start(string dataDir, params string[] args) =>
        new(ZarvoProcess.Run([.. args, "--data-dir", dataDir]), dataDir);

    public void AssertOk()
    {
        Assert.True(Result.ExitCode == 0, Story);
        Assert.DoesNotContain("Unhandled exception", Result.Error);
    }
}

/// <summary>The profile values kept in a preferences file, read from a copy so the file itself is left alone.</summary>
public sealed record StoredProfile(int Stars, int BestScore, string KeyChain, int SessionIndex, long? NextGift, int GiftIndex)
{
    public static StoredProfile Read(string prefsFile)
    {
        Assert.True(File.Exists(prefsFile), $"no preferences file at {prefsFile}");
        var copyDir = Path.Combine(Path.GetTempPath(), "zarvo-prefs-read-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyDir);
        try
        {
            var copy = Path.Combine(copyDir, "prefs.txt");
            File.Copy(prefsFile, copy);
            using var log = new CapturingLogSink();
            var store = PreferencesStore.Open(copy);
            // Other tests run beside this one and log too: only this copy's lines count.
            var errors = log.Errors.Where(e => e.Contains(copyDir, StringComparison.Ordinal)).ToArray();
            Assert.True(errors.Length == 0, $"{prefsFile} does not read back whole: {string.Join("; ", errors)}");
            return new StoredProfile(
                store.GetInt("StarsCount"),
                store.GetInt("BestScore"),
                store.GetString("KeyChain"),
                store.GetInt("SessionIndex"),
                store.HasKey("NextGiftTimeStamp") ? store.GetLong("NextGiftTimeStamp") : null,
                store.GetInt("FreeGiftIndex"));
        }
        finally
        {
            Directory.Delete(copyDir, recursive: true);
        }
    }

    /// <summary>The profile as the player sees it, without the launch count and the gift timer.</summary>
    public (int, int, string) Progress => (Stars, BestScore, KeyChain);
}

/// <summary>Copies a data folder's files (not its sub-folders).</summary>
public static class DataFiles
{
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Every file's name and bytes, to show that a run changed nothing.</summary>
    public static Dictionary<string, byte[]> Snapshot(string dir, params string[] names) =>
        names.Where(n => File.Exists(Path.Combine(dir, n))).ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(dir, n)));
}
