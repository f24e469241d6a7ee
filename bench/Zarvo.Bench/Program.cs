using BenchmarkDotNet.Running;

namespace Zarvo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zarvo.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
