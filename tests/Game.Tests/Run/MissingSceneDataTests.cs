/*
 * Takes pieces out of a gameplay scene and checks that the run or the countdown carries on, or
 * switches itself off, with a log entry. The pieces are removed after RunScene.Load and before the
 * first Frames call, since the run looks at them in that frame. Failures inside components are
 * looked for in the log, by the word "threw".
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Game.Run;

namespace Moto.Game.Tests.Run;

/// <summary>A gameplay scene short of some scene data plays on with a log line instead of throwing.</summary>
public class MissingSceneDataTests : WorldTest
{
    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 8.95 s is 537 frames.
    /// </summary>
    private static void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    [Theory]
    [InlineData("player", "no guard")]
    [InlineData("mode containers", "no game mode containers")]
    [InlineData("level contents", "has no entry for level 3")]
    public void The_level_run_starts_without_and_says_what_is_missing(string missing, string logged)
    {
        RunScene.Store(3);
        var scene = RunScene.Load();
        var run = scene.Run;
        switch (missing)
        {
            case "player": run.Player = null!; break;
            case "mode containers": run.ModeContainer = []; break;
            // Two empty containers keep both modes present, so the lookup gets as far as the level
            // and fails there, for stored level 3.
            case "level contents": run.ModeContainer = [new SceneObject("Empty"), new SceneObject("Empty")]; break;
        }
        Frames(1);
        scene.StartRide();
        Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
        Assert.True(Log.Contains(logged, LogLevel.Warning));

        // Every ending that touches the player or the level.
        run.OnRevivePopup_T();
        run.OnRevivePopup();
        Seconds(1.5f);
        run.Pause();
        run.Resume();
        run.OnLevelComplete();
        Seconds(2f);
        run.Retry();
        Seconds(1f);
        Assert.False(Log.Contains("threw"));
    }

    [Fact]
    public void With_no_level_data_the_level_run_turns_itself_off()
    {
        var scene = RunScene.Load();
        scene.Run.AllLevelsData = [];
        Frames(10);
        // Without level data there is nothing to play, so this is logged as an error and the
        // component is disabled, unlike the warnings above.
        Assert.False(scene.Run.Enabled);
        Assert.True(Log.Contains("no level data", LogLevel.Error));
        Assert.False(Log.Contains("threw"));
    }

    [Fact]
    public void The_countdown_without_its_images_still_hands_over_at_nine_seconds()
    {
        var scene = RunScene.Load();
        Runtime.World.BeginBuild();
        new SceneObject("Countdown").AddComponent<RaceStart>();
        Runtime.World.EndBuild();
        Frames(1);
        // With the frame before it this makes 538 frames, about 8.97 s. Six more reach 9.07 s, so
        // the hand-over has to fall between the two checks.
        Seconds(8.95f);
        Assert.False(scene.Run.IsGameStart);
        Seconds(0.1f);
        Assert.True(scene.Run.IsGameStart);
        Assert.True(scene.Guard.RaceStarted);
        Assert.False(Log.Contains("threw"));
    }
}
