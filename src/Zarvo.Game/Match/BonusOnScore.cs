namespace Zarvo.Game.Match;

/// <summary>What a score was worth beyond its points: a clean shot (no ring touched since the last jump) or nothing.</summary>
public enum BonusOnScore
{
    ClearShot = 0,
    None = 1,
}
