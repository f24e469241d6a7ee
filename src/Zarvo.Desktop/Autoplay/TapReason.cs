namespace Zarvo.Desktop.Autoplay;

/// <summary>Why the bot taps the ball in a frame, or that it does not.</summary>
public enum TapReason
{
    None = 0,

    /// <summary>A jump now drops the ball through the active basket's score trigger, clear of the rims.</summary>
    Shot = 1,

    /// <summary>The ball is falling below the height from which a jump still clears the ring.</summary>
    KeepUp = 2,

    /// <summary>The ball would touch the floor within the next frames.</summary>
    Floor = 3,
}
