using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>What identifies a replay's build, and how many the data folder keeps.</summary>
public static class ReplayBuildSettings
{
    /// <summary>Raised by hand whenever a change to the game makes recorded matches play out differently.</summary>
    public const int PhysicsRevision = 1;

    public const string FolderName = "replays";

    public const string BestFileName = "best" + ReplayCodec.Extension;

    /// <summary>The physics version a replay must match: our revision and the physics library's version.</summary>
    public static string PhysicsVersion => $"{PhysicsRevision}/aether-{Physics2D.EngineVersion}";

    /// <summary>The most recent matches kept; the best one is kept besides them.</summary>
    public static int KeptMatches { get; set; } = 20;
}
