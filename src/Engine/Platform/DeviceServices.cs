namespace Moto.Engine.Platform;

/// <summary>Internet reachability as the game sees it.</summary>
public enum NetworkReachability { NotReachable, ViaCarrierData, ViaLocalNetwork }

/// <summary>The kind of build the game runs as. The desktop reads keyboard-style axes, like the editor.</summary>
public enum RuntimePlatform { Desktop, Web, Phone }

/// <summary>What the operating system does for <see cref="Device"/>; the hosts pick one.</summary>
public interface IDeviceServices
{
    /// <summary>Hands a checked URL to the system's opener; false when it could not be started.</summary>
    bool Launch(Uri url);

    NetworkReachability ReadReachability();
}

/// <summary>For tests and headless runs: opens nothing, remembers what it was asked to open, and reports
/// the reachability it is given.</summary>
public sealed class RecordingDeviceServices : IDeviceServices
{
    public List<Uri> Opened { get; } = new();
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalNetwork;

    public bool Launch(Uri url)
    {
        Opened.Add(url);
        return true;
    }

    public NetworkReachability ReadReachability() => Reachability;
}
