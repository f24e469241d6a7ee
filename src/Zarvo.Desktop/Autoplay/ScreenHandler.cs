namespace Zarvo.Desktop.Autoplay;

/// <summary>What the bot does in each frame while the screen named <paramref name="ScreenName"/> is the active one.</summary>
/// <param name="ScreenName">The class name of the screen, as the screen manager reports it; "" when no screen is active.</param>
/// <param name="Act">Called once per frame; it may press at most once through the bot.</param>
internal sealed record ScreenHandler(string ScreenName, Action<AutoplayBot> Act);
