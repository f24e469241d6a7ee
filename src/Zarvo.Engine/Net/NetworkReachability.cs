namespace Zarvo.Engine;

/// <summary>Whether the machine has a network it could reach the internet through.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
