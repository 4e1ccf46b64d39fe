/*
 * Checks the level catalogue twice over: first as plain data, then as the gameplay scene built
 * from it. The data tests walk each level's list of track pieces and add up lengths to prove that
 * difficulty grows, jumps have room and checkpoints leave a run-up. Other tests feed broken track
 * strings to the parser and count the first trail's tasks. The last test stores a mode in the
 * preferences, loads the scene and compares the run manager's data with the catalogue's layouts.
 */
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Moto.Game.Tutorial;

namespace Moto.Content.Tests.Levels;

public sealed class LevelsTests : WorldTest
{
    public static TheoryData<int> Modes => [0, 1];

    /// <summary>
    /// A level without a Width piece makes First throw, so each level has to state its width.
    /// </summary>
    private static float FirstWidth(LevelLayout l) => l.Pieces.First(p => p.Kind == PieceKind.Width).A;
    /// <summary>
    /// Adds up the lengths of the gaps, giving 0 for a level without any.
    /// </summary>
    private static float GapLength(LevelLayout l) => l.Pieces.Where(p => p.Kind == PieceKind.Gap).Sum(p => p.A);

    [Theory, MemberData(nameof(Modes))]
    public void A_mode_starts_gentle_and_grows_harder_with_some_levels_against_the_clock(int mode)
    {
        var levels = LevelCatalog.Mode(mode);
        Assert.Equal(LevelCatalog.LevelsPerMode, levels.Count);
        Assert.DoesNotContain(levels[0].Pieces, p => p.Kind is PieceKind.Gap or PieceKind.Kicker or PieceKind.Turn);
        // Equal widths pass; only a road wider than the one before fails.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(FirstWidth(levels[i]) <= FirstWidth(levels[i - 1]), $"level {i + 1} has a wider road than level {i}");
        // Both comparisons are strict, and the first level has no gaps at all, so the middle level
        // needs at least one and the last level more in total than the middle.
        Assert.True(GapLength(levels[^1]) > GapLength(levels[levels.Count / 2]));
        Assert.True(GapLength(levels[levels.Count / 2]) > GapLength(levels[0]));
        // At least three levels are timed and at least three are not: of ten levels, between 3 and
        // 7 may have a clock.
        Assert.InRange(levels.Count(l => l.IsTimed), 3, levels.Count - 3);
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Objective)));
    }

    [Theory, MemberData(nameof(Modes))]
    public void Every_jump_has_room_to_build_speed_and_to_land_and_stays_within_what_the_bike_clears(int mode)
    {
        foreach (var level in LevelCatalog.Mode(mode))
        {
            // Coins and width changes take up no road, so leaving them out makes list neighbours
            // real neighbours on the track. The piece number in the messages counts this shortened
            // list.
            var road = level.Pieces.Where(p => p.Kind is not (PieceKind.Coins or PieceKind.Width)).ToList();
            for (int k = 0; k < road.Count; k++)
            {
                var piece = road[k];
                string where = $"mode {mode} level {level.Index + 1}, piece {k + 1}";
                // The run-up has to be one single Straight directly before the kicker; two shorter
                // ones in a row are not added together.
                if (piece.Kind == PieceKind.Kicker)
                    Assert.True(k > 0 && road[k - 1] is { Kind: PieceKind.Straight } runUp && runUp.A >= LevelCatalog.KickerRunUp, where + ": no run-up");
                if (piece.Kind == PieceKind.Gap)
                {
                    Assert.InRange(piece.A, 1f, LevelCatalog.LongestGap);
                    // Straight on, or down a landing ramp and then straight on.
                    float runOut = 0f;
                    // The sum stops at the first piece that is neither Straight nor Slope, a
                    // checkpoint included. A gap followed by a 10 m slope, a 30 m straight and a
                    // turn has 40 m of run-out.
                    for (int j = k + 1; j < road.Count && road[j].Kind is PieceKind.Straight or PieceKind.Slope; j++) runOut += road[j].A;
                    Assert.True(runOut >= LevelCatalog.LandingRunOut, where + ": no room to land");
                }
                if (piece.Kind == PieceKind.Bumps) Assert.InRange(piece.B, 0.05f, LevelCatalog.HighestBump);
            }
        }
    }

    /// <summary>
    /// Length of road a piece adds along the centre line. A turn holds its angle in degrees in A
    /// and its radius in B, and the sign of A does not matter: 90 degrees at radius 20 is 20 × π /
    /// 2, about 31.4 m. Pieces that lay no road count as 0.
    /// </summary>
    private static float RoadLength(TrackPiece p) => p.Kind switch
    {
        PieceKind.Straight or PieceKind.Slope or PieceKind.Kicker or PieceKind.Gap => p.A,
        PieceKind.Bumps => p.A * TrackPlan.BumpLength,
        PieceKind.Turn => MathF.Abs(p.A) * MathF.PI / 180f * p.B,
        _ => 0f,
    };

    // A drop puts the bike back on the last checkpoint at a standstill: from there it must reach
    // the next kicker with a full run-up, never be set down on a kicker or before a gap.
    [Theory, MemberData(nameof(Modes))]
    public void Every_checkpoint_leaves_a_full_run_up_to_the_next_kicker(int mode)
    {
        foreach (var level in LevelCatalog.Mode(mode))
        {
            var pieces = level.Pieces;
            int gate = 0;
            for (int k = 0; k < pieces.Count; k++)
            {
                if (pieces[k].Kind != PieceKind.CheckPoint) continue;
                gate++;
                string where = $"mode {mode} level {level.Index + 1}, checkpoint {gate}";
                float runUp = 0f;
                // Walks on from the checkpoint, adding up road until the first kicker settles the
                // matter. A 30 m straight and a 90 degree turn of radius 20 give a run-up of about
                // 61 m, because turns count here too. Reaching another checkpoint or the finish
                // ends the walk, as a later checkpoint is judged on its own pass.
                for (int j = k + 1; j < pieces.Count; j++)
                {
                    var next = pieces[j];
                    if (next.Kind is PieceKind.CheckPoint or PieceKind.Finish) break;
                    // Meeting a gap before any kicker means the checkpoint was placed after the
                    // take-off, where a bike set down at a standstill could not jump.
                    Assert.True(next.Kind != PieceKind.Gap, where + ": sits between a kicker and its gap");
                    if (next.Kind == PieceKind.Kicker)
                    {
                        Assert.True(runUp >= LevelCatalog.KickerRunUp, $"{where}: {runUp:0} m to the kicker");
                        break;
                    }
                    runUp += RoadLength(next);
                }
            }
        }
    }

    [Fact]
    public void The_first_trail_guides_the_rider_with_one_task_per_task_volume_plus_the_first()
    {
        var first = LevelCatalog.Get(0, 0);
        int volumes = first.Pieces.Count(p => p.Kind == PieceKind.TaskUpdate);
        Assert.True(volumes > 0);
        Assert.Equal(volumes + 1, LevelCatalog.Tasks(0, 0).Count);
        Assert.Empty(LevelCatalog.Tasks(1, 0));
    }

    /// <summary>
    /// Each row departs from "S40 C F" in one place, so the message can only be about that one
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("S40 C", "finish")]
    [InlineData("S40 F", "checkpoint")]
    [InlineData("S40 C F F", "one finish")]
    [InlineData("S40 C Z3 F", "Unknown")]
    [InlineData("S40 C K8 F", "number")]
    [InlineData("S-5 C F", "positive")]
    public void A_malformed_track_says_what_is_wrong(string track, string message)
    {
        var e = Assert.Throws<FormatException>(() => TrackNotation.Parse(track));
        Assert.Contains(message, e.Message);
    }

    [Theory, MemberData(nameof(Modes))]
    public void The_gameplay_scene_holds_every_level_and_points_the_level_data_at_the_stored_modes_tracks(int mode)
    {
        // The preferences choose the level and mode, so they have to be stored before the scene
        // loads.
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, 1);
        Prefs.SetInt(PrefKeys.SceneNumber, mode);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        Frames(1); // the content switch shows the level run

        var run = gameManager.instance!;
        // Both containers are filled whichever mode is stored; only AllLevelsData depends on the
        // stored mode, which the loop below checks.
        Assert.All(run.ModeContainer, c => Assert.Equal(LevelCatalog.LevelsPerMode, c.Transform.ChildCount));
        Assert.All(run.ModePositionContainer, c => Assert.Equal(LevelCatalog.LevelsPerMode, c.Transform.ChildCount));
        var layouts = LevelCatalog.Mode(mode);
        for (int i = 0; i < layouts.Count; i++)
        {
            var data = run.AllLevelsData[i];
            Assert.Equal(layouts[i].CheckPointCount, data.CheckPointContainer!.Transform.ChildCount);
            // Being under the stored mode's own container at the same index proves the data does
            // not point at the other mode's track.
            Assert.Same(run.ModeContainer[mode].Transform.GetChild(i), data.CheckPointContainer.Transform.Parent);
            Assert.Equal(layouts[i].IsTimed, data.IfLevelConsistTime);
            // A level without a limit carries 0 here, so IfLevelConsistTime is what tells it apart
            // from a timed one.
            Assert.Equal(layouts[i].TimeLimit ?? 0f, data.LevelsTime);
            // The briefing types the objective in whole lines and is done before the countdown hands over (9 s).
            var briefing = run.StoryTxt[i];
            // Line breaks may only stand where the objective has a space, so turning them back
            // into spaces must give the same text.
            Assert.Equal(layouts[i].Objective, briefing.Replace('\n', ' '));
            var lines = briefing.Split('\n');
            Assert.InRange(lines.Length, 1, Content.Scenes.GamePlay.BriefingLines);
            Assert.All(lines, line => Assert.InRange(line.Length, 1, Content.Scenes.GamePlay.BriefingLineLength));
            // Every letter's wait may run a frame over, at as few as 30 frames a second.
            Assert.True(0.2f + briefing.Length * (run.letterPause + 1f / 30f) < 9f, $"level {i + 1}'s objective is still typing when the ride starts");
        }
        // Only the first trail carries a task list.
        int taskLists = run.ModeContainer.Sum(c => c.Transform.Object.GetComponentsInChildren<TaskController>(true).Count());
        Assert.Equal(1, taskLists);
    }
}
