namespace Zarvo.Game.Sound;

/// <summary>What the ball hit.</summary>
public enum ImpactKind
{
    Floor,
    Board,
    Rim,
}
