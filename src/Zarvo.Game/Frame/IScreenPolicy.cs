namespace Zarvo.Game.Frame;

/// <summary>
/// The game's say in which screen opens and who hears of a change: the frame knows screens, not players or
/// analytics, so the scene hands the screen manager one of these.
/// </summary>
public interface IScreenPolicy
{
    /// <summary>Read once at start: whether this launch opens on the first-session screen instead of the start screen.</summary>
    bool ShowsFirstSessionScreen { get; }

    /// <summary>A screen (by its class name) has just been selected.</summary>
    void OnScreenSelected(string screenName);
}
