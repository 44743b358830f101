using System.Net.NetworkInformation;

namespace Farm.Platform;

/// <summary>
/// Whether the operating system reports a usable network: any interface that is up and is not a loopback
/// interface counts. <see cref="Probe"/> is the seam a test sets to play a connection going and coming back.
/// </summary>
public sealed class NetworkReachability
{
    private readonly Log _log;
    private bool _probeFailureLogged;

    public NetworkReachability(Log log)
    {
        _log = log;
        Probe = SystemProbe;
    }

    /// <summary>Answers whether the network is reachable; the operating system's interfaces unless replaced.</summary>
    public Func<bool> Probe { get; set; }

    /// <summary>
    /// Asks <see cref="Probe"/>. A probe that fails counts as reachable, so a system that cannot list its
    /// interfaces does not nag the player with a notice it cannot back up.
    /// </summary>
    public bool IsReachable
    {
        get
        {
            try
            {
                return Probe();
            }
            catch (Exception e)
            {
                if (!_probeFailureLogged) _log.Warning($"Network state unknown: {e.Message}");
                _probeFailureLogged = true;
                return true;
            }
        }
    }

    /// <summary>True when some network interface other than loopback is up.</summary>
    public static bool SystemProbe()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
        }

        return false;
    }
}
