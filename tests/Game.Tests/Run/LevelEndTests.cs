/*
 * Checks how a level run ends and what it leaves behind: completion, failure, time over, the
 * revive offer, pausing, and the retry, next and menu ways out. Playing stores a level, loads the
 * scene and starts the ride; a test then calls the run manager or presses a key, plays frames
 * across its delays, and reads the dialogs, the time scale and the stored preferences.
 * Level_Number in the store counts from 1, while the run's LevelNumber and the "levels_mode_index"
 * unlock keys count from 0. Leaving loads a scene only after seven seconds behind the loading
 * screen.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Game.Tests.Run;

public class LevelEndTests : WorldTest
{
    /// <summary>
    /// Gives a run already past its countdown. levelNumber is the stored, one-based number, and
    /// levels is how many the mode has, which decides whether the level is its last.
    /// </summary>
    private static RunScene Playing(int levelNumber = 1, int mode = 0, int levels = 20)
    {
        RunScene.Store(levelNumber, mode);
        var scene = RunScene.Load(levels);
        Frames(1);
        scene.StartRide();
        return scene;
    }

    private static void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>
    /// Cash becomes 40 + 7 coins + 100 for the level = 147 at once, but Level_Number moves only
    /// when the dialog shows. Playing stored level 5 means index 4, so completion unlocks index 5
    /// and stores 6; the retry writes index 4 and stores 5 again.
    /// </summary>
    [Fact]
    public void Completing_pays_the_coins_unlocks_the_next_level_and_retry_undoes_it()
    {
        var scene = Playing(levelNumber: 5, mode: 1);
        Prefs.SetInt(PrefKeys.Cash, 40);
        scene.Run.OnCoinsCount(7);

        scene.Run.OnLevelComplete();
        Assert.Equal(GameStatus.LevelComplete, scene.Run.gameStatus);
        Assert.Equal(147, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(147, scene.Run.TotalCoinsPicked);
        Assert.Equal(0.5f, GameTime.Scale);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.False(scene.Controls.Enabled);
        Assert.True(scene.Finish.IsPlaying);
        Assert.Equal(5, Prefs.GetInt(PrefKeys.Level_Number));

        Seconds(2f); // one scaled second at half speed
        Assert.True(scene.Dialogs[gameManager.LevelCompleteDialog].ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("levels_1_5"));
        Assert.Equal(6, Prefs.GetInt(PrefKeys.Level_Number));
        // At 2.6 s the slow motion has taken its second step, from a half to a quarter; the retry
        // has to put the scale back to 1 itself.
        Seconds(0.6f);
        Assert.Equal(0.25f, GameTime.Scale);

        scene.Run.Retry();
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(1, Prefs.GetInt("levels_1_4"));
        Assert.Equal(5, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.True(scene.Loading.ActiveSelf);
        Seconds(7.1f);
        Assert.Equal(2, scene.Builds);
        Assert.Equal(4, scene.Run.LevelNumber);
    }

    /// <summary>
    /// With 20 levels, stored level 20 is the last, so there is no index 20 to unlock and
    /// Level_Number stays. The retry from here stores 10 and not 19.
    /// </summary>
    [Fact]
    public void The_last_level_shows_its_own_dialog_stores_nothing_and_retry_goes_to_level_ten()
    {
        var scene = Playing(levelNumber: 20);
        scene.Run.OnLevelComplete();
        Seconds(2.1f);

        Assert.True(scene.Dialogs[gameManager.LastLevelCompleteDialog].ActiveSelf);
        Assert.False(scene.Dialogs[gameManager.LevelCompleteDialog].ActiveSelf);
        Assert.True(scene.Run.IsLastLevel);
        Assert.Equal(20, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.False(Prefs.HasKey("levels_0_20"));

        scene.Run.Retry();
        Assert.Equal(10, Prefs.GetInt(PrefKeys.Level_Number));
    }

    /// <summary>
    /// Index 4 is stored level 5, so the reward stores 6. On a mode's last index the number stays
    /// put, and IsLastLevel then turns true for the mode of 30 levels but not for the one of 20.
    /// </summary>
    [Theory]
    // levels in the mode, level index played, "Level_Number" stored, last level reached
    [InlineData(20, 4, 6, false)]
    [InlineData(20, 18, 20, false)]
    [InlineData(20, 19, 20, false)] // the mode's last level: nothing past it is stored
    [InlineData(30, 28, 30, false)]
    [InlineData(30, 29, 30, true)]
    public void The_skip_reward_moves_on_but_never_past_the_modes_last_level(int levels, int index, int stored, bool last)
    {
        var scene = Playing(levelNumber: index + 1, levels: levels);
        scene.Run.OnFailAndRewardComplete();

        Assert.Equal(stored, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.Equal(last, scene.Run.IsLastLevel);
        Assert.False(scene.Run.isLevelCompButRetry);
        Assert.False(Prefs.HasKey("levels_0_" + levels));
    }

    /// <summary>
    /// Level_Number starts at 5 in each row. Only with Level_Completed at 6 does the completion
    /// push Level_Number two steps, to 7, which is why the retry lands on 6 there and on 5 in the
    /// other rows. The retry never changes Level_Completed.
    /// </summary>
    [Theory]
    // "Level_Completed" stored, then after the completion and after the retry: ("Level_Completed", "Level_Number")
    [InlineData(0, 0, 6, 0, 5)] // a fresh store never moves it
    [InlineData(6, 7, 7, 7, 6)] // exactly one above "Level_Number": both move on, and the retry only takes one back
    [InlineData(9, 9, 6, 9, 5)]
    public void The_completed_counter_moves_only_while_it_is_one_above_the_stored_level(
        int completed, int completedAfter, int numberAfter, int completedAfterRetry, int numberAfterRetry)
    {
        var scene = Playing(levelNumber: 5);
        Prefs.SetInt(PrefKeys.Level_Completed, completed);
        scene.Run.OnLevelComplete();
        Seconds(2.1f);
        Assert.Equal(completedAfter, Prefs.GetInt(PrefKeys.Level_Completed));
        Assert.Equal(numberAfter, Prefs.GetInt(PrefKeys.Level_Number));

        scene.Run.Retry();
        Assert.Equal(completedAfterRetry, Prefs.GetInt(PrefKeys.Level_Completed));
        Assert.Equal(numberAfterRetry, Prefs.GetInt(PrefKeys.Level_Number));
    }

    /// <summary>
    /// Completion and failure are tried on separate, freshly built runs, as the first attempt would
    /// change the state the second needs.
    /// </summary>
    [Theory]
    // what came first; whether a completion is still taken, and whether a fail trigger is
    [InlineData("nothing", true, true)]
    [InlineData("pause", false, false)]
    [InlineData("time over", true, false)]
    [InlineData("fail", false, false)]
    [InlineData("complete", false, false)]
    public void The_level_ends_only_from_play(string before, bool completes, bool fails)
    {
        // Rebuilds the world and brings a new run to the named state. "time over" sets the two
        // flags directly and leaves the status alone, so it shows that a fail is turned down by
        // the flags while a completion still counts.
        RunScene Before()
        {
            ResetWorld();
            var scene = Playing();
            switch (before)
            {
                case "pause": scene.Run.Pause(); break;
                case "time over": scene.Run.isGameOver = scene.Run.IsTimeOver = true; break;
                case "fail": scene.Run.OnLevelFail(); break;
                case "complete": scene.Run.OnLevelComplete(); break;
            }
            return scene;
        }

        var scene = Before();
        var status = scene.Run.gameStatus;
        bool completed = scene.Run.IsCompleted;
        scene.Run.OnLevelComplete();
        // Compares with the value from before the call, since a run that was already completed
        // must not count as completing now.
        Assert.Equal(completes, scene.Run.IsCompleted && !completed);
        if (!completes) Assert.Equal(status, scene.Run.gameStatus);

        scene = Before();
        status = scene.Run.gameStatus;
        scene.Run.OnLevelFail();
        Assert.Equal(fails, scene.Run.gameStatus == GameStatus.GameOver && status != GameStatus.GameOver);
    }

    /// <summary>
    /// Next comes between the dialog at 2 s and the slow motion's last step before 2.6 s. If that
    /// step still ran, the scale would drop to a quarter during loading. The waits add up to 7.1 s,
    /// just past the loading time.
    /// </summary>
    [Fact]
    public void Next_pressed_as_soon_as_the_dialog_shows_loads_at_full_speed()
    {
        var scene = Playing();
        scene.Run.OnLevelComplete();
        Seconds(2.05f);
        Assert.True(scene.Dialogs[gameManager.LevelCompleteDialog].ActiveSelf);
        scene.Run.Next();
        Seconds(0.6f); // past the slow motion's last step
        Assert.Equal(1f, GameTime.Scale);
        Seconds(6.5f);
        Assert.Equal(2, scene.Builds);
    }

    /// <summary>
    /// Nothing was unlocked, so there is nothing to step back from: the stored number stays 3 and
    /// no unlock key is written, unlike a retry after a completion.
    /// </summary>
    [Fact]
    public void A_retry_after_a_fail_replays_the_same_level()
    {
        var scene = Playing(levelNumber: 3);
        scene.Run.OnLevelFail();
        Seconds(2.1f);
        scene.Run.Retry();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.False(Prefs.HasKey("levels_0_2"));
    }

    /// <summary>
    /// A second payment would make the cash 200 and a second unlock would make Level_Number 3.
    /// </summary>
    [Fact]
    public void A_level_completes_once_and_a_fail_after_the_finish_does_nothing()
    {
        var scene = Playing();
        scene.Run.OnLevelComplete();
        scene.Run.OnLevelComplete();
        scene.Run.OnLevelFail();
        Seconds(4f);

        Assert.Equal(100, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.Equal(GameStatus.LevelComplete, scene.Run.gameStatus);
        Assert.False(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
    }

    /// <summary>
    /// The repeated fail and the late completion must both be ignored; no cash is paid. The checks
    /// at 1.9 s and 2.1 s bracket the two-second delay.
    /// </summary>
    [Fact]
    public void A_fail_shows_the_dialog_after_two_seconds_and_silences_the_listener()
    {
        var scene = Playing();
        scene.Run.OnLevelFail();
        scene.Run.OnLevelFail();
        scene.Run.OnLevelComplete();
        Assert.Equal(GameStatus.GameOver, scene.Run.gameStatus);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.False(scene.Controls.Enabled);

        Seconds(1.9f);
        Assert.False(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
        Seconds(0.2f);
        Assert.True(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
        Assert.True(scene.Run.isGameOver);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Cash));
    }

    /// <summary>
    /// The title starts at 300 by 80, a size neither sprite sets here, so a change can be seen. The
    /// time-over title resizes it to 4 by 4, and the ordinary one leaves it alone. Only IsTimeOver
    /// is set: with isGameOver also true, OnLevelFail would be turned down.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fail_after_the_time_ran_out_carries_the_time_over_title_at_its_own_size(bool timeOver)
    {
        var scene = Playing();
        var rect = scene.FailTitle.GetComponent<UiRect>() ?? scene.FailTitle.Object.AddComponent<UiRect>();
        rect.Size = new System.Numerics.Vector2(300f, 80f);
        var failedTitle = scene.FailTitle.Sprite;
        scene.Run.IsTimeOver = timeOver; // out of time, the extra time declined: the fail trigger comes next
        scene.Run.OnLevelFail();
        Frames(3 * 60);

        Assert.True(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
        Assert.Same(timeOver ? scene.TimeOverSprite : failedTitle, scene.FailTitle.Sprite);
        Assert.Equal(timeOver ? new System.Numerics.Vector2(4f, 4f) : new System.Numerics.Vector2(300f, 80f), rect.Size);
    }

    /// <summary>
    /// This way to the fail dialog needs no frames at all: it shows within the call, and the status
    /// stays GamePlaying.
    /// </summary>
    [Fact]
    public void After_a_time_over_the_fail_dialog_carries_the_time_over_title()
    {
        var scene = Playing();
        scene.Run.IsTimeOver = true;
        scene.Run.OnLevelFailUnscaled();

        Assert.True(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
        Assert.Same(scene.TimeOverSprite, scene.FailTitle.Sprite);
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
    }

    /// <summary>
    /// The engine sound stops at once, but the player is taken away only after a second, checked at
    /// 0.9 s and 1.1 s. The status stays GamePlaying because the run may yet go on.
    /// </summary>
    [Fact]
    public void Losing_the_last_heart_offers_a_revive_with_the_player_parked()
    {
        var scene = Playing();
        scene.Run.OnRevivePopup();
        Assert.False(scene.Player.GetComponent<AudioSource>()!.Enabled);
        Seconds(0.9f);
        Assert.True(scene.Player.ActiveSelf);
        Seconds(0.2f);
        Assert.False(scene.Player.ActiveSelf);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.True(scene.Dialogs[gameManager.ReviveDialog].ActiveSelf);
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
    }

    /// <summary>
    /// One press of Back may act on only one layer. If the settings and the pause menu both
    /// answered it, the game would resume behind the closing settings.
    /// </summary>
    [Fact]
    public void Escape_with_the_settings_open_over_the_pause_menu_closes_them_and_stays_paused()
    {
        var scene = Playing();
        scene.Run.Object.AddComponent<PauseKey>();
        var sounds = new SceneObject("SoundsManager").AddComponent<Moto.Game.Audio.SoundsManager>();
        sounds.Settings = new SceneObject("Settings", sounds.Object);
        sounds.Settings.SetActive(false);
        // Lets the new key handler and sounds manager run a frame before they are used.
        Frames(1);
        scene.Run.Pause();
        scene.Run.Setting();
        Assert.True(sounds.IsSettingsOpen);
        Controls.Press(Key.Back);
        Frames(1);
        Controls.Release(Key.Back);
        Frames(1);
        Assert.False(sounds.IsSettingsOpen);
        Assert.Equal(GameStatus.Pause, scene.Run.gameStatus);
        Assert.True(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
    }

    [Fact]
    public void Escape_during_the_revive_offer_neither_pauses_nor_brings_the_bike_back()
    {
        var scene = Playing();
        scene.Run.Object.AddComponent<PauseKey>();
        scene.Run.OnRevivePopup();
        Seconds(1.2f);
        // Pressed twice because the first press could pause and the second resume, and it is a
        // resume that would bring the bike and the HUD back under the offer.
        for (int i = 0; i < 2; i++)
        {
            Controls.Press(Key.Back);
            Frames(1);
            Controls.Release(Key.Back);
            Frames(1);
        }
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
        Assert.False(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
        Assert.True(scene.Dialogs[gameManager.ReviveDialog].ActiveSelf);
        Assert.False(scene.Player.ActiveSelf);
        Assert.False(scene.Hud.ActiveSelf);
    }

    /// <summary>
    /// The second Pause must change nothing, so that a single Resume is still enough to undo it.
    /// </summary>
    [Fact]
    public void Pause_freezes_the_ride_and_resume_gives_it_back()
    {
        var scene = Playing();
        scene.Run.Pause();
        Assert.Equal(GameStatus.Pause, scene.Run.gameStatus);
        Assert.Equal(0f, GameTime.Scale);
        Assert.False(scene.Run.IsGameStart);
        Assert.True(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.False(scene.Player.ActiveSelf);

        scene.Run.Pause();
        scene.Run.Resume();
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(scene.Run.IsGameStart);
        Assert.False(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.True(scene.Player.ActiveSelf);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_in_the_ride_and_closes_it_again()
    {
        var scene = Playing();
        scene.Run.Object.AddComponent<PauseKey>();
        // Plays a frame with the key down and another with it up, so the next call counts as a new
        // press.
        void Escape()
        {
            Controls.Press(Key.Back);
            Frames(1);
            Controls.Release(Key.Back);
            Frames(1);
        }
        Escape();
        Assert.Equal(GameStatus.Pause, scene.Run.gameStatus);
        Assert.True(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
        Escape();
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
        Assert.False(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
    }

    /// <summary>
    /// A Resume without a pause and a Pause after the finish are both ignored, which keeps either
    /// from overwriting the current status.
    /// </summary>
    [Fact]
    public void Pause_does_nothing_once_the_level_is_complete_and_resume_only_after_pause()
    {
        var scene = Playing();
        scene.Run.Resume();
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
        scene.Run.OnLevelComplete();
        scene.Run.Pause();
        Assert.Equal(GameStatus.LevelComplete, scene.Run.gameStatus);
        Assert.False(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
    }

    /// <summary>
    /// StartRide is left out until late, so the pause falls in the countdown. Resuming must give
    /// back whatever status was there before, without starting the clock: it stands for a second
    /// and runs only after StartRide.
    /// </summary>
    [Fact]
    public void A_pause_in_the_start_countdown_resumes_into_the_countdown_with_the_clock_still_waiting()
    {
        var scene = RunScene.Load(timeLimit: _ => 14f);
        Frames(1);
        var status = scene.Run.gameStatus;
        float clock = scene.Run.gameTime;
        scene.Run.Pause();
        scene.Run.Resume();
        Seconds(1f);
        Assert.Equal(status, scene.Run.gameStatus);
        Assert.False(scene.Run.IsGameStart);
        Assert.Equal(clock, scene.Run.gameTime);
        scene.StartRide();
        Seconds(1f);
        Assert.True(scene.Run.gameTime < clock);
    }

    /// <summary>
    /// The status is still GamePlaying during the offer, so the status alone cannot be what makes
    /// Pause refuse. With a limit of 1 s, the offer is up by 2.2 s.
    /// </summary>
    [Fact]
    public void Pause_does_nothing_over_the_extra_time_offer()
    {
        var scene = RunScene.Load(timeLimit: _ => 1f);
        Frames(1);
        scene.StartRide();
        Seconds(2.2f);
        Assert.True(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
        scene.Run.Pause();
        Assert.False(scene.Dialogs[gameManager.PauseDialog].ActiveSelf);
        Assert.True(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
    }

    /// <summary>
    /// Env goes 1, 2, 3 and back to 1. An unset value gives 1, and one outside the cycle, such as
    /// 7, is left as it is. The scene is rebuilt between 6.9 s and 7.1 s, with the player put away
    /// meanwhile.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(7, 7)]
    public void Next_cycles_the_environment_and_loads_the_stored_level(int? env, int expected)
    {
        var scene = Playing();
        if (env is { } e) Prefs.SetInt(PrefKeys.Env, e);
        scene.Run.Next();
        Assert.Equal(expected, Prefs.GetInt(PrefKeys.Env));
        Seconds(6.9f);
        Assert.Equal(1, scene.Builds);
        Assert.False(scene.Player.ActiveSelf);
        Seconds(0.2f);
        Assert.Equal(2, scene.Builds);
        Assert.Equal(SceneNames.GamePlay, Scenes.ActiveName);
    }

    /// <summary>
    /// The fail has set the listener's volume to 0, and that outlasts the run, so going to the menu
    /// has to restore it.
    /// </summary>
    [Fact]
    public void Menu_loads_the_main_menu_behind_the_loading_screen_and_brings_the_sound_back()
    {
        var scene = Playing();
        scene.Run.OnLevelFail();
        Seconds(2.1f);
        Assert.Equal(0f, AudioListener.Volume);
        scene.Run.Menu();
        Assert.True(scene.Loading.ActiveSelf);
        Seconds(7.1f);
        Assert.Equal(RunScene.MenuScene, Scenes.ActiveName);
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// Wi-Fi and carrier data both count as online. Offline, the title keeps the sprite it had.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ViaLocalNetwork, true)]
    [InlineData(NetworkReachability.ViaCarrierData, true)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void The_loading_title_changes_only_when_online(NetworkReachability reach, bool changed)
    {
        ((RecordingDeviceServices)Device.Services).Reachability = reach;
        var scene = Playing();
        var title = new SceneObject("title", scene.Loading).AddComponent<UiImage>();
        var online = new Sprite(new Moto.Engine.Rendering.Texture("online", 4, 4));
        scene.Run.LoadingTitile = title;
        scene.Run.LoadingAd = online;
        scene.Run.SetLoadingText();
        Assert.Equal(changed, ReferenceEquals(online, title.Sprite));
    }

    /// <summary>
    /// The wait is seven seconds, so 3.5 s should fill half the bar and 6.9 s about 0.99 of it.
    /// </summary>
    [Fact]
    public void The_loading_bar_fills_over_the_whole_wait()
    {
        var scene = Playing();
        var fill = new SceneObject("fill", scene.Loading).AddComponent<UiImage>();
        // Added while the loading screen is still hidden, so the bar starts with the screen that
        // Menu shows.
        var bar = scene.Loading.AddComponent<LoadingBar>();
        bar.Fill = fill;
        scene.Run.Menu();
        Seconds(3.5f);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Seconds(3.4f);
        Assert.InRange(fill.FillAmount, 0.95f, 1f);
    }
}
