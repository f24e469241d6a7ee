/*
 * Run starts an executable, collects both of its output streams and returns them with the exit
 * code, which it leaves to the caller to judge. Self and RepositoryRoot help callers find what to
 * start. Results come back either in the captured output or in the log under the data folder the
 * caller passed, where LogLine finds them; Figures and LaunchRegex then turn such a line into
 * numbers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarvo.Bench.Report;

/// <summary>Starting the game and the bare program as processes of their own, and reading what they report.</summary>
internal static partial class Child
{
    public sealed record Exit(int Code, string Output, string Errors);

    public static Exit Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {file}");
        // Both reads begin before the wait. A child that fills a pipe nobody drains would block,
        // and the wait would then last until the limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // The whole tree goes, so that nothing the child started keeps running beside later
            // measurements.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(file)} {string.Join(' ', info.ArgumentList)} ran longer than {limit.TotalSeconds:F0} s");
        }
        process.WaitForExit();
        // Result blocks until each stream has ended, so the text is complete.
        return new Exit(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>This bench program, to start again with other arguments.</summary>
    public static (string File, string[] Prefix) Self()
    {
        // Under the dotnet host the process path is the host itself, so this assembly has to be
        // its first argument; a program's own executable needs no prefix.
        var path = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(path) == "dotnet"
            ? (path, [typeof(Child).Assembly.Location])
            : (path, []);
    }

    /// <summary>The repository: the folder above this program that holds Zarvo.slnx.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zarvo.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Zarvo.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The last line of the log in <paramref name="dataDir"/> that contains <paramref name="marker"/>.</summary>
    public static string? LogLine(string dataDir, string marker)
    {
        var path = Path.Combine(dataDir, "zarvo.log");
        if (!File.Exists(path)) return null;
        // Null stands for a missing log as well as for a log without the marker.
        return File.ReadLines(path).LastOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
    }

    /// <summary>The key=value figures of a "Frame stats:" line.</summary>
    public static Dictionary<string, double> Figures(string line)
    {
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (Match m in FigureRegex().Matches(line))
        {
            // "frames=3000 p99Us=412.5" gives two entries. A repeated key keeps its last value,
            // and the invariant culture reads the point as a decimal point on any machine.
            figures[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        return figures;
    }

    [GeneratedRegex(@"(\w+)=([0-9.]+)")]
    private static partial Regex FigureRegex();

    [GeneratedRegex(@"Launch: first frame complete after (\d+) ms")]
    public static partial Regex LaunchRegex();
}
