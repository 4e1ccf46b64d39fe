using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Hosting;

namespace Moto.Engine.Platform;

/// <summary>The device and the app: vibration, URLs, quitting, reachability, platform and identity.</summary>
public static class Device
{
    /// <summary>How long one vibration lasts, in real seconds.</summary>
    public const float VibrationSeconds = 0.4f;

    /// <summary>The app's package identifier, as the store links use it.</summary>
    public const string PackageIdentifier = "com.moto.stuntrider";

    private static DeviceState S => Runtime.World.Device;

    /// <summary>Raised on every vibration with its duration; the game shows it as a short camera shake.</summary>
    public static event Action<float>? Vibrated { add => S.Vibrated += value; remove => S.Vibrated -= value; }

    /// <summary>Backend hook: rumbles the gamepad for the given seconds, where the backend supports it.</summary>
    public static Action<float>? Rumble { get => S.Rumble; set => S.Rumble = value; }

    /// <summary>The size of the screen the window is on, where there is a window; null headless.</summary>
    public static (int Width, int Height)? MonitorSize { get => S.MonitorSize; set => S.MonitorSize = value; }

    /// <summary>Backend hook: puts the window in a display mode at once, where there is a window.</summary>
    public static Action<DisplayMode>? ApplyDisplay { get => S.ApplyDisplay; set => S.ApplyDisplay = value; }

    public static IDeviceServices Services { get => S.Services; set => S.Services = value; }

    /// <summary>Forces <see cref="Reachability"/> to report no internet (the --offline switch).</summary>
    public static bool Offline { get => S.Offline; set => S.Offline = value; }

    public static RuntimePlatform Platform { get => S.Platform; set => S.Platform = value; }

    /// <summary>Seconds before the screen may sleep; <see cref="NeverSleep"/> keeps it awake. The desktop leaves this to the system.</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public static NetworkReachability Reachability => Offline ? NetworkReachability.NotReachable : Services.ReadReachability();

    public static void Vibrate()
    {
        S.RaiseVibrated(VibrationSeconds);
        S.Rumble?.Invoke(VibrationSeconds);
    }

    /// <summary>Opens an http, https or market link with the system's opener; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryCheckUrl(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http, https and market links are opened");
            return false;
        }
        Log.Info($"Opening {uri.AbsoluteUri}");
        return Services.Launch(uri);
    }

    /// <summary>Ends the run at the end of this frame: the host saves and closes.</summary>
    public static void Quit()
    {
        Log.Info("Quit requested");
        if (HostSession.Current is { } session) session.RequestQuit();
    }

    internal static bool TryCheckUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        bool ok = parsed.Scheme switch
        {
            "http" or "https" => parsed.Host.Length > 0,
            "market" => parsed.Host == "details" && parsed.Query.Contains("id=", StringComparison.Ordinal),
            _ => false,
        };
        if (ok) uri = parsed;
        return ok;
    }

    /// <summary>Back to the defaults: nothing is opened for real, online, no listeners (a new world starts so too).</summary>
    public static void Reset() => Runtime.World.Device = new DeviceState();
}

/// <summary>The device settings and listeners of one world.</summary>
internal sealed class DeviceState
{
    public event Action<float>? Vibrated;
    public Action<float>? Rumble { get; set; }
    public Action<DisplayMode>? ApplyDisplay { get; set; }
    public (int Width, int Height)? MonitorSize { get; set; }
    public IDeviceServices Services { get; set; } = new RecordingDeviceServices();
    public bool Offline { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public int SleepTimeout { get; set; } = Device.SystemSetting;

    public void RaiseVibrated(float seconds) => Vibrated?.Invoke(seconds);
}
