/*
 * Rides levels headless and checks what finishing them leaves behind: the best time and stars, the
 * ghost of the best run, and the texts of the complete dialog. Rides within one test share a
 * folder, so a record or ghost saved by one is found by the next, and a test can plant its own
 * file between them. Results come from the report's probes, from files in the folder, and from
 * scene objects still present after the launcher returns.
 */
using System.Text.Json;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Records;

namespace Moto.Content.Tests.Runs;

/// <summary>Finishing a level keeps its record beside the preferences and shows it on the complete dialog.</summary>
public sealed class RecordRunTests : WorldTest
{
    private readonly TempFolder _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    private const string RideStraight = "10 axis Vertical 1\n40 quit\n";
    private const string LevelOne = """{"ints":{"Demo":1,"FirstPlay":1,"Level_Number":1,"SceneNumber":0},"floats":{}}""";

    /// <summary>
    /// Each call rewrites the script and the preferences, so every ride starts from the same saved
    /// keys; the record and ghost files are left alone and carry over.
    /// </summary>
    private RunReport Ride() => HeadlessRun.Play(_dir, Scenes.GamePlay.Name, RideStraight, LevelOne);

    /// <summary>
    /// Reads the scene of the latest ride, so it has to be called before the next one replaces it.
    /// </summary>
    private static string CompleteText(string path) => SceneObject.FindByPath("Dialogs/LevelComplete/Panel/" + path)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void A_first_finish_sets_the_record_and_a_slower_one_keeps_it()
    {
        var first = Ride();
        double time = first.Probe("records.time");
        var par = LevelPars.For(LevelCatalog.Get(0, 0));
        // The expected stars are worked out from the time just ridden, so a change in bike
        // handling does not break the check by itself.
        Assert.Equal(par.StarsFor((float)time), first.Probe("records.stars"));
        // Only the start is compared because the same text can go on with the best time, as the
        // third ride shows.
        Assert.StartsWith("TIME " + RecordPanel.FormatTime((float)time), CompleteText("Time"));
        Assert.False(SceneObject.FindByPath("Dialogs/LevelComplete/Panel/Stars/NewBest")!.ActiveSelf);
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(_dir.File(RecordBook.FileName))))
            Assert.Equal(time, saved.RootElement.GetProperty("levels").GetProperty("0_0").GetProperty("time").GetSingle(), 3);

        // A slower best on file: the same ride beats it and says so.
        File.WriteAllText(_dir.File(RecordBook.FileName), """{"levels":{"0_0":{"time":99,"coins":1,"stars":1}}}""");
        var second = Ride();
        Assert.Equal(1, second.Probe("records.newBest"));
        Assert.True(SceneObject.FindByPath("Dialogs/LevelComplete/Panel/Stars/NewBest")!.ActiveSelf);

        // A faster best on file: kept, and shown beside this ride's time.
        File.WriteAllText(_dir.File(RecordBook.FileName), """{"levels":{"0_0":{"time":1.5,"coins":99,"stars":3}}}""");
        var third = Ride();
        Assert.Equal(0, third.Probe("records.newBest"));
        Assert.Equal(1.5, third.Probe("records.bestTime"), 3);
        Assert.EndsWith("BEST 0:01.50", CompleteText("Time"));
    }

    [Fact]
    public void A_best_run_rides_again_as_a_ghost_on_the_next_try()
    {
        Ride();
        // The name takes the zero-based level, so 0, 0 is the level that LevelOne selects with
        // Level_Number 1.
        string ghostFile = _dir.File(GhostFile.NameFor(0, 0));
        Assert.True(File.Exists(ghostFile));
        Assert.InRange(new FileInfo(ghostFile).Length, 1, 300_000);

        // Halfway through the same ride again: the same inputs ride the same line, so the ghost is where the player is.
        var second = HeadlessRun.Play(_dir, Scenes.GamePlay.Name, "10 axis Vertical 1\n14 quit\n", LevelOne);

        Assert.Equal(1, second.Probe("ghost.riding"));
        Assert.Contains("Ghost: riding against the best run of level 1", File.ReadAllText(_dir.File("run.log")));
        var player = SceneObject.FindWithTag("Player")!.Transform.Position;
        var ghost = SceneObject.Find("Ghost")!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(player, ghost) < 0.05f, $"player at {player}, ghost at {ghost}");
    }

    [Fact]
    public void A_damaged_ghost_is_ignored_with_a_log_line_and_the_ride_goes_on()
    {
        // File.WriteAllText does not create folders, and no ride has run yet that could have made
        // this one.
        Directory.CreateDirectory(_dir.File("ghosts"));
        File.WriteAllText(_dir.File(GhostFile.NameFor(0, 0)), "MOTOGHST and then nonsense");

        var report = Ride();

        Assert.Equal(1, report.Probe("run.completed"));
        Assert.Equal(0, report.Probe("ghost.riding"));
        // The damaged file must be reported as a warning: an entry among the errors would already
        // have failed the test inside HeadlessRun.Play.
        Assert.Contains(report.Root.GetProperty("warnings").EnumerateArray(), w => w.GetString()!.Contains("Ghost: ignored ghosts/0_0.ghost"));
    }

    // Guards the par times against layout changes: the autopilot's clean ride comes in just inside three stars.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 10)]
    [InlineData(1, 1)]
    public void The_autopilot_rides_close_to_the_three_star_time(int mode, int level)
    {
        // The script is empty, so no axis or quit line steers or ends this run; the autopilot
        // rides instead, with 200 passed as the seconds.
        var report = HeadlessRun.Play(_dir, Scenes.GamePlay.Name, "", "{\"ints\":{\"Demo\":1,\"FirstPlay\":1,\"Level_Number\":" + level + ",\"SceneNumber\":" + mode + "},\"floats\":{}}",
            seconds: 200f, "--autopilot");

        Assert.Equal(1, report.Probe("run.completed"));
        // Level_Number counts from 1 but the catalog from 0, hence the minus one.
        var par = LevelPars.For(LevelCatalog.Get(mode, level - 1));
        double ratio = report.Probe("records.time") / par.ThreeStars;
        // A ratio of 1 is exactly the three-star time. With a par of 40 s, rides from 32 s to 44 s
        // pass; a faster one fails too, since the par would then have become too easy.
        Assert.InRange(ratio, 0.8, 1.1);
    }
}
