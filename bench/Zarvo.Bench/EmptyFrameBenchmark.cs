using BenchmarkDotNet.Attributes;
using Zarvo.Engine;

namespace Zarvo.Bench;

/// <summary>
/// One frame of a scene of 500 objects, each with one behaviour that overrides Update: the fixed cost of the
/// frame loop. Steady-state frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmark
{
    private sealed class Ticker : Behaviour
    {
        public int ticks;

        protected override void Update() => ticks++;
    }

    private Scene _scene = null!;

    [Params(500)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Time.Reset();
        _scene = new Scene("Bench");
        using (_scene.BeginLoad())
        {
            for (var i = 0; i < Objects; i++) new GameObject($"Object {i}").AddComponent<Ticker>();
        }
        // Past the first frame's Start calls and list growth.
        for (var i = 0; i < 10; i++) _scene.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame(1f / 60f);
}
