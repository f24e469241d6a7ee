using BenchmarkDotNet.Attributes;

namespace Zarvo.Bench;

/// <summary>
/// One physics step of a running match through the engine, against the same bodies stepped by a bare Aether world
/// (the baseline): the ratio is the engine's overhead. See <see cref="PhysicsPair"/>.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private MatchRig _rig = null!;
    private PhysicsPair _pair = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = MatchRig.Start();
        _rig.PlayUntilMatch(900);
        _pair = PhysicsPair.Of(_rig.Scene);
        // Past the first contacts and pool growth on both sides.
        for (var i = 0; i < 300; i++)
        {
            _pair.StepEngine();
            _pair.StepBare();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public void BareAether() => _pair.StepBare();

    [Benchmark]
    public void Engine() => _pair.StepEngine();
}
