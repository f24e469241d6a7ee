namespace Zarvo.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Follows the scaled frame time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Follows the unscaled frame time: keeps playing while the game is paused by the time scale.</summary>
    UnscaledTime,
}
