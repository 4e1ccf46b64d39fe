/*
 * Starts the built game headless once per signal, lets every run get into its level, then signals
 * each one and checks that it ended in an orderly way. The runs go side by side, each in its own
 * folder under the shared temp folder, so their preferences, reports and logs can't mix. The log
 * is the only view into a running game: it is polled to time the signal and read again at the end
 * for the closing line.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Moto.Content.Tests.Runs;

/// <summary>The game's own executable, stopped by the signals a desktop sends (log-out, Ctrl+C, a closed terminal).</summary>
public sealed class TerminationSignalTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Returns 0 once the signal is sent and -1 on failure, such as a process that has already
    /// gone.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    // The executable built beside these tests: <root>/src/Desktop/bin/<configuration>/<framework>/moto.dll.
    private static string Executable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        // Five levels up: configuration, bin, the test project, tests, then the root.
        string root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(root, "src", "Desktop", "bin", configuration, framework, "moto.dll");
        Assert.True(File.Exists(path), $"build the game first: no {path}");
        return path;
    }

    [Fact]
    public void A_termination_signal_closes_the_run_like_the_close_button_with_its_save_and_its_report()
    {
        if (!OperatingSystem.IsLinux()) return;
        string exe = Executable();
        (string Name, int Number)[] signals = [("SIGTERM", 15), ("SIGINT", 2), ("SIGHUP", 1)];
        // ToArray launches all the processes here, once; a lazy query would start new ones at each
        // enumeration.
        var runs = signals.Select(s =>
        {
            string dir = Path.Combine(_dir.Path, s.Name);
            Directory.CreateDirectory(dir);
            // FirstPlay is left out, so finding it in the file later proves that the run saved its
            // own keys.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"ints\": { \"Demo\": 1, \"Cash\": 5115 } }");
            // The 600 seconds outlast the waits below, so an exit within them comes from the
            // signal and not from the run's own end.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { exe, "--headless", "--seconds", "600", "--scene", "05_GamePlay",
                         "--prefs", Path.Combine(dir, "prefs.json"), "--report", Path.Combine(dir, "report.json"), "--log", Path.Combine(dir, "run.log") })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            // The output is read and dropped, since a full pipe would block the game.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return (s.Name, s.Number, Dir: dir, Process: process);
        }).ToArray();

        // Signalled once the level run is under way and has stored its first keys.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !runs.All(r => LogSays(r.Dir, "Scene loaded"))) Thread.Sleep(50);
        Thread.Sleep(300);
        foreach (var run in runs) Assert.Equal(0, Kill(run.Process.Id, run.Number));

        foreach (var run in runs)
        {
            bool exited = run.Process.WaitForExit(30_000);
            // Killed before the assertion throws, so a hung run isn't left behind.
            if (!exited) run.Process.Kill();
            Assert.True(exited, $"{run.Name}: the run did not end");
            // A process ended by the signal's default action would give 128 plus its number, 143
            // for SIGTERM.
            Assert.Equal(0, run.Process.ExitCode);
            using var report = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(run.Dir, "report.json")));
            Assert.True(report.RootElement.GetProperty("quitRequested").GetBoolean(), run.Name);
            Assert.True(report.RootElement.GetProperty("frames").GetInt32() > 0, run.Name);
            string saved = File.ReadAllText(Path.Combine(run.Dir, "prefs.json"));
            Assert.Contains("\"Cash\": 5115", saved);
            Assert.Contains("\"FirstPlay\": 1", saved); // written by the level run, saved on the way out
            Assert.True(LogSays(run.Dir, $"{run.Name}: closing the run"), run.Name);
        }
    }

    private static bool LogSays(string dir, string text)
    {
        // A log that doesn't exist yet throws an IOException and counts as not saying the text, so
        // the caller polls again.
        try
        {
            // Sharing write access lets the log be opened while the game still writes it.
            using var stream = new FileStream(Path.Combine(dir, "run.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }
}
