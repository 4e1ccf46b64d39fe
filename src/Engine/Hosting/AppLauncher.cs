using System.Diagnostics;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;

namespace Moto.Engine.Hosting;

/// <summary>Turns a command line into a run: log, script, preferences, device, first scene, then the chosen host.</summary>
public static class AppLauncher
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    /// <param name="windowedHost">Runs the window for a session and returns the exit code; null in builds without one.</param>
    /// <param name="prepared">Sees the session once its first scene is loaded, before either host runs it (benches measure through it).</param>
    public static int Run(HostOptions options, IReadOnlyList<SceneEntry> buildList, Func<HostSession, int>? windowedHost, Action<HostSession>? prepared = null)
    {
        var clock = Stopwatch.StartNew();
        string logPath = options.LogPath ?? AppPaths.DefaultLogFile;
        try { Log.OpenFile(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file ({logPath}: {e.Message}); logging to standard error only");
        }
        try
        {
            var session = Prepare(options, buildList, windowedHost != null);
            if (session == null) return ExitUsage;
            prepared?.Invoke(session);
            if (options.ReportPath is { } report) session.Finishing += () => WriteReport(report, session, clock.Elapsed.TotalSeconds);
            using var signals = TerminationSignals.Register(session);
            Log.Info($"Run: {(options.Headless ? "headless" : "window")}, scene \"{Scenes.ActiveName}\"");
            if (options.Headless) return HeadlessHost.Run(session);
            try { return windowedHost!(session); }
            finally
            {
                // The window may close in ways its host did not foresee; the report and the last save still happen.
                session.Finish();
                HostSession.Current = null;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The run failed: {e}");
            return ExitFailure;
        }
        finally
        {
            HostSession.Current = null;
            Log.CloseFile();
        }
    }

    private static void WriteReport(string path, HostSession session, double wallSeconds)
    {
        try { RunReport.Write(path, session, wallSeconds); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The report could not be written to {path}: {e.Message}");
            if (session.ExitCode == 0) session.ExitCode = ExitFailure;
        }
    }

    // The files the run will write at its end or on its way, checked before it starts rather than lost after it.
    private static bool OutputsWritable(HostOptions options, IReadOnlyList<ScriptCommand> script)
    {
        var outputs = new List<(string Option, string Path)>();
        if (options.ReportPath is { } report) outputs.Add(("--report", report));
        if (!options.Headless)
        {
            foreach (var (_, path) in options.Screenshots) outputs.Add(("--screenshot", path));
            foreach (var c in script)
                if (c.Verb == ScriptVerb.Screenshot) outputs.Add(($"{options.ScriptPath}:{c.Line}: screenshot", c.Text));
        }
        foreach (var (option, path) in outputs)
        {
            if (AtomicFile.WhyNotWritable(path) is not { } reason) continue;
            Log.Error($"{option} {path} cannot be written: {reason}");
            return false;
        }
        return true;
    }

    // Everything that can be wrong with the command line is found here, before any file is touched.
    private static HostSession? Prepare(HostOptions options, IReadOnlyList<SceneEntry> buildList, bool hasWindow)
    {
        IReadOnlyList<ScriptCommand> script = [];
        if (options.ScriptPath is { } scriptPath)
        {
            try { script = ScriptTimeline.Parse(File.ReadAllText(scriptPath), scriptPath); }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The script cannot run:{Environment.NewLine}{e.Message}");
                return null;
            }
        }
        if (options.Headless && options.Frames == null && options.Seconds == null && options.AutopilotLevels == 0 && !script.Any(c => c.Verb == ScriptVerb.Quit))
        {
            Log.Error("--headless needs --frames N, --seconds S, --autopilot or a script that quits");
            return null;
        }
        if (!options.Headless && !hasWindow)
        {
            Log.Error("This build has no window host yet; run with --headless");
            return null;
        }
        if (!OutputsWritable(options, script)) return null;
        if (buildList.Count == 0)
        {
            Log.Error("The build list is empty");
            return null;
        }
        var start = options.Scene == null ? buildList.MinBy(e => e.Index)! : buildList.FirstOrDefault(e => e.Name == options.Scene);
        if (start == null)
        {
            Log.Error($"No scene \"{options.Scene}\" in the build list (there are: {string.Join(", ", buildList.Select(e => e.Name))})");
            return null;
        }

        Runtime.Reset();
        Scenes.SetBuildList(buildList);
        Device.Offline = options.Offline;
        Ads.AdsNetwork.Settings = options.Ads;
        if (!options.Headless) Device.Services = new SystemDeviceServices();
        Prefs.Store = FilePreferencesStore.Open(options.PrefsPath ?? AppPaths.DefaultPreferencesFile);

        var session = new HostSession { MaxFrames = options.Frames, MaxSeconds = options.Seconds, AutopilotLevels = options.AutopilotLevels };
        if (options.Headless)
        {
            Input.Source = session.ScriptInput;
            if (options.Screenshots.Count > 0) Log.Warning("--screenshot needs the window; ignored in a headless run");
        }
        else session.Screenshots.AddRange(options.Screenshots);
        if (script.Count > 0) _ = new ScriptPlayer(script, session.ScriptInput, session);
        // The game is paused behind a full-screen ad: a run that rides by itself closes them as a player would.
        if (options.AutopilotLevels > 0) session.FrameStarting += _ => Ads.AdsNetwork.CloseFullScreenAd();
        // Current before the first scene is built: its builders may read the session's options.
        HostSession.Current = session;
        Scenes.LoadNow(start.Index);
        return session;
    }
}
