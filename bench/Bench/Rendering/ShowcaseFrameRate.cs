using System.Globalization;
using Moto.Engine.Raylib;

namespace Moto.Bench.Rendering;

/// <summary>
/// Frame rate of the showcase in a real window (run it under xvfb-run): one free-running pass for the
/// frame rate, then one with the GPU synchronised after every render pass for the cost of each.
/// </summary>
public static class ShowcaseFrameRate
{
    public const string Command = "showcase-fps";
    private const int WarmUpFrames = 60;

    /// <summary>The window's own defaults unless the command line says otherwise.</summary>
    private sealed record Settings(float Seconds, bool Antialias, float RenderScale);

    /// <summary>Arguments after the command: seconds to measure, "aa" or "no-aa" (multisampling), "scale=F" (render scale).</summary>
    public static int Run(string[] args)
    {
        var defaults = new RaylibHostOptions();
        // Twenty seconds cover the showcase camera's four shots once.
        var settings = new Settings(20f, defaults.Antialias, defaults.RenderScale);
        foreach (var a in args.Skip(1))
        {
            if (a is "aa" or "no-aa") settings = settings with { Antialias = a == "aa" };
            else if (a.StartsWith("scale=") && float.TryParse(a[6..], CultureInfo.InvariantCulture, out var k)) settings = settings with { RenderScale = k };
            else if (float.TryParse(a, CultureInfo.InvariantCulture, out var sec)) settings = settings with { Seconds = sec };
            else
            {
                Console.Error.WriteLine($"Unknown argument '{a}'; use seconds, aa, no-aa or scale=F");
                return 2;
            }
        }
        var free = Measure(settings, settings.Seconds, timePasses: false);
        var timed = Measure(settings, settings.Seconds * 0.5f, timePasses: true);
        Console.WriteLine($"Showcase at 1280x720 (multisampling {(settings.Antialias ? "on" : "off")}, render scale {settings.RenderScale:0.##}; load {WindowMeasure.Load()}): {free.Fps:F1} fps ({free.FrameMs:F2} ms a frame over {free.Frames} frames)");
        WindowMeasure.PrintCounts(free);
        WindowMeasure.PrintPasses(free, timed);
        return 0;
    }

    private static WindowResult Measure(Settings settings, float seconds, bool timePasses)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"moto-bench-{Environment.ProcessId}.json");
        int frames = 0;
        try
        {
            return WindowMeasure.Run(
                ["--scene", "Showcase", "--seconds", (seconds + 2f).ToString(CultureInfo.InvariantCulture), "--prefs", prefs],
                new RaylibHostOptions { Antialias = settings.Antialias, RenderScale = settings.RenderScale, TimePasses = timePasses },
                () => ++frames > WarmUpFrames);
        }
        finally { File.Delete(prefs); }
    }
}
