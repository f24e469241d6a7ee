using System.Diagnostics;
using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Bench;

/// <summary>
/// `step-probe`: small runs to look inside the physics step with a profiler, and a fingerprint of the play to check
/// that a change to the step left the simulation as it was, to the bit.
/// <list type="bullet">
/// <item>`step-probe engine N`: N steps of the match's world through the engine (the physics pair's tap rule keeps
/// the ball in play; no bare world is made, so nothing allocates): for `valgrind --tool=callgrind` (the instructions
/// of N2 steps less those of N1 steps are N2 - N1 steps) or `perf record`.</item>
/// <item>`step-probe bare N`: the same for the bare Aether copy made as the match began.</item>
/// <item>`step-probe both N`: N steps of each side in turn, a fresh bare copy every 560 steps, as the report runs them.</item>
/// <item>`step-probe hash N`: N frames of the autoplayed game (seed 7), then a hash of every body's pose and velocity
/// and its transform's local pose after each frame, and one of the transforms' versions.</item>
/// </list>
/// </summary>
internal static class StepProbe
{
    public const string Command = "step-probe";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 2 || args[0] is not ("engine" or "bare" or "both" or "hash") || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            Console.Error.WriteLine("Usage: Zarvo.Bench step-probe engine|bare|both|hash N");
            return 2;
        }
        var mode = args[0];
        using var rig = MatchRig.Start();
        if (mode == "hash")
        {
            var (play, versions) = Fingerprint(rig, n);
            Console.WriteLine($"play {play:x16} versions {versions:x16} after {n} frames, {rig.Watch.Matches} matches, {rig.Watch.Scores} scores");
            return 0;
        }
        rig.PlayUntilMatch(0);
        var pair = PhysicsPair.Of(rig.Scene);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < n; i++)
        {
            if (mode == "engine")
            {
                pair.StepEngine();
                continue;
            }
            if (mode == "bare")
            {
                pair.StepBare();
                continue;
            }
            if (i % 560 == 0) pair = PhysicsPair.Of(rig.Scene, pair);
            pair.StepEngine();
            pair.StepBare();
        }
        Console.WriteLine($"{mode}: {n} steps in {watch.Elapsed.TotalMilliseconds:F0} ms; taps {pair.Taps.Engine} and {pair.Taps.Bare}");
        return 0;
    }

    private static (ulong Play, ulong Versions) Fingerprint(MatchRig rig, int frames)
    {
        ulong play = 1469598103934665603UL, versions = play;
        for (var f = 0; f < frames; f++)
        {
            rig.Frame();
            if (rig.Scene.Physics is not PhysicsWorld2D world) continue;
            foreach (var body in world.World.BodyList)
            {
                play = Mix(play, body.Position.X, body.Position.Y, body.Rotation);
                play = Mix(play, body.LinearVelocity.X, body.LinearVelocity.Y, body.AngularVelocity);
                if (body.Tag is not PhysicsBodyLink link) continue;
                var t = link.Transform;
                play = Mix(play, t.LocalPosition.X, t.LocalPosition.Y, t.LocalRotation);
                versions = Mix(versions, (uint)t.Version);
            }
        }
        return (play, versions);
    }

    private static ulong Mix(ulong h, float a, float b, float c)
        => Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(a)), BitConverter.SingleToUInt32Bits(b)), BitConverter.SingleToUInt32Bits(c));

    // FNV-1a over 32-bit words.
    private static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;
}
