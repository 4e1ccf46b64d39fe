namespace Moto.Engine.Hosting;

/// <summary>
/// What both hosts share for one run of the app: when to stop, the per-frame hooks of the command
/// line (script timeline, screenshots), and the shutdown work (report, preferences).
/// A host loop is: while (!ShouldStop) { BeforeFrame(dt); Runtime.Frame(dt); AfterFrame(); } then Finish().
/// </summary>
public sealed class HostSession
{
    /// <summary>Stop after this many frames (headless or windowed).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Stop after this many unscaled seconds of run time.</summary>
    public float? MaxSeconds { get; set; }

    public int FramesRun { get; private set; }
    public float SecondsRun { get; private set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; set; }

    /// <summary>Screenshots to take in the window: (unscaled seconds since start, file).</summary>
    public List<(float Time, string Path)> Screenshots { get; } = new();

    /// <summary>Set by the windowed host: writes the last presented frame to a PNG file.</summary>
    public Func<string, bool>? TakeScreenshot { get; set; }

    /// <summary>Runs before each frame with the unscaled time since the run started.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Runs once when the loop ends, before the host closes its devices.</summary>
    public event Action? Finishing;

    public void RequestQuit() => QuitRequested = true;

    public bool ShouldStop =>
        QuitRequested || (MaxFrames is { } f && FramesRun >= f) || (MaxSeconds is { } s && SecondsRun >= s - 1e-6f);

    public void BeforeFrame(float realDelta) => FrameStarting?.Invoke(SecondsRun);

    public void AfterFrame(float realDelta)
    {
        FramesRun++;
        SecondsRun += realDelta;
        if (TakeScreenshot == null) return;
        for (int i = Screenshots.Count - 1; i >= 0; i--)
        {
            if (Screenshots[i].Time > SecondsRun) continue;
            if (!TakeScreenshot(Screenshots[i].Path)) Diagnostics.Log.Error($"Screenshot failed: {Screenshots[i].Path}");
            else Diagnostics.Log.Info($"Screenshot written: {Screenshots[i].Path}");
            Screenshots.RemoveAt(i);
        }
    }

    public void Finish() => Finishing?.Invoke();
}
