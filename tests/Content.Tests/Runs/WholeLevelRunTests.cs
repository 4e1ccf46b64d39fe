using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Content.Tests.Runs;

/// <summary>
/// Whole levels of the gameplay scene played by the headless host from a script, the way a player
/// (or anyone reproducing a bug) would: the report tells how the run ended.
/// </summary>
public sealed class WholeLevelRunTests : WorldTest
{
    private readonly TempFolder _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    /// <summary>Plays "05_GamePlay" headless with <paramref name="script"/> from the given saved keys.</summary>
    private RunReport Play(string script, string prefs = """{"ints":{"Demo":1},"floats":{}}""", float? seconds = null) =>
        HeadlessRun.Play(_dir, Scenes.GamePlay.Name, script, prefs, seconds);

    private static bool Shown(string path) => SceneObject.FindByPath(path)?.ActiveInHierarchy ?? false;

    // Full throttle from the end of the countdown; level 1 of the water trails is a straight road.
    private const string RideStraight = """
        # the countdown hands over the controls at 9 s
        10 axis Vertical 1
        """;

    private static string Stored(int levelNumber, int mode) =>
        "{\"ints\":{\"Demo\":1,\"FirstPlay\":1,\"Level_Number\":" + levelNumber + ",\"SceneNumber\":" + mode + "},\"floats\":{}}";

    // The first level of either mode is a straight road.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Riding_level_one_to_the_finish_completes_it_pays_the_coins_and_unlocks_level_two(int mode)
    {
        var report = Play(RideStraight + "\n40 quit\n", Stored(1, mode));

        Assert.Equal("LevelComplete", report.Text("run.state"));
        Assert.Equal(1, report.Probe("run.completed"));
        Assert.Equal(report.Probe("run.checkpointsTotal"), report.Probe("run.checkpoints"));
        int coins = (int)report.Probe("run.coins");
        Assert.Equal(LevelCatalog.Get(mode, 0).CoinCount, coins);
        Assert.Equal(coins + 100, report.Pref("Cash"));
        Assert.Equal(1, report.Pref("levels_" + mode + "_1"));
        Assert.Equal(2, report.Pref("Level_Number"));
        Assert.Equal(3, report.Probe("run.hearts"));
        Assert.Equal($"{report.Probe("run.checkpoints")} / {report.Probe("run.checkpointsTotal")}",
            SceneObject.FindByPath("HudCanvas/Hud/Checkpoints/Count")!.GetComponent<UiText>()!.Text);
        Assert.True(Shown("Dialogs/LevelComplete"));
        // The guided first trail: its task volumes moved the list on to the last task, and the card
        // left before the complete dialog came up.
        int tasks = LevelCatalog.Tasks(mode, 0).Count;
        if (tasks > 0)
        {
            Assert.Equal(tasks, SceneObject.FindByPath("Mode 0 Levels/Level 1/TaskCanvas/Tasks")!.GetComponent<Game.Tutorial.TaskController>()!.CurrentTaskNumber);
            Assert.False(Shown($"Mode 0 Levels/Level 1/TaskCanvas/Tasks/Task {tasks}"));
        }
        Assert.Equal((coins + 100).ToString(System.Globalization.CultureInfo.InvariantCulture),
            SceneObject.FindByPath("Dialogs/LevelComplete/Panel/Payout/Total")!.GetComponent<UiText>()!.Text);
    }

    // The third level has a jump and turns both ways; the autopilot steers from the built level alone.
    [Fact]
    public void The_autopilot_rides_a_level_with_a_jump_and_turns_to_the_finish_and_then_ends_the_run()
    {
        var report = HeadlessRun.Play(_dir, Scenes.GamePlay.Name, script: "", Stored(3, 0), seconds: null, "--autopilot");

        Assert.Equal(1, report.Probe("run.completed"));
        Assert.Equal(report.Probe("run.checkpointsTotal"), report.Probe("run.checkpoints"));
        Assert.True(report.Root.GetProperty("quitRequested").GetBoolean());
        // Ended by itself a few seconds after the finish, in the slow motion behind the complete dialog.
        Assert.InRange(report.Root.GetProperty("realSeconds").GetDouble(), 20, 60);
        Assert.Equal(4, report.Pref("Level_Number"));
    }

    // Between them these two levels hold every kind of creature: turret, chain, wraith and drone over
    // the water; doll, ghost volume and stone head beside the lava. Their biggest kickers carry coin
    // arcs: a clean ride through the air takes them all.
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 13)]
    public void The_autopilot_rides_creature_levels_to_the_finish_taking_every_coin_and_the_creatures_cost_nothing(int mode, int level)
    {
        var report = HeadlessRun.Play(_dir, Scenes.GamePlay.Name, script: "", Stored(level, mode), seconds: null, "--autopilot");

        Assert.Equal(1, report.Probe("run.completed"));
        Assert.Equal(3, report.Probe("run.hearts"));
        Assert.Equal(LevelCatalog.Get(mode, level - 1).CoinCount, report.Probe("run.coins"));
        Assert.Equal(report.Probe("run.checkpointsTotal"), report.Probe("run.checkpoints"));
    }

    [Fact]
    public void A_fresh_install_rides_the_demo_and_its_next_button_brings_up_level_one()
    {
        // The tap button shows 3 s in; the "here you go" line is about 10 s of throttle away.
        var report = Play("""
            4 axis Vertical 1
            18 axis Vertical 0
            20 click DemoGame/DemoDialogs/DemoComplete/Panel/Next
            23 quit
            """, prefs: """{"ints":{},"floats":{}}""");

        Assert.Equal(1, report.Pref("Demo"));
        Assert.Equal(1, report.Probe("run.level"));
        Assert.False(Shown("DemoGame"));
        Assert.True(Shown("HudCanvas"));
    }

    [Fact]
    public void Pause_stops_the_ride_and_its_menu_button_leaves_for_the_main_menu()
    {
        var paused = Play(RideStraight + """

            12 click HudCanvas/Hud/Pause
            14 quit
            """);
        Assert.Equal("Pause", paused.Text("run.state"));
        Assert.Equal(0, paused.Root.GetProperty("timeScale").GetDouble());
        Assert.True(Shown("Dialogs/Pause"));

        var left = Play(RideStraight + """

            12 click HudCanvas/Hud/Pause
            13 click Dialogs/Pause/Panel/Menu
            22 quit
            """);
        Assert.Equal(Game.Foundation.SceneNames.MainMenu, left.Root.GetProperty("scene").GetString());
        Assert.Equal(0, left.Pref("Cash"));
        Assert.False(left.Root.GetProperty("probes").TryGetProperty("run.state", out _), "the menu reports the level run it left");
    }

    [Fact]
    public void Next_on_the_complete_dialog_loads_level_two_through_the_loading_screen()
    {
        var report = Play(RideStraight + """

            38 axis Vertical 0
            38 click Dialogs/LevelComplete/Panel/Next
            42 quit
            """);
        Assert.True(Shown("LoadingCanvas/Loading"));

        report = Play(RideStraight + """

            38 axis Vertical 0
            38 click Dialogs/LevelComplete/Panel/Next
            48 quit
            """);
        Assert.Equal(2, report.Probe("run.level"));
        Assert.Equal("GamePlaying", report.Text("run.state"));
        Assert.Equal(1, report.Pref("Env"));
        Assert.Equal("2", SceneObject.FindByPath("HudCanvas/Hud/Level/Number")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Riding_into_the_water_three_times_costs_the_hearts_and_the_unanswered_revive_fails_the_level()
    {
        // Off the right edge, again and again: each drop puts the bike back on the start pose.
        var offer = Play(RideStraight + "\n10 axis Horizontal 1\n33 quit\n");
        Assert.Equal(1, offer.Probe("run.hearts"));
        Assert.True(Shown("Dialogs/Revive"));
        Assert.False(Shown("Dialogs/LevelFailed"));

        var failed = Play(RideStraight + "\n10 axis Horizontal 1\n45 quit\n");
        Assert.Equal(1, failed.Probe("run.hearts"));
        Assert.Equal(1, failed.Probe("run.gameOver"));
        Assert.Equal(0, failed.Probe("run.completed"));
        Assert.False(Shown("Dialogs/Revive"));
        Assert.True(Shown("Dialogs/LevelFailed"));
        Assert.Contains("FAILED", SceneObject.FindByPath("Dialogs/LevelFailed/Panel/Title")!.GetComponent<UiImage>()!.Sprite!.Name);
        Assert.Equal(0, failed.Pref("Cash"));
        Assert.Equal(1, failed.Pref("Level_Number"));
    }

    [Fact]
    public void Standing_still_on_a_timed_level_runs_out_of_time_and_fails_with_the_time_over_title()
    {
        const int level = 4;
        Assert.True(LevelCatalog.Get(0, level - 1).IsTimed);
        float limit = LevelCatalog.Get(0, level - 1).TimeLimit!.Value;

        // Countdown 9 s, the clock, 1 s to the extra-time offer, 9.5 s of its countdown.
        var report = Play("", Stored(level, 0), seconds: 9f + limit + 12f);

        Assert.Equal(level, report.Probe("run.level"));
        Assert.Equal(1, report.Probe("run.timeOver"));
        Assert.Equal(1, report.Probe("run.gameOver"));
        Assert.True(Shown("Dialogs/LevelFailed"));
        Assert.False(Shown("Dialogs/ExtraTime"));
        Assert.Contains("TIME OVER", SceneObject.FindByPath("Dialogs/LevelFailed/Panel/Title")!.GetComponent<UiImage>()!.Sprite!.Name);
        Assert.Equal("00:00:00", SceneObject.FindByPath("HudCanvas/Hud/Timer/Time")!.GetComponent<UiText>()!.Text);
        Assert.Equal(0, report.Probe("run.timer"));
    }
}
