using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;

namespace Moto.Engine.Hosting;

/// <summary>
/// What both hosts share for one run of the app: when to stop, the per-frame hooks of the command
/// line (script timeline, screenshots), and the shutdown work (report, preferences).
/// A host loop is: while (!ShouldStop) { BeforeFrame(dt); Runtime.Frame(dt); AfterFrame(dt); } then Finish().
/// </summary>
public sealed class HostSession
{
    /// <summary>The session a host is running in the world, if any; <see cref="Platform.Device.Quit"/> ends it.</summary>
    public static HostSession? Current { get => Runtime.World.Session; set => Runtime.World.Session = value; }

    private double _secondsRun;

    /// <summary>Stop after this many frames (headless or windowed).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Stop after this many unscaled seconds of run time.</summary>
    public float? MaxSeconds { get; set; }

    /// <summary>Levels the gameplay scene rides by itself, one after another (--autopilot); 0: none.
    /// The run ends after the last of them.</summary>
    public int AutopilotLevels { get; init; }

    /// <summary>Levels the autopilot has finished so far in this run (it lives for one scene, the run for many).</summary>
    public int AutopilotLevelsRidden { get; set; }

    public int FramesRun { get; private set; }
    /// <summary>Unscaled seconds of frames run so far (the script's clock).</summary>
    public float SecondsRun => (float)_secondsRun;
    // Set by a termination signal's thread too.
    private volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;
    public int ExitCode { get; set; }

    /// <summary>The keys and axes a --script presses. The headless host reads only this; the windowed host
    /// reads it merged with the devices (<see cref="UserInput.MergedInput"/>).</summary>
    public UserInput.VirtualInput ScriptInput { get; } = new();

    /// <summary>Screenshots to take in the window: (unscaled seconds since start, file).</summary>
    public List<(float Time, string Path)> Screenshots { get; } = new();

    /// <summary>Set by the windowed host: writes the last presented frame to a PNG file.</summary>
    public Func<string, bool>? TakeScreenshot { get; set; }

    /// <summary>Runs before each frame with the unscaled time since the run started.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Runs once when the loop ends, before the host closes its devices.</summary>
    public event Action? Finishing;

    public void RequestQuit() => _quitRequested = true;

    public bool ShouldStop =>
        QuitRequested || (MaxFrames is { } f && FramesRun >= f) || (MaxSeconds is { } s && _secondsRun >= s - 1e-6);

    public void BeforeFrame(float realDelta) => FrameStarting?.Invoke(SecondsRun);

    public void AfterFrame(float realDelta)
    {
        FramesRun++;
        _secondsRun += realDelta;
        Prefs.Store.Flush();
        if (TakeScreenshot == null) return;
        for (int i = Screenshots.Count - 1; i >= 0; i--)
        {
            if (Screenshots[i].Time > SecondsRun) continue;
            Capture(Screenshots[i].Path);
            Screenshots.RemoveAt(i);
        }
    }

    /// <summary>Writes a screenshot now, in the window; headless runs have none to take and say so.</summary>
    public void Capture(string path)
    {
        if (TakeScreenshot == null) Log.Warning($"No screenshot in a run without a window: {path}");
        else if (!TakeScreenshot(path)) Log.Error($"Screenshot failed: {path}");
        else Log.Info($"Screenshot written: {path}");
    }

    public bool IsFinished { get; private set; }

    /// <summary>Runs the shutdown work once (later calls do nothing): the finishing handlers (report), then the last preferences save.</summary>
    public void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        try { Finishing?.Invoke(); }
        finally { Prefs.Store.Close(); }
    }
}
