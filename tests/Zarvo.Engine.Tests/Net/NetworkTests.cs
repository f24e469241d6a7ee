namespace Zarvo.Engine.Tests.Net;

[Collection(EngineStateCollection.Name)]
public sealed class NetworkTests : IDisposable
{
    public void Dispose() => Network.ReachabilityOverride = null;

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void An_override_decides_until_it_is_cleared(NetworkReachability forced)
    {
        var fromInterfaces = Network.Reachability;

        Network.ReachabilityOverride = forced;
        Assert.Equal(forced, Network.Reachability);
        Assert.Equal(forced, Network.ReachabilityOverride);

        Network.ReachabilityOverride = null;
        Assert.Null(Network.ReachabilityOverride);
        Assert.Equal(fromInterfaces, Network.Reachability);
    }
}
