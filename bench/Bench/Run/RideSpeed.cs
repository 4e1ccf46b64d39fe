using System.Diagnostics;
using Moto.Engine.Hosting;

namespace Moto.Bench.Run;

/// <summary>
/// How much faster than real time the headless host rides a whole level by the autopilot: for each ride,
/// the start and scene build, the ride loop (every frame from the first to the report, the first two apart: they
/// compile most of the code a ride runs) and the game seconds it covered. The rides run one after another
/// in this process, so the first is a cold start like a fresh process and the rest show the loop once
/// compiled. Ridden seconds are unscaled frame time, as a player waits them. The last line is "slowest ride loop: xR real time" over the rides.
/// The game's own executable runs with its runtime settings (see src/Desktop); run this bench with
/// DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 to match them. Print the machine's load beside it.
/// Its assemblies are the plain ones, compiled as they run: a fresh process of the game's Release build,
/// compiled ahead, starts its first ride faster than this bench's first one (the worst case, kept as such).
/// </summary>
public static class RideSpeed
{
    public const string Command = "ride-speed";
    private static readonly string[] Default = ["1:18", "1:18", "0:10", "1:1"];

    /// <summary>Arguments after the command: rides as "M:N" (mode 0 or 1, level 1..20); without any, lava 18
    /// twice and two more.</summary>
    public static int Run(string[] args)
    {
        var rides = args.Skip(1).ToList();
        if (rides.Count == 0) rides = [.. Default];
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        double slowest = double.MaxValue;
        foreach (var ride in rides)
        {
            if (ride.Split(':') is not [var m, var n] || !int.TryParse(m, out int mode) || !int.TryParse(n, out int level))
            {
                Console.Error.WriteLine($"Unknown ride '{ride}'; use M:N (mode 0 or 1, level 1..20)");
                return 2;
            }
            var r = Ride(mode, level);
            double loop = r.Loop.TotalSeconds, steady = (r.Loop - r.FirstFrames).TotalSeconds;
            slowest = Math.Min(slowest, r.GameSeconds / loop);
            Console.WriteLine($"{ride,-5} start and build {r.Build.TotalSeconds:F3} s, loop {loop:F3} s for {r.Frames} frames "
                + $"(first two {r.FirstFrames.TotalMilliseconds:F0} ms), {r.GameSeconds:F1} s ridden: "
                + $"x{r.GameSeconds / loop:F0} real time, x{r.GameSeconds / steady:F0} after the first two frames");
        }
        Console.WriteLine($"slowest ride loop: x{slowest:F0} real time");
        return 0;
    }

    private sealed class Result
    {
        public TimeSpan Build, Loop, FirstFrames;
        public int Frames;
        public double GameSeconds;
    }

    private static Result Ride(int mode, int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"moto-ride-speed-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var result = new Result();
        try
        {
            var prefsPath = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefsPath, "{\"ints\":{\"FirstPlay\":1,\"Demo\":1,\"Level_Number\":" + level + ",\"SceneNumber\":" + mode + "}}");
            var options = HostOptions.Parse(["--scene", "05_GamePlay", "--autopilot", "--headless", "--prefs", prefsPath, "--log", Path.Combine(dir, "run.log")]);
            var clock = Stopwatch.StartNew();
            TimeSpan loopStart = default;
            AppLauncher.Run(options, Moto.Content.BuildList.Scenes, windowedHost: null, prepared: session =>
            {
                loopStart = clock.Elapsed;
                result.Build = loopStart;
                session.FrameStarting += _ =>
                {
                    if (session.FramesRun == 2) result.FirstFrames = clock.Elapsed - loopStart;
                };
                session.Finishing += () =>
                {
                    result.Loop = clock.Elapsed - loopStart;
                    result.Frames = session.FramesRun;
                    result.GameSeconds = session.SecondsRun;
                };
            });
            return result;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
