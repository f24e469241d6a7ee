namespace Zarvo.Game.Match;

/// <summary>Which way the ball's jumps lean: towards the right wall or towards the left one.</summary>
public enum Direction
{
    LeftToRight = 0,
    RightToLeft = 1,
}
