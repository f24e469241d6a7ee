using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// The travel direction shared by the whole match. It is static so that it outlives any ball: the match sets it
/// to left-to-right at every start and flips it after every score. The component only has to exist in the scene.
/// </summary>
public sealed class ZarvoBallDirection : SingletonBehaviour<ZarvoBallDirection>
{
    private static Direction _direction = Direction.LeftToRight;

    public static Direction Direction
    {
        get => _direction;
        set => _direction = value;
    }

    public static void ChangeDirection() =>
        _direction = _direction == Direction.LeftToRight ? Direction.RightToLeft : Direction.LeftToRight;
}
