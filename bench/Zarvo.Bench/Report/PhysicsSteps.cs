using System.Diagnostics;
using System.Numerics;

namespace Zarvo.Bench.Report;

/// <summary>
/// Steps of the match's physics through the engine and through a bare Aether world, in turn. Each block starts
/// from a fresh bare copy of the engine's world as it is then: the two balls fly the same path until their first
/// contacts, after which the game's handlers and rounding let them drift apart, so a block is short enough that
/// both sides keep seeing the same kind of play. After every step (outside the timing) the touching contacts of
/// both are counted; a run in which a ball touched nothing timed an empty field and fails.
/// </summary>
internal static class PhysicsSteps
{
    public sealed record Result(
        Samples.Summary Engine,
        Samples.Summary Bare,
        int Bodies,
        int Fixtures,
        int Joints,
        int ScaledGravityBodies,
        float StepTime,
        double EngineContacts,
        double BareContacts,
        int EngineBallSteps,
        int BareBallSteps,
        float BallsApart,
        float BallHighest,
        float BallLowest,
        int EngineTaps,
        int BareTaps)
    {
        public double MedianRatio => Engine.MedianUs / Bare.MedianUs;

        public double MeanRatio => Engine.MeanUs / Bare.MeanUs;
    }

    /// <summary>Untimed steps after each fresh copy.</summary>
    public const int WarmUpSteps = 60;

    public static Result Run(MatchRig rig, int blocks, int stepsPerBlock)
    {
        var pair = PhysicsPair.Of(rig.Scene);
        var engine = new Samples(blocks * stepsPerBlock);
        var bare = new Samples(blocks * stepsPerBlock);
        long engineContacts = 0, bareContacts = 0;
        int engineBall = 0, bareBall = 0;
        float apart = 0f, highest = float.NegativeInfinity, lowest = float.PositiveInfinity;
        // Blocks in turn, so a slower spell of the machine falls on both sides.
        int engineTaps = 0, bareTaps = 0;
        for (var b = 0; b < blocks; b++)
        {
            pair = PhysicsPair.Of(rig.Scene, pair);
            // Untimed: the bare world's pools grow, both sides' first contacts are made.
            for (var i = 0; i < WarmUpSteps; i++)
            {
                pair.StepEngine();
                pair.StepBare();
            }
            for (var i = 0; i < stepsPerBlock; i++)
            {
                var start = Stopwatch.GetTimestamp();
                pair.StepEngine();
                engine.Add(Stopwatch.GetTimestamp() - start);
                start = Stopwatch.GetTimestamp();
                pair.StepBare();
                bare.Add(Stopwatch.GetTimestamp() - start);
                var touching = pair.TouchingContacts();
                engineContacts += touching.Engine;
                bareContacts += touching.Bare;
                if (touching.EngineBall > 0) engineBall++;
                if (touching.BareBall > 0) bareBall++;
                var (e, r) = pair.Balls;
                apart = MathF.Max(apart, Vector2.Distance(e, r));
                highest = MathF.Max(highest, e.Y);
                lowest = MathF.Min(lowest, e.Y);
            }
            engineTaps += pair.Taps.Engine;
            bareTaps += pair.Taps.Bare;
        }
        var steps = blocks * stepsPerBlock;
        if (engineBall == 0 || bareBall == 0)
        {
            throw new InvalidOperationException(
                $"physics pair: in {steps} steps the engine's ball touched something in {engineBall} and the bare ball in {bareBall}: the run timed an empty field");
        }
        return new Result(engine.Summarise(), bare.Summarise(), pair.Bodies, pair.Fixtures, pair.Joints, pair.ScaledGravityBodies, pair.StepTime,
            (double)engineContacts / steps, (double)bareContacts / steps, engineBall, bareBall, apart, highest, lowest, engineTaps, bareTaps);
    }
}
