namespace Moto.Engine.Platform;

/// <summary>Where the app keeps its files in the user's home: settings in the config folder, the log in the state folder.</summary>
public static class AppPaths
{
    public const string AppFolder = "moto";

    /// <summary>XDG_CONFIG_HOME (or ~/.config) on Linux, the roaming app-data folder elsewhere.</summary>
    public static string ConfigDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);

    /// <summary>XDG_STATE_HOME (or ~/.local/state) on Linux and macOS, the local app-data folder on Windows.</summary>
    public static string StateDirectory
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);
            string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return Path.Combine(root, AppFolder);
        }
    }

    public static string DefaultPreferencesFile => Path.Combine(ConfigDirectory, "prefs.json");
    public static string DefaultLogFile => Path.Combine(StateDirectory, "moto.log");
}
