namespace Zarvo.Game.Platform;

/// <summary>The component on the named scene object that receives the main advertising SDK's event texts.</summary>
public interface IAdEventListener
{
    void OnAdNetworkEventReceived(string ev);
}
