using System.Diagnostics;

namespace Zarvo.Bench.Report;

/// <summary>Steps of the match's physics through the engine and through a bare Aether world, in alternating blocks.</summary>
internal static class PhysicsSteps
{
    public sealed record Result(Samples.Summary Engine, Samples.Summary Bare, int Bodies, int Fixtures, int Joints, float StepTime)
    {
        public double MedianRatio => Engine.MedianUs / Bare.MedianUs;

        public double MeanRatio => Engine.MeanUs / Bare.MeanUs;
    }

    public static Result Run(MatchRig rig, int blocks, int stepsPerBlock)
    {
        var pair = PhysicsPair.Of(rig.Scene);
        for (var i = 0; i < 300; i++)
        {
            pair.StepEngine();
            pair.StepBare();
        }
        var engine = new Samples(blocks * stepsPerBlock);
        var bare = new Samples(blocks * stepsPerBlock);
        // Blocks in turn, so a slower spell of the machine falls on both sides.
        for (var b = 0; b < blocks; b++)
        {
            for (var i = 0; i < stepsPerBlock; i++)
            {
                var start = Stopwatch.GetTimestamp();
                pair.StepEngine();
                engine.Add(Stopwatch.GetTimestamp() - start);
            }
            for (var i = 0; i < stepsPerBlock; i++)
            {
                var start = Stopwatch.GetTimestamp();
                pair.StepBare();
                bare.Add(Stopwatch.GetTimestamp() - start);
            }
        }
        return new Result(engine.Summarise(), bare.Summarise(), pair.Bodies, pair.Fixtures, pair.Joints, pair.StepTime);
    }
}
