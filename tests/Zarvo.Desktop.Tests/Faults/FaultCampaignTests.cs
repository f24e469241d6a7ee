/*
 * Runs the real game as separate processes to see whether its data files survive sudden kills and
 * random damage. One test kills the game again and again on one folder, checks the files after
 * each kill, then compares the ids in the hit log, in the outbox and at a loopback collector. The
 * other plays once to get a good folder, draws its damage cases up front and starts the game on
 * damaged copies, up to four at a time. Both take their number of rounds from environment
 * variables and write totals to the test output.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Web;
using Xunit.Abstractions;
using Zarvo.Engine;
using Zarvo.Testing;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// The game killed outright at random moments over and over on one data folder, and started on copies of a data
/// folder whose files were spoilt at random. A few rounds here; ZARVO_FAULT_KILLS and ZARVO_FAULT_MUTATIONS ask for
/// a long run. The counts go to the test output.
/// </summary>
public sealed class FaultCampaignTests(ITestOutputHelper output)
{
    /// <summary>
    /// Only plain digits above zero count. Unset, "0", "-5", " 8" or a number too large for an int
    /// falls back to the ordinary count.
    /// </summary>
    private static int Rounds(string variable, int ordinary) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ordinary;

    [Fact]
    public void Kills_at_random_moments_never_damage_the_store_lose_a_hit_or_send_one_under_two_ids()
    {
        var rounds = Rounds("ZARVO_FAULT_KILLS", 8);
        // The fixed seed repeats the waits from run to run, but where a kill lands still depends
        // on the machine's speed.
        var random = new Random(21);
        using var collector = new LoopbackServer(_ => LoopbackServer.Reply.Head("204 No Content"));
        using var temp = new TempFolder();
        var survived = 0;
        for (var round = 0; round < rounds; round++)
        {
            // The restless bot loses the focus now and then, and each loss hands hits over to be written and sent.
            using (var game = new Hosting.RunningGame(temp.Path, "--headless", "--soak", "--frames", "100000000",
                "--seed", round.ToString(CultureInfo.InvariantCulture), "--time-server", LoopbackServer.RefusingUrl(),
                "--analytics-url", collector.Url))
            {
                Thread.Sleep(random.Next(200, 2500));
                // SIGKILL: no quit, no chance to finish a write.
                game.Kill();
            }

            // The sink has to exist before the store is opened, since what it catches is the
            // verdict on the file. Only errors that name this folder count.
            using var log = new CapturingLogSink();
            var store = PreferencesStore.Open(temp["prefs.txt"]);
            Assert.True(!log.Errors.Any(e => e.Contains(temp.Path)), $"round {round}: {string.Join("; ", log.Errors)}");
            Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
            // A half-written line makes Parse throw, which fails the round.
            Assert.All(Lines(temp["analytics-outbox.jsonl"]), l => JsonDocument.Parse(l).Dispose());
            survived++;
        }

        // A last launch that quits on its own sends what the kills left waiting.
        var last = GameRun.Start(temp.Path, "--headless", "--frames", "120", "--time-server", LoopbackServer.RefusingUrl(), "--analytics-url", collector.Url);
        last.AssertOk();

        // A hit is lost when it was logged but neither waits nor arrived. With a, b and c logged,
        // c waiting and a received twice, lost is 1 (b) and repeats is 1. Repeats are only
        // reported, while a second log line with the same id fails the test.
        var logged = Lines(temp["analytics.jsonl"]).Select(Id).ToList();
        var waiting = Lines(temp["analytics-outbox.jsonl"]).Select(Id).ToHashSet();
        var received = collector.Requests.Where(r => r.Method == "POST").SelectMany(ReceivedIds).ToList();
        var lost = logged.Count(id => !waiting.Contains(id) && !received.Contains(id));
        var duplicates = logged.Count - logged.Distinct().Count();
        var repeats = received.Count - received.Distinct().Count();
        output.WriteLine($"kills survived: {survived} of {rounds}; hits logged {logged.Count}, received {received.Count} " +
            $"({repeats} repeats of an id, dropped by it), waiting {waiting.Count}; duplicates {duplicates}; lost {lost}");
        Assert.Equal(rounds, survived);
        // With nothing logged, the two zero checks below would pass without proving anything.
        Assert.NotEmpty(logged);
        Assert.Equal(0, duplicates);
        Assert.Equal(0, lost);
    }

    private static readonly string[] _files = ["prefs.txt", "prefs.txt.bak", "analytics-client.json", "analytics-outbox.jsonl", "analytics.jsonl"];

    /// <summary>
    /// Mutate switches on these names. One without a case of its own, as "empty" is, ends in the
    /// default branch and leaves an empty file.
    /// </summary>
    private static readonly string[] _mutations =
        ["flip a byte", "cut at random", "insert noise", "repeat a line", "named pipe", "link to /dev/zero", "1.5 GB sparse file", "empty"];

    [Fact]
    public void Every_start_on_files_spoilt_at_random_plays_and_quits_cleanly()
    {
        var count = Rounds("ZARVO_FAULT_MUTATIONS", 10);
        using var source = new TempFolder();
        GameRun.Play(source.Path, 600, "--analytics-url", LoopbackServer.RefusingUrl()).AssertOk();
        GameRun.Start(source.Path, "--headless", "--frames", "30", "--time-server", LoopbackServer.RefusingUrl(), "--analytics-url", LoopbackServer.RefusingUrl()).AssertOk();
        // Mutate reads the file before spoiling it, so a missing one would throw there.
        Assert.All(_files, f => Assert.True(File.Exists(source[f]), f));

        var random = new Random(2121);
        // Drawn before the parallel loop because a shared Random is not thread-safe. Each case
        // carries its own seed, so case 3 spoils the same way whatever order the threads run in.
        var cases = Enumerable.Range(0, count).Select(i => (Index: i, File: _files[random.Next(_files.Length)], Mutation: _mutations[random.Next(_mutations.Length)], Seed: random.Next())).ToList();
        var failures = new List<string>();
        var started = 0;
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            using var copy = new TempFolder();
            DataFiles.Copy(source.Path, copy.Path);
            Mutate(copy[c.File], c.Mutation, new Random(c.Seed));
            var run = GameRun.Start(copy.Path, "--headless", "--frames", "120", "--summary", "--time-server", LoopbackServer.RefusingUrl());
            // Guards the started counter as well as the list. Failures are gathered, not asserted
            // here, so one report shows them all.
            lock (failures)
            {
                if (run.ExitCode != 0 || run.Summary is null || run.Result.Error.Contains("Unhandled exception"))
                    failures.Add($"{c.Mutation} on {c.File}: {run.Story}");
                else
                    started++;
            }
        });
        output.WriteLine($"mutated files started: {started} of {count}");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    private static void Mutate(string path, string mutation, Random random)
    {
        var bytes = File.ReadAllBytes(path);
        // The path must be free before a pipe, link or sparse file is made there, so the bytes are
        // read first and every branch creates the file anew.
        File.Delete(path);
        switch (mutation)
        {
            // Flips a single bit: 0x41 with bit 1 becomes 0x43. An empty file has no byte to pick
            // and goes to the default branch, which puts it back empty.
            case "flip a byte" when bytes.Length > 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
            case "cut at random":
                // The length kept runs from 0 to the whole file, so a cut may empty it or change
                // nothing.
                File.WriteAllBytes(path, bytes[..random.Next(bytes.Length + 1)]);
                break;
            case "insert noise":
                // May equal the length, which appends the noise.
                var at = random.Next(bytes.Length + 1);
                var noise = new byte[random.Next(1, 64)];
                random.NextBytes(noise);
                File.WriteAllBytes(path, [.. bytes[..at], .. noise, .. bytes[at..]]);
                break;
            case "repeat a line":
                // A final newline yields an empty last item, so "a\nb\n" has three: repeating the
                // first gives "a\na\nb\n", repeating the last only adds a newline.
                var lines = Encoding.UTF8.GetString(bytes).Split('\n').ToList();
                var line = random.Next(lines.Count);
                lines.Insert(line, lines[line]);
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case SpecialFiles.NamedPipe or SpecialFiles.LinkToDevZero:
                SpecialFiles.Make(mutation, path);
                break;
            case "1.5 GB sparse file":
                SpecialFiles.Make("1536 MB file", path);
                break;
            default:
                File.WriteAllBytes(path, []);
                break;
        }
    }

    /// <summary>
    /// A missing file counts as no lines, as a kill may come before it is first written.
    /// </summary>
    private static List<string> Lines(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Where(l => l.Trim().Length > 0)] : [];

    private static string Id(string line)
    {
        using var hit = JsonDocument.Parse(line);
        return hit.RootElement.GetProperty("id").GetString()!;
    }

    private static IEnumerable<string> ReceivedIds(LoopbackServer.Request request)
    {
        using var body = JsonDocument.Parse(request.Body);
        // Built in full before returning, because the document is disposed on exit and a lazy
        // query would read it too late. An entry such as "?v=1&hit_id=abc" gives "abc", and one
        // without the key gives an empty string.
        return [.. body.RootElement.GetProperty("requests").EnumerateArray()
            .Select(q => HttpUtility.ParseQueryString(q.GetString()!.TrimStart('?'))["hit_id"] ?? "")];
    }
}
