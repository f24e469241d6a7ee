using Zarvo.Game.Frame;

namespace Zarvo.Game.Authoring;

/// <summary>Values of the screens that identify the game towards outside parties: the build's identity.</summary>
public static class UiBuildSettings
{
    public const string RateUsLink = BuildIdentity.StoreLink;
}
