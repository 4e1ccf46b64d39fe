using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Input;
using Moto.Engine.Prefs;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>The gameplay scene's dialogs sit where the run manager looks for them, and their buttons do what they say.</summary>
public sealed class DialogWiringTests : WorldTest
{
    private static gameManager Open(int levelNumber)
    {
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, levelNumber);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        Frames(10 * 60); // past the countdown
        return gameManager.instance!;
    }

    private static void Click(string path)
    {
        var control = SceneObject.FindByPath(path)!.GetComponent<IPointerTarget>()!;
        control.PointerPress();
        control.PointerRelease(over: true);
    }

    private static bool Shown(string path) => SceneObject.FindByPath(path)!.ActiveInHierarchy;

    [Fact]
    public void The_dialogs_are_in_the_run_managers_order()
    {
        var run = Open(1);
        string[] names = ["Pause", "LevelComplete", "LastLevelComplete", "LevelFailed", "Revive", "ExtraTime"];
        Assert.Equal(names, run.Dialogs.Select(d => d!.Name));
        Assert.All(run.Dialogs, d => Assert.False(d!.ActiveSelf));
        // The rewarded offers wait for the ads adapter.
        Assert.False(SceneObject.FindByPath("Dialogs/Revive/Panel/WatchVideo")!.ActiveSelf);
        Assert.False(SceneObject.FindByPath("Dialogs/ExtraTime/Panel/WatchVideo")!.ActiveSelf);
    }

    [Fact]
    public void The_last_level_of_a_mode_opens_the_last_level_dialog_whose_retry_stores_level_ten()
    {
        var run = Open(LevelCatalog.LevelsPerMode);
        run.OnLevelComplete();
        Frames(4 * 60);
        Assert.True(Shown("Dialogs/LastLevelComplete"));
        Assert.False(Shown("Dialogs/LevelComplete"));
        Assert.Equal(LevelCatalog.LevelsPerMode, Prefs.GetInt(PrefKeys.Level_Number));

        Click("Dialogs/LastLevelComplete/Panel/Retry");
        Frames(2);
        Assert.Equal(gameManager.LevelNumberOnRetryAfterLast, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.True(Shown("LoadingCanvas/Loading"));
    }

    [Fact]
    public void Pause_and_resume_from_the_hud_and_the_pause_dialog()
    {
        var run = Open(2);
        Click("HudCanvas/Hud/Pause");
        Frames(2);
        Assert.Equal(GameStatus.Pause, run.gameStatus);
        Assert.True(Shown("Dialogs/Pause"));
        Assert.False(Shown("HudCanvas/Hud"));

        Click("Dialogs/Pause/Panel/Resume");
        Frames(2);
        Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
        Assert.False(Shown("Dialogs/Pause"));
        Assert.True(Shown("HudCanvas/Hud"));
        Assert.Equal(1f, GameTime.Scale);
    }
}
