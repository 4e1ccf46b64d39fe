using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Game.Run;

namespace Moto.Bench.Run;

/// <summary>
/// Managed allocation of steady play on the headless host, on the thread that runs the frames: levels
/// ridden by the autopilot from a second after the countdown to the finish, and the test track's wall
/// crash with the rider thrown and lying on the ground. Prints each ride's bytes a frame and the frames
/// that allocated at all, and as its last line "allocating frames: N" over all rides (the goal is 0).
/// </summary>
public static class RideAllocation
{
    public const string Command = "ride-alloc";
    private const string GamePlay = "05_GamePlay";
    private const float RideStart = 10f;
    private static readonly string[] Spread = ["0:1", "0:10", "0:20", "1:1", "1:13", "1:18", "wall"];

    /// <summary>Arguments after the command: rides as "M:N" (mode 0 or 1, level 1..20) or "wall", without any
    /// a spread of both modes and the wall; "list" also lists every frame that allocated.</summary>
    public static int Run(string[] args)
    {
        bool list = args.Contains("list");
        var rides = args.Skip(1).Where(a => a != "list").ToList();
        if (rides.Count == 0) rides = [.. Spread];
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        long allocating = 0;
        foreach (var ride in rides)
        {
            Result r;
            if (ride == "wall") r = Wall(list);
            else if (ride.Split(':') is [var m, var n] && int.TryParse(m, out int mode) && int.TryParse(n, out int level)) r = Level(mode, level, list);
            else
            {
                Console.Error.WriteLine($"Unknown ride '{ride}'; use M:N (mode 0 or 1, level 1..20), wall or list");
                return 2;
            }
            allocating += r.AllocatingFrames;
            Console.WriteLine($"{ride,-6} {r.Frames,6} frames: {(r.Frames > 0 ? (double)r.Bytes / r.Frames : 0),7:F1} bytes a frame, "
                + $"{r.AllocatingFrames} frames allocated (most {r.MostInAFrame} B)");
        }
        Console.WriteLine($"allocating frames: {allocating}");
        return 0;
    }

    private sealed class Result
    {
        public int Frames, AllocatingFrames;
        public long Bytes, MostInAFrame;
    }

    private static Result Level(int mode, int level, bool list) =>
        Measure(_ => ["--scene", GamePlay, "--autopilot"],
            "{\"ints\":{\"FirstPlay\":1,\"Demo\":1,\"Level_Number\":" + level + ",\"SceneNumber\":" + mode + "},\"floats\":{}}",
            () => Runtime.World.Scene.ActiveName == GamePlay && GameTime.SinceLevelLoad >= RideStart && gameManager.instance is { IsCompleted: false, IsGameStart: true },
            list);

    // The wall lane: into the wall above 150 km/h, then the rider on the ground.
    private static Result Wall(bool list) =>
        Measure(dir =>
            {
                var script = Path.Combine(dir, "wall.txt");
                File.WriteAllText(script, "0.1 tap Alpha5\n0.3 down Up\n9.5 up Up\n");
                return ["--scene", Moto.Content.Scenes.TestTrack.Name, "--script", script, "--frames", "1000"];
            },
            "{\"ints\":{\"FirstPlay\":1,\"Demo\":1},\"floats\":{}}",
            () => GameTime.SinceLevelLoad >= 1f,
            list);

    private static Result Measure(Func<string, string[]> launch, string prefs, Func<bool> measuring, bool list)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"moto-alloc-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var result = new Result();
        try
        {
            var prefsPath = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefsPath, prefs);
            var options = HostOptions.Parse([.. launch(dir), "--headless", "--prefs", prefsPath, "--log", Path.Combine(dir, "run.log")]);
            long frameStart = 0;
            float sinceLoad = 0f;
            bool measured = false;
            AppLauncher.Run(options, Moto.Content.BuildList.Scenes, windowedHost: null, prepared: session => session.FrameStarting += _ =>
            {
                // Read first: what follows is the bench's, not the frame's.
                long bytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                bool now = measuring();
                // Steady from end to end: not the frame that finished the level, nor one that loaded a scene.
                if (measured && now && GameTime.SinceLevelLoad > sinceLoad)
                {
                    result.Frames++;
                    result.Bytes += bytes;
                    result.MostInAFrame = Math.Max(result.MostInAFrame, bytes);
                    if (bytes > 0)
                    {
                        result.AllocatingFrames++;
                        if (list) Console.WriteLine($"  {GameTime.SinceLevelLoad,7:F2} s: {bytes} B");
                    }
                }
                measured = now;
                sinceLoad = GameTime.SinceLevelLoad;
                frameStart = GC.GetAllocatedBytesForCurrentThread();
            });
            return result;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
