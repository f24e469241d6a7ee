using System.Net.NetworkInformation;

namespace Zarvo.Engine;

/// <summary>
/// What the machine's network interfaces say about reaching the internet. Only a hint: a reachable
/// network can still fail a request, so callers go on treating request errors as the real answer.
/// </summary>
public static class Network
{
    private const int Unknown = -1;
    private const int NoOverride = -1;

    private static readonly object _watchGate = new();
    private static int _override = NoOverride;
    private static int _cached = Unknown;
    private static bool _watching;
    private static bool _canWatch = true;
    private static int _probeWarned;

    /// <summary>
    /// From the interfaces: reachable while some interface other than loopback or a tunnel is up.
    /// Cached until the system reports an address or availability change, so polling every frame is cheap.
    /// </summary>
    public static NetworkReachability Reachability
    {
        get
        {
            var forced = Volatile.Read(ref _override);
            return forced != NoOverride ? (NetworkReachability)forced : FromInterfaces();
        }
    }

    /// <summary>Set by tests and hosts to decide the answer themselves; null goes back to the interfaces.</summary>
    public static NetworkReachability? ReachabilityOverride
    {
        get
        {
            var forced = Volatile.Read(ref _override);
            return forced != NoOverride ? (NetworkReachability)forced : null;
        }
        set => Volatile.Write(ref _override, value is { } v ? (int)v : NoOverride);
    }

    private static NetworkReachability FromInterfaces()
    {
        var cached = Volatile.Read(ref _cached);
        if (cached != Unknown) return (NetworkReachability)cached;

        var watching = StartWatching();
        var now = Probe();
        // Only keep the answer when a change notice will clear it again.
        if (watching) Interlocked.CompareExchange(ref _cached, (int)now, Unknown);
        return now;
    }

    private static bool StartWatching()
    {
        lock (_watchGate)
        {
            if (_watching || !_canWatch) return _watching;
            try
            {
                NetworkChange.NetworkAddressChanged += (_, _) => Forget();
                NetworkChange.NetworkAvailabilityChanged += (_, _) => Forget();
                _watching = true;
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or NetworkInformationException)
            {
                // Without change notices every read asks the interfaces again.
                _canWatch = false;
                Log.Warning($"Network changes cannot be watched here ({ex.Message}); reachability is read on every call.");
            }
            return _watching;
        }
    }

    private static void Forget() => Volatile.Write(ref _cached, Unknown);

    private static NetworkReachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return NetworkReachability.NotReachable;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Not knowing must not keep the game offline forever: let the requests find out.
            if (Interlocked.Exchange(ref _probeWarned, 1) == 0)
                Log.Warning($"Network interfaces could not be read ({ex.Message}); assuming the network is reachable.");
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
