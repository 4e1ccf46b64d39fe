using System.Diagnostics;
using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Engine.Raylib;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Rendering;
using Moto.Engine.UI;

namespace Moto.Bench.Rendering;

/// <summary>What one measured window run saw, per frame.</summary>
internal sealed class WindowResult
{
    public int Triangles, Frames, Renderers, Objects, DrawCalls, ShadowCasters, Particles, Widgets, Controls;
    public double Fps, FrameMs, UpdateMs, MainCpuMs, ProcessCpuMs, EmptyFps;
    public long AllocatedPerFrame;
    /// <summary>The measured frames' fastest, median and slowest, each without the empty frame after it.</summary>
    public double FastestFrameMs, MedianFrameMs, SlowestFrameMs;
    public readonly double[] PassMs = new double[Enum.GetValues<RenderPass>().Length];
    public readonly double[] FastestPassMs = Enumerable.Repeat(double.MaxValue, Enum.GetValues<RenderPass>().Length).ToArray();
}

/// <summary>
/// Runs the game in a real window (under xvfb-run) with the frame uncapped and measures the frames for
/// which <c>measuring</c> holds: frame rate, processor time, managed allocation, the render passes.
/// </summary>
internal static class WindowMeasure
{
    private static readonly RenderPass[] Passes = Enum.GetValues<RenderPass>();

    /// <summary>Launches with <paramref name="launch"/> (the command line of the game) and measures. With
    /// <paramref name="emptyFrames"/> every measured frame is followed by an empty one in the same window,
    /// timed apart: both then see the same load of a shared machine.</summary>
    public static WindowResult Run(string[] launch, RaylibHostOptions host, Func<bool> measuring, bool emptyFrames = false)
    {
        var empty = new Stopwatch();
        int emptyCount = 0;
        var result = new WindowResult();
        var clock = new Stopwatch();
        bool started = false;
        double mainStart = 0, processStart = 0, mainEnd = 0, processEnd = 0, passTotal = 0;
        long allocated = 0, lastReading = 0;
        // Made before the run, so keeping each frame's time allocates nothing while measuring.
        var frameMs = new double[1 << 16];
        long lastFrameEnd = 0;
        host.Uncapped = true;
        host.FrameRendered = stats =>
        {
            // The bench's own readings allocate; only what the frame allocated is counted.
            long frameAllocated = GC.GetAllocatedBytesForCurrentThread();
            bool measured = started;
            if (!started && measuring())
            {
                started = true;
                clock.Restart();
                (mainStart, processStart) = (MainThreadCpuMs(), ProcessCpuMs());
            }
            if (measured)
            {
                if (result.Frames < frameMs.Length) frameMs[result.Frames] = Stopwatch.GetElapsedTime(lastFrameEnd).TotalMilliseconds;
                allocated += frameAllocated - lastReading;
                (mainEnd, processEnd) = (MainThreadCpuMs(), ProcessCpuMs());
                result.Frames++;
                foreach (var pass in Passes)
                {
                    double ms = stats.Milliseconds(pass);
                    result.PassMs[(int)pass] += ms;
                    result.FastestPassMs[(int)pass] = Math.Min(result.FastestPassMs[(int)pass], ms);
                    passTotal += ms;
                }
                result.Objects = stats.Objects;
                result.DrawCalls = stats.DrawCalls;
                result.ShadowCasters = stats.ShadowCasters;
                result.Particles = stats.Particles;
                result.Triangles = stats.Triangles;
                if (emptyFrames)
                {
                    empty.Start();
                    EmptyFrame();
                    empty.Stop();
                    emptyCount++;
                }
            }
            lastReading = GC.GetAllocatedBytesForCurrentThread();
            lastFrameEnd = Stopwatch.GetTimestamp();
        };
        AppLauncher.Run(HostOptions.Parse(launch), Moto.Content.BuildList.Scenes, session =>
        {
            session.Finishing += () =>
            {
                foreach (var r in RenderWorld.Current.Renderers) result.Renderers += r is MeshRenderer ? 1 : 0;
                result.Widgets = UiSystem.Current.DrawList.Count;
                result.Controls = CountControls();
            };
            return RaylibHost.Run(session, host);
        });
        double elapsed = clock.Elapsed.TotalMilliseconds - empty.Elapsed.TotalMilliseconds;
        if (emptyCount > 0) result.EmptyFps = emptyCount / empty.Elapsed.TotalSeconds;
        if (result.Frames > 0)
        {
            result.FrameMs = elapsed / result.Frames;
            result.Fps = 1000.0 / result.FrameMs;
            for (int i = 0; i < result.PassMs.Length; i++) result.PassMs[i] /= result.Frames;
            result.UpdateMs = Math.Max(0, (elapsed - passTotal) / result.Frames);
            result.MainCpuMs = (mainEnd - mainStart) / result.Frames;
            result.ProcessCpuMs = (processEnd - processStart) / result.Frames;
            result.AllocatedPerFrame = allocated / result.Frames;
            var times = frameMs.AsSpan(0, Math.Min(result.Frames, frameMs.Length));
            times.Sort();
            (result.FastestFrameMs, result.MedianFrameMs, result.SlowestFrameMs) = (times[0], times[times.Length / 2], times[^1]);
        }
        return result;
    }

    // What every frame of any window costs at least: clear, present, poll the events.
    private static void EmptyFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
    }

    public static void PrintCounts(WindowResult r)
    {
        // Processor time does not depend on what else the machine runs: the main thread submits and
        // shades vertices, the software rasteriser's threads fill pixels.
        Console.WriteLine($"  processor time a frame: main thread {r.MainCpuMs:F2} ms, whole process {r.ProcessCpuMs:F2} ms; managed allocation {r.AllocatedPerFrame} bytes a frame");
        Console.WriteLine($"  mesh renderers {r.Renderers}, drawn objects {r.Objects}, draw calls {r.DrawCalls}, triangles {r.Triangles}, shadow casters {r.ShadowCasters}, particles {r.Particles}, UI graphics {r.Widgets}, controls {r.Controls}");
    }

    public static void PrintPasses(WindowResult free, WindowResult timed)
    {
        Console.WriteLine($"Pass costs: CPU submission in the free run, and with the GPU synchronised ({timed.Fps:F1} fps while timing), its mean and fastest:");
        foreach (var pass in Passes)
            Console.WriteLine($"  {pass,-12} {free.PassMs[(int)pass],7:F2} ms {timed.PassMs[(int)pass],7:F2} ms {timed.FastestPassMs[(int)pass],7:F2} ms");
        Console.WriteLine($"  {"frame loop",-12} {timed.UpdateMs,7:F2} ms (updates, physics, routines and the UI's pointer work)");
    }

    /// <summary>The machine's load averages, so a figure can be read against what else ran.</summary>
    public static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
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

    private static double ProcessCpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    private static int CountControls()
    {
        int n = 0;
        foreach (var o in Runtime.World.Objects)
            if (o.GetComponent<UiSelectable>() != null || o.GetComponent<UiPointerHandler>() != null) n++;
        return n;
    }
}
