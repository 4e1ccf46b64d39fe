/*
 * Runs the launcher from command-line words to exit code, and checks what it leaves behind: the
 * JSON report, the preferences file, the log and the frame count. Launch parses the words, adds
 * log and preference paths inside a temporary folder, and runs against a two-scene build list,
 * where the Ride scene's Saver component leaves known values for the report. Runs that must be
 * refused are checked for the usage exit code and a logged error, some also for zero frames and no
 * preferences file. The remaining tests call only HostOptions.Parse and check its values or its
 * exception message.
 */
using System.Text.Json;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Hosting;

namespace Moto.Engine.Tests.Hosting;

public class AppLauncherTests : WorldTest
{
    private readonly TempFolder _dir = new();

    /// <summary>
    /// The folder goes first, then the base class's own cleanup runs; leaving out the base call
    /// would skip whatever WorldTest undoes between tests.
    /// </summary>
    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes one preference, two probes and one warning when the scene starts, so the report has a
    /// known entry to find in each of those sections.
    /// </summary>
    private sealed class Saver : Component
    {
        protected internal override void OnStart()
        {
            Engine.Preferences.Prefs.SetInt("Level_Number", 3);
            Probes.Set("bike.speed", 12.5);
            Probes.Set("run.state", "GamePlaying");
            Log.Warning("a warning to report");
        }
    }

    private static readonly SceneEntry[] BuildList =
    [
        new(0, "Menu", () => new SceneObject("menu")),
        new(1, "Ride", () => new SceneObject("saver").AddComponent<Saver>()),
    ];

    /// <summary>
    /// The log and preference options are appended after the caller's words, which keeps the files
    /// in the temporary folder. With windowedHost null, a run without --headless has nothing to
    /// show it and must be refused.
    /// </summary>
    private int Launch(params string[] args) =>
        AppLauncher.Run(HostOptions.Parse([.. args, "--log", _dir.File("run.log"), "--prefs", _dir.File("prefs.json")]), BuildList, windowedHost: null);

    [Fact]
    public void A_headless_run_plays_the_chosen_scene_for_the_time_asked_and_reports_it()
    {
        int exit = Launch("--headless", "--seconds", "5", "--scene", "Ride", "--report", _dir.File("r.json"));

        Assert.Equal(0, exit);
        using var report = JsonDocument.Parse(File.ReadAllBytes(_dir.File("r.json")));
        var r = report.RootElement;
        Assert.Equal("Ride", r.GetProperty("scene").GetString());
        // Five seconds at 60 frames a second is 300 frames. Real time also comes to 5.0 here, so a
        // headless run counts time by frames and not by the wall clock.
        Assert.Equal(300, r.GetProperty("frames").GetInt32());
        Assert.Equal(5.0, r.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal(5.0, r.GetProperty("realSeconds").GetDouble(), 2);
        Assert.Equal(3, r.GetProperty("preferences").GetProperty("Level_Number").GetInt32());
        Assert.Equal(12.5, r.GetProperty("probes").GetProperty("bike.speed").GetDouble());
        Assert.Equal("GamePlaying", r.GetProperty("probes").GetProperty("run.state").GetString());
        Assert.Equal(["a warning to report"], r.GetProperty("warnings").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("\"Level_Number\": 3", File.ReadAllText(_dir.File("prefs.json")));
        Assert.Contains("Scene loaded: 1 \"Ride\"", File.ReadAllText(_dir.File("run.log")));
    }

    [Fact]
    public void A_bad_script_stops_the_run_before_it_starts()
    {
        // The first line is valid and the second is not, so the expected error carries line number
        // 2, and the valid tap must not cause a partial run.
        File.WriteAllText(_dir.File("s.txt"), "0 tap Space\n1 fly away\n");

        int exit = Launch("--headless", "--frames", "10", "--scene", "Ride", "--script", _dir.File("s.txt"));

        Assert.Equal(AppLauncher.ExitUsage, exit);
        Assert.True(Log.Contains($"{_dir.File("s.txt")}:2: unknown verb 'fly'", LogLevel.Error));
        // A missing preferences file and a frame count of zero together show that the script was
        // rejected before the scene could play; Saver would have set a preference.
        Assert.False(File.Exists(_dir.File("prefs.json")));
        Assert.Equal(0, GameTime.FrameCount);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--scene", "Nowhere", "--frames", "1" }, "No scene \"Nowhere\" in the build list (there are: Menu, Ride)")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N, --seconds S, --autopilot or a script that quits")]
    [InlineData(new[] { "--frames", "1" }, "no window host")]
    public void A_run_that_cannot_start_says_why(string[] args, string message)
    {
        Assert.Equal(AppLauncher.ExitUsage, Launch(args));
        Assert.True(Log.Contains(message, LogLevel.Error));
    }

    // A report or screenshot that could only fail once the run is over fails the run before it starts.
    [Theory]
    [InlineData("--report", "blocker/r.json", "because")]
    [InlineData("--report", "folder", "is a folder")]
    [InlineData("--screenshot", "blocker/s.png", "because")]
    [InlineData("script", "blocker/s.png", "because")]
    public void An_output_that_cannot_be_written_stops_the_run_before_it_starts(string option, string file, string reason)
    {
        // The plain file named blocker makes blocker/r.json impossible to create, since its parent
        // is not a folder. The path folder fails differently: it exists, but as a directory.
        File.WriteAllText(_dir.File("blocker"), "a file where a folder should be");
        Directory.CreateDirectory(_dir.File("folder"));
        string path = _dir.File(file);
        File.WriteAllText(_dir.File("s.txt"), $"1 screenshot {path}\n2 quit\n");
        // Each option gets the arguments that carry the bad path. The screenshot case leaves out
        // --headless, so it would go to the window host, and the script case relies on its own
        // quit line to end the run.
        string[] args = option switch
        {
            "--report" => ["--headless", "--frames", "10", "--report", path],
            "--screenshot" => ["--frames", "10", "--screenshot", "1:" + path],
            _ => ["--script", _dir.File("s.txt")],
        };
        // Set by the stub window host, so the test can tell a refusal before the window opened
        // from a failure after it.
        bool windowRan = false;

        int exit = AppLauncher.Run(HostOptions.Parse([.. args, "--log", _dir.File("run.log"), "--prefs", _dir.File("prefs.json")]), BuildList,
            windowedHost: _ => { windowRan = true; return 0; });

        Assert.Equal(AppLauncher.ExitUsage, exit);
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        // A path from a script is blamed on the script's file and line, one from the command line
        // on its option. The screenshot command is on the script's first line, hence :1:.
        string label = option == "script" ? $"{_dir.File("s.txt")}:1: screenshot" : option;
        Assert.StartsWith($"{label} {path} cannot be written: ", error.Text);
        Assert.Contains(reason, error.Text);
        // An exception's text may span several lines; the logged error has to stay on one.
        Assert.DoesNotContain('\n', error.Text);
        Assert.False(windowRan);
        Assert.Equal(0, GameTime.FrameCount);
        Assert.False(File.Exists(_dir.File("prefs.json")));
    }

    [Fact]
    public void A_script_that_quits_ends_a_headless_run_without_a_frame_limit()
    {
        // Quit at 0.5 seconds, at 60 frames a second, gives the 30 frames expected in the report.
        File.WriteAllText(_dir.File("s.txt"), "0.5 quit\n");
        Assert.Equal(0, Launch("--headless", "--script", _dir.File("s.txt"), "--report", _dir.File("r.json")));
        Assert.Contains("\"frames\": 30", File.ReadAllText(_dir.File("r.json")));
    }

    /// <summary>
    /// A following word that begins with two dashes is not taken as a value, so --report --headless
    /// lacks one. A single dash is taken: -2 reaches the number check and is refused there.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, not '0'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number above 0, not 'ten'")]
    [InlineData(new[] { "--seconds", "-2" }, "--seconds needs a number of seconds, not '-2'")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value")]
    [InlineData(new[] { "--report", "--headless" }, "--report needs a value")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs SECONDS:FILE, not 'shot.png'")]
    [InlineData(new[] { "--screenshot", "x:shot.png" }, "--screenshot needs a number of seconds, not 'x'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen' (see --help)")]
    [InlineData(new[] { "--autopilot", "all" }, "--autopilot needs a whole number above 0, not 'all'")]
    [InlineData(new[] { "--autopilot=0" }, "--autopilot needs a whole number above 0, not '0'")]
    public void A_malformed_command_line_names_the_problem(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => HostOptions.Parse(args)).Message);

    /// <summary>
    /// The number after --autopilot is optional. Followed by another option or by nothing it means
    /// 1, and without the option the count is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, 0)]
    [InlineData(new[] { "--autopilot" }, 1)]
    [InlineData(new[] { "--autopilot", "--headless" }, 1)]
    [InlineData(new[] { "--autopilot", "20" }, 20)]
    [InlineData(new[] { "--autopilot=3", "--headless" }, 3)]
    public void The_autopilot_rides_one_level_unless_given_how_many(string[] args, int levels) =>
        Assert.Equal(levels, HostOptions.Parse(args).AutopilotLevels);

    [Fact]
    public void Options_take_their_values_separately_or_after_an_equals_sign()
    {
        // The screenshot value is split at its first colon only: 2.5:C:\shots\a.png gives 2.5
        // seconds and a path that keeps its drive colon.
        var o = HostOptions.Parse(["--headless", "--frames=120", "--screenshot", "2.5:C:\\shots\\a.png", "--scene=05_GamePlay", "--offline"]);
        Assert.True(o.Headless && o.Offline);
        Assert.Equal(120, o.Frames);
        Assert.Equal("05_GamePlay", o.Scene);
        Assert.Equal([(2.5f, "C:\\shots\\a.png")], o.Screenshots);
    }
}
