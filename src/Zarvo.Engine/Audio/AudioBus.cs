namespace Zarvo.Engine;

/// <summary>
/// Where a sound is mixed. Effects are the field's sounds: they follow the time scale (slow motion lowers and slows
/// them, a stopped game silences them). Music and UI keep playing whatever the time scale.
/// </summary>
public enum AudioBus
{
    Effects,
    Music,
    UI,
}
