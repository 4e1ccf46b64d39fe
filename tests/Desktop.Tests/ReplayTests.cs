using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Moto.Desktop.Tests;

/// <summary>
/// The same script from the same saved keys is the same ride: two processes of the built game play
/// each case headless and must write byte-identical reports (probes, preferences, frame counts),
/// all but the wall-clock seconds. The cases: the chain of screens from the splash into a level, a
/// crash into the test track's wall, and every level of both modes ridden by the autopilot, each of
/// them to its finish. A level ridden after others in one process rides as from a fresh start.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const int LevelsPerMode = 20;
    // Levels one process rides in a row; the modes are split so the processes share the cores.
    private const int LevelsPerRun = 5;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed record Case(string Name, string Prefs, string[] Args, Action<JsonElement>? Check = null);

    // A level the chains ride fourth, ridden by itself: its result must be the chain's.
    private const int AloneMode = 1, AloneLevel = 4;
    private static string ChainName(int mode, int first) => $"mode {mode} levels {first}-{first + LevelsPerRun - 1}";
    private static string AloneName => $"mode {AloneMode} level {AloneLevel} alone";

    private static string Saved(string ints) => "{\"ints\":{\"Demo\":1," + ints + "},\"floats\":{}}";

    private static IEnumerable<Case> Cases()
    {
        yield return new Case("splash to level 1", Saved("\"FirstPlay\":1"),
            ["--script", Path.Combine(AppContext.BaseDirectory, "Scripts", "SplashToLevelOne.txt"), "--autopilot"],
            r => AllFinished(r, 1, 1));
        yield return new Case("wall crash", Saved("\"FirstPlay\":1"), ["--scene", "TestTrack", "--script", "wall.txt"],
            r => Assert.True(Probe(r, "ride.crashes") >= 1, "the bike never hit the wall"));
        for (int mode = 0; mode < 2; mode++)
        {
            for (int first = 1; first <= LevelsPerMode; first += LevelsPerRun)
            {
                int from = first;
                yield return new Case(ChainName(mode, first),
                    Saved($"\"FirstPlay\":1,\"SceneNumber\":{mode},\"Level_Number\":{first}"),
                    ["--scene", "05_GamePlay", "--autopilot", LevelsPerRun.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                    r => AllFinished(r, from, LevelsPerRun));
            }
        }
        yield return new Case(AloneName, Saved($"\"FirstPlay\":1,\"SceneNumber\":{AloneMode},\"Level_Number\":{AloneLevel}"),
            ["--scene", "05_GamePlay", "--autopilot"], r => AllFinished(r, AloneLevel, 1));
    }

    // Every level of the run was ridden, in order, to its finish; not only the last one reached.
    private static void AllFinished(JsonElement report, int first, int count)
    {
        var levels = report.GetProperty("levels").EnumerateArray().ToArray();
        bool all = levels.Length == count
            && levels.Select((l, i) => Value(l, "autopilot.level") == first + i && Value(l, "run.completed") == 1).All(ok => ok);
        var ridden = levels.Select(l => $"{Value(l, "autopilot.level")}{(Value(l, "run.completed") == 1 ? "" : " unfinished")}");
        Assert.True(all, $"levels {first}-{first + count - 1} to their finish; rode {string.Join(", ", ridden)}");
    }

    // Into the wall lane, full throttle into the wall, then lying there while the rider is thrown and seated again.
    private const string WallRide = """
        0.5 tap 5
        1 axis Vertical 1
        9 axis Vertical 0
        16 quit
        """;

    [Fact]
    public async Task Two_processes_with_the_same_script_and_saved_keys_write_the_same_report()
    {
        File.WriteAllText(_dir.File("wall.txt"), WallRide);
        var cases = Cases().ToArray();
        using var cores = new SemaphoreSlim(Environment.ProcessorCount);
        byte[][] reports = await Task.WhenAll(cases.SelectMany(c => new[] { Play(c, 1, cores), Play(c, 2, cores) }));

        var problems = new List<string>();
        for (int i = 0; i < cases.Length; i++)
        {
            byte[] a = reports[2 * i], b = reports[2 * i + 1];
            if (FirstDifference(a, b) is { } line) problems.Add($"{cases[i].Name}: the reports differ at {line}");
            try { cases[i].Check?.Invoke(JsonDocument.Parse(a).RootElement); }
            catch (Exception e) { problems.Add($"{cases[i].Name}: {e.Message}"); }
        }
        string alone = Level(reports, cases, AloneName, 0), chained = Level(reports, cases, ChainName(AloneMode, 1), AloneLevel - 1);
        if (FirstDifference(Encoding.UTF8.GetBytes(alone), Encoding.UTF8.GetBytes(chained)) is { } at)
            problems.Add($"{AloneName}: ends otherwise than in its chain, at {at}");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static string Level(byte[][] reports, Case[] cases, string name, int index)
    {
        var levels = JsonDocument.Parse(reports[2 * Array.FindIndex(cases, c => c.Name == name)]).RootElement.GetProperty("levels");
        return index < levels.GetArrayLength() ? levels[index].GetRawText() : "(not ridden)";
    }

    /// <summary>Runs the case in a process of its own, in a folder of its own; returns the report without its wall-clock line.</summary>
    private async Task<byte[]> Play(Case c, int take, SemaphoreSlim cores)
    {
        string folder = _dir.File($"{c.Name} {take}");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), c.Prefs);
        var start = new ProcessStartInfo(DotnetHost()) { WorkingDirectory = _dir.Path, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in (string[])[Game(), "--headless", "--prefs", Path.Combine(folder, "prefs.json"),
                     "--report", Path.Combine(folder, "report.json"), "--log", Path.Combine(folder, "run.log"), .. c.Args])
            start.ArgumentList.Add(arg);

        await cores.WaitAsync();
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            try { await process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{c.Name}: still running after 5 minutes");
            }
            await output;
            string problems = await errors;
            Assert.True(process.ExitCode == 0, $"{c.Name}: exit code {process.ExitCode}{Environment.NewLine}{problems}");
            // Nothing can hear it: a headless process spends no second of processor time on music.
            Assert.DoesNotContain("composed in", File.ReadAllText(Path.Combine(folder, "run.log")), StringComparison.Ordinal);
        }
        finally
        {
            cores.Release();
        }
        return WithoutWallClock(File.ReadAllBytes(Path.Combine(folder, "report.json")));
    }

    // The report is written one member a line; the wall-clock seconds are the one line that may differ.
    private static byte[] WithoutWallClock(byte[] report)
    {
        var lines = Encoding.UTF8.GetString(report).Split('\n').Where(l => !l.TrimStart().StartsWith("\"wallSeconds\"", StringComparison.Ordinal));
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    private static string? FirstDifference(byte[] a, byte[] b)
    {
        if (a.AsSpan().SequenceEqual(b)) return null;
        string[] x = Encoding.UTF8.GetString(a).Split('\n'), y = Encoding.UTF8.GetString(b).Split('\n');
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            string p = i < x.Length ? x[i] : "(end)", q = i < y.Length ? y[i] : "(end)";
            if (p != q) return $"line {i + 1}: {p.Trim()} | {q.Trim()}";
        }
        return "their bytes";
    }

    private static double Probe(JsonElement report, string name) => Value(report.GetProperty("probes"), name);

    private static double Value(JsonElement probes, string name) => probes.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;

    // The game as this test run built it: the executable's output beside this project's, in the same configuration.
    private static string Game()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Moto.slnx"))) root = root.Parent;
        Assert.True(root != null, $"no Moto.slnx above {AppContext.BaseDirectory}");
        string game = Path.Combine(root!.FullName, "src", "Desktop", "bin", configuration, framework, "moto.dll");
        Assert.True(File.Exists(game), $"the game is not built: {game}");
        return game;
    }

    // The SDK names the host it runs under for the processes it starts; otherwise the one on the path.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
