using BenchmarkDotNet.Attributes;

namespace Zarvo.Bench;

/// <summary>
/// One physics step of a running match through the engine, and the same bodies stepped by a bare Aether world, each
/// for profiling one side. No ratio: each side runs millions of steps in a process of its own, and over that long
/// the two worlds part (a ball rests on one side and flies on the other). The comparison is the report's, which
/// steps both from the same state in blocks (see <see cref="PhysicsPair"/>).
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

    [Benchmark]
    public void BareAether() => _pair.StepBare();

    [Benchmark]
    public void Engine() => _pair.StepEngine();
}
