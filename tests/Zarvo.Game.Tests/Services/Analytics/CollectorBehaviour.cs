namespace Zarvo.Game.Tests.Services.Analytics;

/// <summary>How the loopback collector answers a request.</summary>
public enum CollectorBehaviour
{
    Accept,
    Fail500,
    /// <summary>Drops the connection in the middle of its answer.</summary>
    Reset,
    /// <summary>Does not answer until the behaviour changes; then the connection is dropped.</summary>
    Hang,
}
