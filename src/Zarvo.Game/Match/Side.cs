namespace Zarvo.Game.Match;

/// <summary>A side of the field. <see cref="Left"/> and <see cref="Right"/> also index the two baskets.</summary>
public enum Side
{
    Left = 0,
    Right = 1,
    None = 2,
}
