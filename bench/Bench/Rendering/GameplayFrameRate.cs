using System.Globalization;
using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Engine.Raylib;
using Moto.Game.Settings;

namespace Moto.Bench.Rendering;

/// <summary>
/// Frame rate of the level run in a real window (run it under xvfb-run), against an empty frame drawn
/// after each of its frames in the same window: on a shared machine the ratio of the two is what stays put.
/// The autopilot rides the level. One free-running ride for the frame rate and the allocation, one with the GPU synchronised after
/// every pass for the cost of each.
/// </summary>
public static class GameplayFrameRate
{
    public const string Command = "gameplay-fps";
    private const string Scene = "05_GamePlay";
    // The countdown hands over the controls at 9 s; the ride is measured from a second after.
    private const float RideStart = 10f;
    // A still picture is taken in the countdown, where every run sees the same one.
    private const float StillAt = 6f;

    private sealed record Settings(float Seconds, int Mode, int Level, int Env, float RenderScale, int ShadowMapSize, bool TimePasses, bool Still, string? Shot);

    /// <summary>Arguments after the command: seconds of riding to measure, "mode=M" (0 water, 1 lava),
    /// "level=N" (1..20), "env=E" (the stored environment: 1 dirt, 2 snow, 3 rain), "scale=F" (render scale),
    /// "shadows=N" (shadow map size), "no-passes", "still" (the game frozen in the countdown: the same picture
    /// drawn again and again, whose fastest frame a busy machine disturbs least, for comparing two builds),
    /// "shot=FILE" (with "still": that picture saved as a PNG, to compare the look of two builds).
    /// The display is the game's default one unless the arguments say otherwise.</summary>
    public static int Run(string[] args)
    {
        var display = new DesktopSettings().Display;
        var settings = new Settings(15f, 1, 18, 1, display.RenderScale, display.ShadowMapSize, true, false, null);
        foreach (var a in args.Skip(1))
        {
            if (a == "no-passes") settings = settings with { TimePasses = false };
            else if (a == "still") settings = settings with { Still = true };
            else if (a.StartsWith("shot=")) settings = settings with { Shot = Path.GetFullPath(a["shot=".Length..]) };
            else if (Option(a, "mode=") is { } m) settings = settings with { Mode = (int)m };
            else if (Option(a, "level=") is { } l) settings = settings with { Level = (int)l };
            else if (Option(a, "env=") is { } e) settings = settings with { Env = (int)e };
            else if (Option(a, "scale=") is { } k) settings = settings with { RenderScale = k };
            else if (Option(a, "shadows=") is { } n) settings = settings with { ShadowMapSize = (int)n };
            else if (float.TryParse(a, CultureInfo.InvariantCulture, out var sec)) settings = settings with { Seconds = sec };
            else
            {
                Console.Error.WriteLine($"Unknown argument '{a}'; use seconds, mode=M, level=N, env=E, scale=F, shadows=N, no-passes, still or shot=FILE");
                return 2;
            }
        }
        string loadBefore = WindowMeasure.Load();
        var free = Ride(settings, settings.Seconds, timePasses: false);
        Console.WriteLine($"Gameplay at 1280x720, mode {settings.Mode} level {settings.Level} environment {settings.Env}, render scale {settings.RenderScale:0.##}, shadow map {settings.ShadowMapSize}{(settings.Still ? ", still" : "")} (load {loadBefore} before, {WindowMeasure.Load()} after):");
        Console.WriteLine($"  {free.Fps:F1} fps ({free.FrameMs:F2} ms a frame over {free.Frames} frames; fastest {free.FastestFrameMs:F2} ms, median {free.MedianFrameMs:F2} ms, slowest {free.SlowestFrameMs:F1} ms); an empty frame after each: {free.EmptyFps:F0} fps");
        WindowMeasure.PrintCounts(free);
        if (settings.TimePasses) WindowMeasure.PrintPasses(free, Ride(settings, settings.Seconds * 0.5f, timePasses: true));
        Console.WriteLine($"gameplay/empty ratio: {(free.EmptyFps > 0 ? free.Fps / free.EmptyFps : 0):F2}");
        return 0;
    }

    private static float? Option(string arg, string name) =>
        arg.StartsWith(name) && float.TryParse(arg[name.Length..], CultureInfo.InvariantCulture, out var v) ? v : null;

    private static WindowResult Ride(Settings settings, float seconds, bool timePasses)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"moto-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, "{\"ints\":{\"FirstPlay\":1,\"Demo\":1,\"Level_Number\":" + settings.Level + ",\"SceneNumber\":" + settings.Mode
                + ",\"Env\":" + settings.Env + "},\"floats\":{}}");
            float from = settings.Still ? StillAt : RideStart;
            string total = (from + seconds).ToString(CultureInfo.InvariantCulture);
            // The free run keeps the picture; the frozen view is the same in every frame after the first.
            string? shot = settings.Still && !timePasses ? settings.Shot : null;
            return WindowMeasure.Run(
                ["--scene", Scene, "--autopilot", "--seconds", total, "--prefs", prefs, "--log", Path.Combine(dir, "run.log")],
                new RaylibHostOptions { RenderScale = settings.RenderScale, ShadowMapSize = settings.ShadowMapSize, TimePasses = timePasses },
                () =>
                {
                    bool on = Runtime.World.Scene.ActiveName == Scene && GameTime.SinceLevelLoad >= from;
                    if (on && settings.Still) GameTime.Scale = 0f;
                    if (on && shot != null)
                    {
                        HostSession.Current!.Screenshots.Add((0f, shot));
                        shot = null;
                    }
                    return on;
                }, emptyFrames: !timePasses);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
