/*
 * Checks what a level run does in its first frame: which level and mode it opens, what it writes
 * to the preferences, the scene and the log, and how the objective text and coins behave after
 * that. Each test stores its preferences before RunScene.Load, then calls Frames, because the run
 * reads its scene data in the first frame and not during Load. Stored level numbers count from 1
 * while the run's LevelNumber counts from 0, so stored 3 is index 2.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Game.Tests.Run;

public class LevelStartTests : WorldTest
{
    [Fact]
    public void A_fresh_store_plays_the_first_level_and_marks_the_first_play()
    {
        var scene = RunScene.Load();
        Frames(1);

        Assert.Equal(1, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.Equal(0, scene.Run.LevelNumber);
        Assert.Equal("1", scene.LevelText.Text);
    }

    [Fact]
    public void Start_activates_the_stored_mode_and_level_and_hands_the_guard_its_checkpoints()
    {
        RunScene.Store(levelNumber: 3, mode: 1);
        var scene = RunScene.Load();
        Frames(1);

        var run = scene.Run;
        Assert.Equal(2, run.LevelNumber);
        Assert.Equal("3", scene.LevelText.Text);
        Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
        Assert.True(scene.Modes[1].ActiveSelf);
        Assert.False(scene.Modes[0].ActiveSelf);
        Assert.True(run.CurrentLevel.Levels!.ActiveInHierarchy);
        // The name carries the mode and the level index, both counted from 0: stored mode 1 and
        // stored level 3 give 1 and 2.
        Assert.Equal("Level1_2", run.CurrentLevel.Levels!.Name);
        Assert.Equal(run.CurrentLevel.LevelsPosition!.Transform.Position, scene.Player.Transform.Position);
        Assert.Same(run.CurrentLevel.CheckPointContainer, scene.Guard.Cp_Container);
        Assert.Equal(3, scene.Guard.Cp.Length);
        Assert.True(scene.Player.ActiveSelf);
        Assert.All(scene.Dialogs, d => Assert.False(d.ActiveSelf));
        Assert.Same(run, gameManager.instance);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(21, 20)]
    [InlineData(500, 20)]
    public void A_stored_level_outside_the_levels_is_brought_into_range_and_logged(int stored, int played)
    {
        RunScene.Store(stored);
        var scene = RunScene.Load();
        Frames(1);

        Assert.Equal(played - 1, scene.Run.LevelNumber);
        // The corrected number is written back to the store, while the warning quotes the value
        // found there: 500 is logged, 20 is stored and played.
        Assert.Equal(played, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.Equal(played.ToString(), scene.LevelText.Text);
        Assert.True(Log.Contains("\"Level_Number\" = " + stored, LogLevel.Warning));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(-1, 0)]
    public void A_stored_mode_outside_the_modes_is_brought_into_range_and_logged(int stored, int played)
    {
        // The level stays at a valid 1, so the mode is the one value to correct: 2 becomes 1 and
        // -1 becomes 0.
        RunScene.Store(1, stored);
        var scene = RunScene.Load();
        Frames(1);

        Assert.True(scene.Modes[played].ActiveSelf);
        Assert.Equal(played, Prefs.GetInt(PrefKeys.SceneNumber));
        Assert.True(Log.Contains("\"SceneNumber\" = " + stored, LogLevel.Warning));
    }

    [Fact]
    public void The_objective_is_typed_behind_the_closed_panel()
    {
        var scene = RunScene.Load();
        var typed = new Moto.Engine.UI.UiText();
        new SceneObject("typed").AddComponent(typed);
        scene.Run.textComp = typed;
        Frames(1);
        Frames(12); // 0.2 s lead, then the first letter
        Assert.Equal("O", typed.Text);
        // These 72 frames leave the ten letters after the "O" at most 7.2 frames each.
        Frames(6 * 12);
        Assert.Equal("Objective 1", typed.Text);
        Assert.Equal("Objective 1", scene.Run.message);
    }

    [Fact]
    public void Coins_add_up_and_checkpoint_coins_count_ten()
    {
        var scene = RunScene.Load();
        Frames(1);
        scene.Run.OnCoinPickAtCheckPoint();
        scene.Run.OnCoinPickAtCheckPoint();
        scene.Run.OnCoinsCount(3);
        Frames(1);

        // Two checkpoint coins at 10 plus 3 make 23, while TotalCoinsCount stays at 2 because
        // OnCoinsCount(3) does not raise it.
        Assert.Equal(23, scene.Run.CoinsPicked);
        Assert.Equal(2, scene.Run.TotalCoinsCount);
        Assert.Equal("23", scene.Coins.Text);
        Assert.Equal(23, Probes.Number("run.coins"));
    }
}
