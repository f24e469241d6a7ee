namespace Zarvo.Game.Authoring;

/// <summary>Values of the screens that identify the game towards outside parties; set per build.</summary>
public static class UiBuildSettings
{
    /// <summary>The game's page in the app store, with its ten-character product identifier.</summary>
    public const string RateUsLink = "https://store.zarvo.games/app/ZRV7HOOP24";
}
