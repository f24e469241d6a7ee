using System.Diagnostics;

namespace Zarvo.Desktop.Tests.Aot;

/// <summary>
/// The game published as it ships (NativeAOT), once for the tests that use it, into a folder of its own. The
/// publish compiles the whole game ahead of time: a few minutes on a busy machine.
/// </summary>
public sealed class AotBuild : IDisposable
{
    private readonly TempFolder _folder = new();

    public AotBuild()
    {
        var root = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        // The test host's build settings would steer the publish into its own build; it runs as from a shell.
        foreach (var name in start.Environment.Keys.ToList())
        {
            if (name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || name.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                || name is "DOTNET_HOST_PATH" or "MSBuildExtensionsPath" or "MSBuildSDKsPath")
            {
                start.Environment.Remove(name);
            }
        }
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Zarvo.Desktop"), "-c", "Release", "-r", "linux-x64", "-o", _folder.Path })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish of the NativeAOT build took longer than 20 minutes");
        }
        process.WaitForExit();
        PublishOutput = $"exit {process.ExitCode}\n{output.Result}\n{error.Result}";
        ExitCode = process.ExitCode;
        Executable = Path.Combine(_folder.Path, "Zarvo");
    }

    public int ExitCode { get; }

    public string PublishOutput { get; }

    public string Executable { get; }

    public ZarvoProcess.Result Run(IEnumerable<string> args) => ZarvoProcess.RunFile(Executable, args);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zarvo.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Zarvo.slnx not found above " + AppContext.BaseDirectory);
    }

    public void Dispose() => _folder.Dispose();
}
