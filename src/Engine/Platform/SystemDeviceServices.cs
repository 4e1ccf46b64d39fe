/*
 * Starts the system's URL opener and reports how the machine reaches the network. Reachability is
 * cached in one field: the first read probes the interfaces on the caller's thread, and later
 * reads return the stored result. Network change events, subscribed to in the constructor, queue a
 * new probe on the thread pool, which overwrites that field.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Platform;

/// <summary>The desktop's own services: the system URL opener and the network interfaces.</summary>
public sealed class SystemDeviceServices : IDeviceServices
{
    /// <summary>
    /// Holds -1 until the first probe, then a NetworkReachability value as an int. It is volatile
    /// because pool threads write it while callers read it.
    /// </summary>
    private volatile int _reachability = -1;
    /// <summary>
    /// 1 while a background probe is queued or running, otherwise 0.
    /// </summary>
    private int _refreshing;

    public SystemDeviceServices()
    {
        NetworkChange.NetworkAddressChanged += (_, _) => RefreshInBackground();
        NetworkChange.NetworkAvailabilityChanged += (_, _) => RefreshInBackground();
    }

    public bool Launch(Uri url)
    {
        // The URL goes to the opener as one argument; no shell ever parses it.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            // True means only that the opener started: its exit code is not awaited, and disposing
            // the Process object does not stop it.
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url.AbsoluteUri} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Read from the interfaces once, then again only when the system reports a network change,
    /// so the frame loop never waits on it.</summary>
    public NetworkReachability ReadReachability()
    {
        int known = _reachability;
        if (known >= 0) return (NetworkReachability)known;
        var now = Probe();
        _reachability = (int)now;
        return now;
    }

    private void RefreshInBackground()
    {
        // Exchange sets the flag and returns its old value in one step, so of several events
        // raised together only one queues a probe.
        if (Interlocked.Exchange(ref _refreshing, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            // The flag is cleared even if the probe throws; left at 1, it would block later
            // refreshes.
            try { _reachability = (int)Probe(); }
            finally { Interlocked.Exchange(ref _refreshing, 0); }
        });
    }

    private static NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            bool carrier = false, local = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (!HasRoute(nic)) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier = true;
                else local = true;
            }
            // Local wins over carrier: with Ethernet and a mobile modem both up, the result is
            // ViaLocalNetwork.
            return local ? NetworkReachability.ViaLocalNetwork : carrier ? NetworkReachability.ViaCarrierData : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Could not read the network state: {e.Message}");
            return NetworkReachability.NotReachable;
        }
    }

    // An interface with a gateway (or at least a global unicast address) can reach beyond this machine.
    private static bool HasRoute(NetworkInterface nic)
    {
        var props = nic.GetIPProperties();
        if (props.GatewayAddresses.Count > 0) return true;
        foreach (var a in props.UnicastAddresses)
        {
            var ip = a.Address;
            if (System.Net.IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal) continue;
            // Without a gateway only IPv6 counts, so an interface with just an IPv4 address gives
            // false.
            if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && !ip.IsIPv6UniqueLocal) return true;
        }
        return false;
    }
}
