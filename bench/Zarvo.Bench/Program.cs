using BenchmarkDotNet.Running;
using Zarvo.Bench.Report;

namespace Zarvo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zarvo.Bench -- report        (whole-process figures, see bench/README.md)
    // dotnet run -c Release --project bench/Zarvo.Bench -- --filter '*'  (BenchmarkDotNet)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ReportRunner.Command) return ReportRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == StepProbe.Command) return StepProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == BareRaylibProgram.Command) return BareRaylibProgram.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
