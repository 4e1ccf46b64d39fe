/*
 * Drives AdsManager by placement and reads the result from the ads network: which banner is on
 * screen, whether a full-screen ad is up, and the IsOnce flag that limits ads on pause. Ready
 * supplies loaded ads with the banner hidden, so anything seen later was caused by the test. The
 * reward tests go further: FailedLevel plays a level to its failure, ShowRewardedAd offers the
 * video, RewardedVideo plays it, and Claim loads the next level. Progress is read from the stored
 * preferences, and popups from their active flags.
 */
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Moto.Game.Tests.Run;
using static Moto.Game.Tests.Ads.AdsFixture;

namespace Moto.Game.Tests.Ads;

/// <summary>The placement policy: which placements show the banner and an interstitial, the pause
/// limiter, and the skip-level reward through a watched video.</summary>
public sealed class AdsManagerTests : WorldTest
{
    // Ready: banner loaded (then hidden, so a show can be seen), an interstitial loaded.
    private AdsFixture Ready(string settings = "")
    {
        var ads = Build(settings).Ready();
        ads.Network.HideBanner();
        return ads;
    }

    /// <summary>
    /// The values are the placement, IsOnce before, banner, interstitial and IsOnce after. Pause
    /// has two rows because it depends on the flag: when clear it shows both ads and sets the flag,
    /// when set it shows neither. The last two rows use numbers outside the named placements, which
    /// show nothing and leave the flag as it was.
    /// </summary>
    [Theory]
    [InlineData(adLocation.MainMenu, false, true, true, false)]
    [InlineData(adLocation.ModeSelection, true, true, true, true)]
    [InlineData(adLocation.LevelSelection, false, true, true, false)]
    [InlineData(adLocation.Store, true, false, false, true)]
    [InlineData(adLocation.Loading, true, true, true, false)]
    [InlineData(adLocation.Restart, true, true, true, false)]
    [InlineData(adLocation.Pause, false, true, true, true)]
    [InlineData(adLocation.Pause, true, false, false, true)]
    [InlineData(adLocation.Resume, true, false, false, false)]
    [InlineData(adLocation.GamePlay, true, false, false, false)]
    [InlineData(adLocation.LevelComplete, true, true, true, true)]
    [InlineData(adLocation.LevelFail, false, true, true, false)]
    [InlineData(adLocation.RewardedVideo, true, false, false, true)]
    [InlineData((adLocation)12, true, false, false, true)]
    [InlineData((adLocation)(-1), false, false, false, false)]
    public void Each_placement_shows_the_banner_and_asks_for_an_interstitial_as_the_table_says(adLocation placement, bool onceBefore, bool banner, bool interstitial, bool onceAfter)
    {
        var ads = Ready();
        ads.Manager!.IsOnce = onceBefore;
        ads.Manager.showAd(placement);
        Frames(1);
        // Comparing all three results as one tuple makes a failing row print the whole outcome,
        // not just the first difference.
        Assert.Equal((banner, interstitial, onceAfter), (AdsNetwork.BannerOnScreen != null, AdsNetwork.FullScreenAdShowing, ads.Manager.IsOnce));
    }

    [Fact]
    public void Hiding_placements_hide_a_banner_on_screen()
    {
        var ads = Ready();
        // Ready left the banner hidden, so it has to be shown first or the null check below would
        // prove nothing. No frame runs in between: the hide works within the call.
        ads.Network.showBanner();
        ads.Manager!.showAd(adLocation.Resume);
        Assert.Null(AdsNetwork.BannerOnScreen);
        ads.Network.showBanner();
        ads.Manager.showAd(adLocation.GamePlay);
        Assert.Null(AdsNetwork.BannerOnScreen);
    }

    [Fact]
    public void The_pause_menu_shows_its_ads_once_per_stretch_of_play()
    {
        var ads = Ready();
        var manager = ads.Manager!;
        manager.showAd(adLocation.Pause);
        Frames(1);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        CloseAd(Controls);
        // Waits for the replacement ad, so that when nothing shows on the second pause the limiter
        // is the cause and not a missing ad.
        RealSeconds(Latency + 0.1f); // the next unit is loaded
        ads.Network.HideBanner();

        manager.showAd(adLocation.Pause);
        Frames(1);
        Assert.False(AdsNetwork.FullScreenAdShowing);
        Assert.Null(AdsNetwork.BannerOnScreen);

        // Resume clears IsOnce, which opens the limiter for the next pause.
        manager.showAd(adLocation.Resume);
        manager.showAd(adLocation.Pause);
        Frames(1);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        Assert.NotNull(AdsNetwork.BannerOnScreen);
    }

    [Fact]
    public void A_hide_asked_for_before_the_banner_exists_keeps_it_hidden_when_it_loads()
    {
        // Ready is skipped on purpose, as the hide has to arrive before there is a banner to hide.
        var ads = Build();
        Frames(1); // the manager starts the network
        ads.Manager!.showAd(adLocation.GamePlay);
        // Initialising and then loading each take one latency of 0.5 s, so 1.5 s leaves room to
        // spare.
        RealSeconds(3f * Latency);
        Assert.True(MobAdsNetwork.bannerView!.IsLoaded);
        Assert.Null(AdsNetwork.BannerOnScreen);
    }

    [Fact]
    public void The_loading_placement_runs_on_the_persistent_manager_across_the_scene_load_that_follows()
    {
        var ads = Ready();
        Scenes.SetBuildList([new SceneEntry(0, "A", () => { }), new SceneEntry(1, "B", () => { })]);
        // Starting with the flag set lets the later false show that the Loading placement really
        // ran.
        ads.Manager!.IsOnce = true;
        ads.Manager.showAd(adLocation.Loading);
        Scenes.Load("B");
        // The scene changes within these frames. The manager must still be the same object, and
        // the ad it asked for must still be up.
        Frames(30);
        Assert.False(ads.Manager.IsOnce);
        Assert.Same(ads.Manager, AdsManager.instance);
        Assert.True(AdsNetwork.FullScreenAdShowing);
    }

    [Fact]
    public void A_second_manager_removes_itself_with_its_popups()
    {
        var first = Build();
        Frames(1);
        var second = new SceneObject("AdsManager").AddComponent<AdsManager>();
        // The second manager finds the first in place when it starts and is gone after this frame.
        Frames(1);
        Assert.Same(first.Manager, AdsManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(first.Manager!.Object.Persistent);
    }

    // ---------------------------------------------------------------- the skip-level reward

    private (AdsFixture Ads, RunScene Run) FailedLevel(int levelNumber, string settings = "")
    {
        // The order counts: the level is stored before the scene loads and reads it, and the ads
        // are ready before the failure asks for one. The wait after OnLevelFail gives the fail
        // dialog and its interstitial time to appear.
        RunScene.Store(levelNumber);
        var ads = Ready(settings);
        var run = RunScene.Load();
        Frames(2);
        run.Run.OnLevelFail();
        RealSeconds(2.5f);
        // The fail placement's interstitial (when the network filled one) is up over the dialog; the player closes it.
        if (AdsNetwork.FullScreenAdShowing) CloseAd(Controls);
        return (ads, run);
    }

    private static void WatchToTheEnd()
    {
        // Runs just past the video's full length, when the reward is given. The ad stays on
        // screen, so a caller that goes on must close it.
        RealSeconds(AdsSettings.Default.Video + 0.2f);
    }

    [Fact]
    public void Skipping_a_failed_level_goes_through_a_watched_video_then_the_claim_rides_the_next_level()
    {
        var (ads, scene) = FailedLevel(5);
        var manager = ads.Manager!;
        // This only opens the offer; the video does not start until RewardedVideo is called.
        manager.ShowRewardedAd();
        Assert.True(ads.Unlock.ActiveSelf);
        Assert.False(ads.Reward.ActiveSelf);

        manager.RewardedVideo();
        Assert.False(ads.Unlock.ActiveSelf);
        Frames(1);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        WatchToTheEnd();
        Assert.True(ads.Reward.ActiveSelf);
        // The reward is stored as soon as the video has been watched, before the ad is closed: the
        // level goes from 5 to 6 and the entry for index 5 is set to 1.
        Assert.Equal(6, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Levels(0, 5)));
        CloseAd(Controls);

        manager.Claim();
        Assert.False(ads.Reward.ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
        // The loading screen's interstitial has the screen and holds the load behind it until the player closes it.
        RealSeconds(gameManager.LoadingLeadSeconds + gameManager.ButtonLoadSeconds + 0.5f);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        // Still one build after the loading times have passed, because the open ad holds the load
        // back. It goes on only after CloseAd, and the count then reaches 2.
        Assert.Equal(1, scene.Builds);
        CloseAd(Controls);
        RealSeconds(gameManager.ButtonLoadSeconds + 0.5f);
        Assert.Equal(2, scene.Builds);
        // The running LevelNumber is one less than the stored number, so a stored 6 plays as 5.
        Assert.Equal(5, gameManager.instance!.LevelNumber);
    }

    [Fact]
    public void The_skip_reward_on_the_last_level_stores_no_level_past_the_mode()
    {
        // 20 is the last level of the mode. The reward popup still opens, but the number stays at
        // 20 and no entry for index 20 is written, where level 5 would have moved on to 6.
        var (ads, _) = FailedLevel(20);
        ads.Manager!.ShowRewardedAd();
        ads.Manager.RewardedVideo();
        WatchToTheEnd();
        Assert.True(ads.Reward.ActiveSelf);
        Assert.Equal(20, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.False(Prefs.HasKey(PrefKeys.Levels(0, 20)));
    }

    [Fact]
    public void With_no_video_to_watch_the_skip_offer_says_check_internet_and_grants_nothing()
    {
        // With "fill=0" the network never delivers an ad, so FailedLevel finds no interstitial to
        // close and the offer has no video.
        var (ads, _) = FailedLevel(5, "fill=0");
        ads.Manager!.ShowRewardedAd();
        Assert.False(ads.Unlock.ActiveSelf);
        Assert.True(ads.CheckInternet.ActiveSelf);
        ads.Manager.Ok_CheckInternet();
        Assert.False(ads.CheckInternet.ActiveSelf);
        // Waits longer than a whole video so that a reward arriving late would be caught.
        RealSeconds(AdsSettings.Default.Video + 1f);
        Assert.Equal(5, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.False(ads.Reward.ActiveSelf);
    }

    [Fact]
    public void Without_a_level_run_the_skip_reward_does_nothing()
    {
        var ads = Ready();
        // The ads are loaded here, so the missing level run is the only reason for all three calls
        // to do nothing.
        ads.Manager!.RewardSuccessfull();
        ads.Manager.ShowRewardedAd();
        ads.Manager.Claim();
        Assert.Equal((false, false, false), (ads.Manager.OnFailReward, ads.Unlock.ActiveSelf, ads.Reward.ActiveSelf));
    }

    [Fact]
    public void A_reward_before_any_skip_offer_in_the_app_run_grants_nothing()
    {
        var (ads, _) = FailedLevel(5);
        // Unlike the test above there is a failed level, but ShowRewardedAd was never called, so
        // the reward has no offer to belong to.
        ads.Manager!.RewardSuccessfull();
        Assert.False(ads.Reward.ActiveSelf);
        Assert.Equal(5, Prefs.GetInt(PrefKeys.Level_Number));
    }
}
