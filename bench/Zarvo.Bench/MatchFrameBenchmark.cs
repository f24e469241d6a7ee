using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Bench;

/// <summary>
/// One headless frame of a match in play in the authored game scene, as `--headless --autoplay` runs it: the bot
/// scores, the baskets switch sides, stars come and go. The bot aims without error and each shot has a minute, so
/// the match goes on for the whole run; the run fails if it has ended by the last frame (it would have timed menus). Time and bytes
/// allocated per frame, the bot's flight predictions included (the report also shows the frame without them).
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmark
{
    /// <summary>Seconds the shot timer gives each shot in this benchmark.</summary>
    public const float ShotSeconds = 60f;

    private MatchRig _rig = null!;
    private int _matches;

    [GlobalSetup]
    public void Setup()
    {
        _rig = MatchRig.Start();
        _rig.Bot.AimError = 0f;
        _rig.PlayUntilMatch(600);
        if (ShotTimer.instance is { } timer) timer.durationOverTrialsCount = AnimationCurve.Constant(0f, 1e6f, ShotSeconds);
        // Past the opening jump and the first score: the shot timer runs.
        for (var i = 0; i < 600 && _rig.Watch.InMatch; i++) _rig.Frame();
        _matches = _rig.Watch.Matches;
        if (!_rig.Watch.InMatch) throw new InvalidOperationException("the match ended during the set-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var inPlay = _rig.Watch.InMatch && _rig.Watch.Matches == _matches;
        var scores = _rig.Watch.Scores;
        _rig.Dispose();
        if (!inPlay) throw new InvalidOperationException("the match did not last the run: the frames timed include menus");
        Console.WriteLine($"// match still in play at the end, {scores} scores");
    }

    [Benchmark]
    public void Frame() => _rig.Frame();
}
