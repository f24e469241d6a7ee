using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>
/// The replays in the data folder: the most recent matches, named so that their names sort by when they were
/// played ("match-&lt;launch&gt;-&lt;match&gt;.zrp"), and the best one as "best.zrp". Each is written whole and
/// atomically; the oldest beyond <see cref="ReplayBuildSettings.KeptMatches"/> are removed.
/// </summary>
public sealed class ReplayLibrary
{
    private const string MatchPrefix = "match-";

    private readonly FileShelf _shelf;
    private readonly int _launch;
    private int _match;
    private int? _bestScore;

    public ReplayLibrary(string folder, int launch)
    {
        _shelf = new FileShelf(folder);
        _launch = launch;
    }

    public string Folder => _shelf.Folder;

    /// <summary>The file of the best match kept.</summary>
    public string BestPath => _shelf.PathOf(ReplayBuildSettings.BestFileName);

    /// <summary>Full path of the last match saved in this launch, or null.</summary>
    public string? LastPath { get; private set; }

    public void Save(MatchReplay replay)
    {
        var bytes = ReplayCodec.Encode(replay);
        _match++;
        var name = string.Create(CultureInfo.InvariantCulture, $"{MatchPrefix}{_launch:D6}-{_match:D4}{ReplayCodec.Extension}");
        if (_shelf.Write(name, bytes)) LastPath = _shelf.PathOf(name);
        if (replay.Outcome.Score > BestScore() && _shelf.Write(ReplayBuildSettings.BestFileName, bytes))
            _bestScore = replay.Outcome.Score;
        Prune();
    }

    /// <summary>The best match kept, or null (a damaged or foreign file is reported in the log).</summary>
    public MatchReplay? LoadBest() => Load(BestPath, out _);

    /// <summary>Reads a replay file; null with the reason when it cannot be used by this build.</summary>
    public static MatchReplay? Load(string path, out string? problem)
    {
        var bytes = FileShelf.ReadPath(path, out problem);
        if (bytes is null) return null;
        var replay = ReplayCodec.Decode(bytes, out problem);
        if (replay is null) return null;
        if (replay.PhysicsVersion != ReplayBuildSettings.PhysicsVersion)
        {
            problem = $"it was recorded with physics version {replay.PhysicsVersion}, and this build has {ReplayBuildSettings.PhysicsVersion}; it would not play out the same";
            return null;
        }
        return replay;
    }

    private int BestScore()
    {
        if (_bestScore is { } known) return known;
        var best = File(ReplayBuildSettings.BestFileName);
        _bestScore = best?.Outcome.Score ?? -1;
        return _bestScore.Value;
    }

    private MatchReplay? File(string name)
    {
        var path = _shelf.PathOf(name);
        if (FileShelf.ReadPath(path, out _) is not { } bytes) return null;
        var replay = ReplayCodec.Decode(bytes, out var problem);
        if (replay is null) Log.Warning($"replay {path} is not used: {problem}");
        return replay;
    }

    private void Prune()
    {
        var names = _shelf.List(ReplayCodec.Extension);
        names.RemoveAll(n => !n.StartsWith(MatchPrefix, StringComparison.Ordinal));
        for (var i = 0; i < names.Count - ReplayBuildSettings.KeptMatches; i++) _shelf.Delete(names[i]);
    }
}
