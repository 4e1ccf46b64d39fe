/*
 * Checks what a rider gains, or is told, when a revive, doubled coins or extra time is offered for
 * a video. Level readies the ads, builds the scene and returns it with the popups of each offer; a
 * test then brings the run to its offer, calls the run's question and answer methods, and plays
 * frames until the outcome can be read. With "fill=0" there is no video to show, and the internet
 * notice comes up instead. Rewards are asserted before the ad is closed, since they arrive at the
 * video's end.
 */
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Moto.Game.Tests.Run;
using static Moto.Game.Tests.Ads.AdsFixture;

namespace Moto.Game.Tests.Ads;

/// <summary>The level run's three rewarded offers, through the real adapter and a network told to fill or to fail.</summary>
public sealed class RewardedOfferTests : WorldTest
{
    /// <summary>
    /// Rewarded is null for the coin doubling, which has no such popup here; its effect is read
    /// from the cash and the total.
    /// </summary>
    private sealed record Popups(SceneObject Permission, SceneObject CheckInternet, SceneObject? Rewarded);

    /// <summary>
    /// The order matters: Ready gives the network about 1.3 s of frames before the scene loads, so
    /// a rewarded ad has had time to load, or to fail, when an offer is made. The time limit is
    /// passed only by the extra-time tests.
    /// </summary>
    private static (RunScene Scene, Popups Revive, Popups Doubled, Popups Time) Level(string settings = "", Func<int, float?>? timeLimit = null)
    {
        RunScene.Store(3);
        Build(settings).Ready();
        var scene = RunScene.Load(timeLimit: timeLimit);
        var run = scene.Run;
        // Makes one offer's popups, hidden until the run shows them: "_T" with a notice gives
        // Permission_T, CheckInternet_T and Rewarded_T, while "_DC" without one gives only the
        // first two.
        Popups Family(string suffix, bool notice) =>
            new(Hidden("Permission" + suffix), Hidden("CheckInternet" + suffix), notice ? Hidden("Rewarded" + suffix) : null);
        var revive = Family("", true);
        var doubled = Family("_DC", false);
        var time = Family("_T", true);
        (run.PermissionForAd, run.CheckInternet, run.youAreRewarded) = (revive.Permission, revive.CheckInternet, revive.Rewarded);
        (run.PermissionForAd_DC, run.CheckInternet_DC) = (doubled.Permission, doubled.CheckInternet);
        (run.PermissionForAd_T, run.CheckInternet_T, run.youAreRewarded_T) = (time.Permission, time.CheckInternet, time.Rewarded);
        // Each button hangs under the dialog it belongs to; the tests expect it switched off once
        // its reward is paid.
        run.WatchVideoBtn = new SceneObject("WatchVideo", scene.Dialogs[gameManager.ReviveDialog]);
        run.WatchVideoBtn_DC = new SceneObject("WatchVideo_DC", scene.Dialogs[gameManager.LevelCompleteDialog]);
        run.PlayerCamera = new SceneObject("PlayerCamera");
        scene.Dialogs[gameManager.ReviveDialog].AddComponent<ReviveTimer>();
        scene.Dialogs[gameManager.ExtraTimeDialog].AddComponent<ReviveTimer>();
        Frames(1);
        scene.StartRide();
        return (scene, revive, doubled, time);
    }

    /// <summary>
    /// Plays real time, so the video advances even while the question holds GameTime.Scale at 0.
    /// The 0.2 s on top carries it just past the end, and the ad is left open for the caller to
    /// close.
    /// </summary>
    private static void WatchToTheEnd() => RealSeconds(AdsSettings.Default.Video + 0.2f);

    /// <summary>
    /// Leaves one heart, so that a refill can be told from no change. The dialog and the parked
    /// player come a second after the call; 70 frames are about 1.17 s.
    /// </summary>
    private static void LastHeartLost(RunScene scene)
    {
        scene.Guard.HealthCounter = 1;
        scene.Run.OnRevivePopup();
        Frames(70);
        Assert.True(scene.Dialogs[gameManager.ReviveDialog].ActiveSelf);
        Assert.False(scene.Player.ActiveSelf);
    }

    /// <summary>
    /// The question freezes the game, and yes puts the ad up within a frame. After the video the
    /// run must be fully playable again: hearts, bike, HUD, controls and time scale, with the
    /// dialogs gone and the button used up.
    /// </summary>
    [Fact]
    public void The_revive_video_brings_the_rider_back_with_three_hearts_and_the_controls()
    {
        var (scene, revive, _, _) = Level();
        var run = scene.Run;
        LastHeartLost(scene);

        run.WatchVideo();
        Assert.Equal((true, false, 0f), (revive.Permission.ActiveSelf, revive.CheckInternet.ActiveSelf, GameTime.Scale));
        run.WatchVideo_yes();
        Frames(1);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        WatchToTheEnd();

        Assert.Equal(RayCast.MaxHearts, scene.Guard.HealthCounter);
        Assert.True(scene.Player.ActiveSelf);
        Assert.True(scene.Bike.activeControl);
        Assert.All(scene.Dialogs, d => Assert.False(d.ActiveSelf));
        Assert.True(scene.Hud.ActiveSelf);
        Assert.True(scene.Controls.Enabled);
        Assert.Equal((false, true, false), (revive.Permission.ActiveSelf, revive.Rewarded!.ActiveSelf, run.WatchVideoBtn!.ActiveSelf));
        Assert.False(run.IsRewardedBtn);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
    }

    /// <summary>
    /// While the question is open the scale is 0, so two seconds of frames must not move the timer.
    /// No sets the scale back to 1, and 11 s then outlasts the ten-second countdown.
    /// </summary>
    [Fact]
    public void Saying_no_to_the_revive_lets_its_countdown_run_on_to_the_fail()
    {
        var (scene, revive, _, _) = Level();
        LastHeartLost(scene);
        scene.Run.WatchVideo();
        var timer = scene.Dialogs[gameManager.ReviveDialog].GetComponent<ReviveTimer>()!;
        float frozen = timer.ReviveTime;
        Frames(120);
        Assert.Equal(frozen, timer.ReviveTime);

        scene.Run.WatchVideo_No();
        Assert.Equal((false, 1f), (revive.Permission.ActiveSelf, GameTime.Scale));
        Frames(60 * 11);
        Assert.True(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
        Assert.True(scene.Run.isGameOver);
    }

    /// <summary>
    /// Both popups are up at once here, the notice over the question. Its OK restores the time
    /// scale but grants nothing, so the single heart stays.
    /// </summary>
    [Fact]
    public void With_no_video_the_revive_says_check_internet_and_the_game_waits_for_its_ok()
    {
        var (scene, revive, _, _) = Level("fill=0");
        LastHeartLost(scene);
        scene.Run.WatchVideo();
        Assert.Equal((true, true, 0f), (revive.Permission.ActiveSelf, revive.CheckInternet.ActiveSelf, GameTime.Scale));
        scene.Run.Ok_CheckInternet();
        Assert.Equal((false, 1f), (revive.CheckInternet.ActiveSelf, GameTime.Scale));
        Assert.Equal(1, scene.Guard.HealthCounter);
    }

    /// <summary>
    /// The offer follows the limit by up to 2 s, hence 14 s for a limit of 12. In the second round
    /// about 55 s of the new 60 are already spent before the loop comes back, so 7 s more passes
    /// both the limit and that delay.
    /// </summary>
    [Fact]
    public void Extra_time_gives_sixty_seconds_and_a_later_time_over_offers_it_again_without_the_alarm()
    {
        var (scene, _, _, time) = Level(timeLimit: _ => 12f);
        var run = scene.Run;
        for (int offer = 0; offer < 2; offer++)
        {
            Frames(60 * (offer == 0 ? 14 : 7));
            Assert.True(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
            Assert.True(scene.Player.GetComponent<RigidBody>()!.IsKinematic);
            run.WatchVideo_T();
            run.WatchVideo_yes_T();
            WatchToTheEnd();
            Assert.Equal(gameManager.ExtraTimeSeconds, run.gameTime, 0.5f); // counting down again since the reward
            Assert.Equal((false, false, false), (run.IsTimeOver, run.isGameOver, scene.Player.GetComponent<RigidBody>()!.IsKinematic));
            Assert.Equal((false, true), (time.Permission.ActiveSelf, time.Rewarded!.ActiveSelf));
            Assert.False(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
            Assert.True(run.PlayerCamera!.ActiveSelf);
            Assert.True(scene.Player.GetComponent<Moto.Engine.Audio.AudioSource>()!.Enabled, "the bike is left silent");
            Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
            CloseAd(Controls);
            Frames(60 * 55);
            Assert.False(scene.Alarm.ActiveSelf);
        }
    }

    /// <summary>
    /// Differs from the revive offer, where OK sets the scale back to 1: here it must still be 0
    /// after the notice closes.
    /// </summary>
    [Fact]
    public void Check_internet_on_the_extra_time_offer_closes_without_unfreezing_the_game()
    {
        var (scene, _, _, time) = Level("fill=0", timeLimit: _ => 5f);
        Frames(60 * 6);
        scene.Run.WatchVideo_T();
        Assert.True(time.CheckInternet.ActiveSelf);
        scene.Run.Ok_CheckInternet_T();
        Assert.Equal((false, 0f), (time.CheckInternet.ActiveSelf, GameTime.Scale));
    }

    /// <summary>
    /// Completes the level with a counter on the total. MaxScore is the coins plus the level's
    /// reward of 100, so 20 coins give 120, and at 1000 a second it counts up in about 0.12 s.
    /// Three real seconds are needed because the completion runs in slow motion before its dialog
    /// shows.
    /// </summary>
    private ScoreCount CompleteWith(RunScene scene, int coins)
    {
        var total = new SceneObject("Total", scene.Dialogs[gameManager.LevelCompleteDialog]).AddComponent<UiText>();
        var count = total.Object.AddComponent<ScoreCount>();
        count.CountSpeed = 1000f;
        count.MaxScore = coins + 100;
        scene.Run.TotalCoinsCountTxt = total;
        scene.Run.OnCoinsCount(coins);
        scene.Run.OnLevelComplete();
        RealSeconds(3f);
        Assert.True(scene.Dialogs[gameManager.LevelCompleteDialog].ActiveSelf);
        if (AdsNetwork.FullScreenAdShowing) CloseAd(Controls); // the completion's interstitial
        return count;
    }

    /// <summary>
    /// The first payment is 20 + 100 = 120 and the video pays 120 again, so cash and MaxScore both
    /// reach 240. The 30 frames after closing the ad are ample for the counter to add the rest.
    /// </summary>
    [Fact]
    public void Doubling_the_coins_pays_the_level_reward_again_and_the_total_counts_on_to_both()
    {
        var (scene, _, doubled, _) = Level();
        var count = CompleteWith(scene, 20);
        Assert.Equal(120, Prefs.GetInt(PrefKeys.Cash));

        scene.Run.WatchVideo_DC();
        scene.Run.WatchVideo_yes_DC();
        WatchToTheEnd();
        Assert.Equal(240, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(240, count.MaxScore);
        Assert.Equal((false, false), (doubled.Permission.ActiveSelf, scene.Run.WatchVideoBtn_DC!.ActiveSelf));
        Assert.True(scene.Dialogs[gameManager.LevelCompleteDialog].ActiveSelf);
        CloseAd(Controls);
        Frames(30);
        Assert.Equal("240", count.ScoreTxt!.Text);
    }

    /// <summary>
    /// A video's length of real time is played after the refusal, so a reward that came late would
    /// show in the cash.
    /// </summary>
    [Fact]
    public void With_no_video_doubling_pays_nothing_more()
    {
        var (scene, _, doubled, _) = Level("fill=0");
        CompleteWith(scene, 20);
        scene.Run.WatchVideo_DC();
        Assert.Equal((true, 0f), (doubled.CheckInternet.ActiveSelf, GameTime.Scale));
        scene.Run.Ok_CheckInternet_DC();
        scene.Run.WatchVideo_No_DC();
        RealSeconds(AdsSettings.Default.Video);
        Assert.Equal(120, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1f, GameTime.Scale);
    }

    /// <summary>
    /// The question stays open under the first notice, so yes can still be pressed. It must close
    /// the question and raise the notice a second time, and that notice's OK must leave the game
    /// running.
    /// </summary>
    [Fact]
    public void With_no_video_yes_on_the_doubling_question_says_so_and_closes_the_question()
    {
        var (scene, _, doubled, _) = Level("fill=0");
        CompleteWith(scene, 20);
        scene.Run.WatchVideo_DC();
        scene.Run.Ok_CheckInternet_DC();
        Assert.True(doubled.Permission.ActiveSelf);
        scene.Run.WatchVideo_yes_DC();
        Assert.Equal((false, true), (doubled.Permission.ActiveSelf, doubled.CheckInternet.ActiveSelf));
        scene.Run.Ok_CheckInternet_DC();
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(120, Prefs.GetInt(PrefKeys.Cash));
    }
}
