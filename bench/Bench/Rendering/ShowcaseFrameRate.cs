using System.Diagnostics;
using System.Globalization;
using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Engine.Raylib;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Rendering;
using Moto.Engine.UI;

namespace Moto.Bench.Rendering;

/// <summary>
/// Frame rate of the showcase in a real window (run it under xvfb-run): one free-running pass for the
/// frame rate, then one with the GPU synchronised after every render pass for the cost of each.
/// </summary>
public static class ShowcaseFrameRate
{
    public const string Command = "showcase-fps";
    private const int WarmUpFrames = 60;
    private static readonly RenderPass[] Passes = Enum.GetValues<RenderPass>();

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
        Console.WriteLine($"Showcase at 1280x720 (multisampling {(settings.Antialias ? "on" : "off")}, render scale {settings.RenderScale:0.##}): {free.Fps:F1} fps ({free.FrameMs:F2} ms a frame over {free.Frames} frames)");
        // Processor time does not depend on what else the machine runs: the main thread submits and
        // shades vertices, the software rasteriser's threads fill pixels.
        Console.WriteLine($"  processor time a frame: main thread {free.MainCpuMs:F2} ms, whole process {free.ProcessCpuMs:F2} ms; managed allocation {free.AllocatedPerFrame} bytes a frame");
        Console.WriteLine($"  mesh renderers {free.Renderers}, drawn objects {free.Objects}, draw calls {free.DrawCalls}, triangles {free.Triangles}, shadow casters {free.ShadowCasters}, particles {free.Particles}, UI graphics {free.Widgets}, controls {free.Controls}");
        Console.WriteLine($"Pass costs: CPU submission in the free run, and with the GPU synchronised ({timed.Fps:F1} fps while timing):");
        foreach (var pass in Enum.GetValues<RenderPass>())
            Console.WriteLine($"  {pass,-12} {free.PassMs[(int)pass],7:F2} ms {timed.PassMs[(int)pass],7:F2} ms");
        Console.WriteLine($"  {"frame loop",-12} {timed.UpdateMs,7:F2} ms (updates, physics, routines and the UI's pointer work)");
        return 0;
    }

    private sealed class Result
    {
        public int Triangles, Frames, Renderers, Objects, DrawCalls, ShadowCasters, Particles, Widgets, Controls;
        public double Fps, FrameMs, UpdateMs, MainCpuMs, ProcessCpuMs;
        public long AllocatedPerFrame;
        public readonly double[] PassMs = new double[Enum.GetValues<RenderPass>().Length];
    }

    private static Result Measure(Settings settings, float seconds, bool timePasses)
    {
        var result = new Result();
        var clock = new Stopwatch();
        int seen = 0;
        double mainStart = 0, processStart = 0, mainEnd = 0, processEnd = 0;
        long allocated = 0, lastReading = 0;
        double passTotal = 0;
        var prefs = Path.Combine(Path.GetTempPath(), $"moto-bench-{Environment.ProcessId}.json");
        var options = HostOptions.Parse(["--scene", "Showcase", "--seconds", (seconds + 2f).ToString(CultureInfo.InvariantCulture), "--prefs", prefs]);
        var host = new RaylibHostOptions
        {
            Uncapped = true,
            Antialias = settings.Antialias,
            RenderScale = settings.RenderScale,
            TimePasses = timePasses,
            FrameRendered = stats =>
            {
                // The bench's own readings allocate; only what the frame allocated is counted.
                long frameAllocated = GC.GetAllocatedBytesForCurrentThread();
                seen++;
                if (seen == WarmUpFrames)
                {
                    clock.Restart();
                    (mainStart, processStart) = (MainThreadCpuMs(), Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);
                }
                if (seen > WarmUpFrames)
                {
                    allocated += frameAllocated - lastReading;
                    (mainEnd, processEnd) = (MainThreadCpuMs(), Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);
                }
                lastReading = GC.GetAllocatedBytesForCurrentThread();
                if (seen <= WarmUpFrames) return;
                result.Frames++;
                foreach (var pass in Passes)
                {
                    double ms = stats.Milliseconds(pass);
                    result.PassMs[(int)pass] += ms;
                    passTotal += ms;
                }
                result.Objects = stats.Objects;
                result.DrawCalls = stats.DrawCalls;
                result.ShadowCasters = stats.ShadowCasters;
                result.Particles = stats.Particles;
                result.Triangles = stats.Triangles;
            },
        };
        AppLauncher.Run(options, Moto.Content.BuildList.Scenes, session =>
        {
            session.Finishing += () =>
            {
                var world = RenderWorld.Current;
                foreach (var r in world.Renderers) result.Renderers += r is MeshRenderer ? 1 : 0;
                result.Widgets = UiSystem.Current.DrawList.Count;
                result.Controls = CountControls();
            };
            return RaylibHost.Run(session, host);
        });
        File.Delete(prefs);
        double elapsed = clock.Elapsed.TotalMilliseconds;
        if (result.Frames > 0)
        {
            result.FrameMs = elapsed / result.Frames;
            result.Fps = 1000.0 / result.FrameMs;
            for (int i = 0; i < result.PassMs.Length; i++) result.PassMs[i] /= result.Frames;
            result.UpdateMs = Math.Max(0, (elapsed - passTotal) / result.Frames);
            result.MainCpuMs = (mainEnd - mainStart) / result.Frames;
            result.ProcessCpuMs = (processEnd - processStart) / result.Frames;
            result.AllocatedPerFrame = allocated / result.Frames;
        }
        return result;
    }

    // User and system time of the calling thread, from the kernel's per-thread counters (clock ticks of 10 ms).
    private static double MainThreadCpuMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) * 10.0;
        }
        catch (IOException) { return 0; }
    }

    private static int CountControls()
    {
        int n = 0;
        foreach (var o in Runtime.World.Objects)
            if (o.GetComponent<UiSelectable>() != null || o.GetComponent<UiPointerHandler>() != null) n++;
        return n;
    }
}
