/*
 * Exercises MobAdsNetwork against a simulated ads network that records initialisations and loads
 * and answers after a set latency. Most tests build the adapter without a manager, so they call
 * InitializeAds themselves and then use Ready to wait for the first banner, interstitial and
 * rewarded ad. Settings such as "fill=0" or "fail-show=1" choose how the network fails. For
 * rewarded ads, Armed and Offer play the screen making the offer and count how often its success
 * and fail actions run. Time moves only through frames, so the waits decide which stage a call
 * lands in.
 */
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Foundation;
using static Moto.Game.Tests.Ads.AdsFixture;

namespace Moto.Game.Tests.Ads;

/// <summary>The adapter between the game and the ads network: consent, the offline retry, the banner's
/// wanted visibility, the interstitial rotation and the rewarded offers' actions.</summary>
public sealed class MobAdsNetworkTests : WorldTest
{
    /// <summary>
    /// True only when the extra is present and equals "1"; a request without it counts as
    /// personalised.
    /// </summary>
    private static bool Npa(AdLoad load) => load.Request.Extras.TryGetValue("npa", out var v) && v == "1";

    /// <summary>
    /// Only a stored 1 counts as consent. With nothing stored the mediation flag stays null, while
    /// 0 and any other number, here 7, give false; in all these cases requests ask for
    /// non-personalised ads.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    [InlineData(7, false, true)]
    public void The_stored_consent_sets_the_mediation_flag_and_whether_requests_ask_for_non_personalised_ads(int? consentSet, bool? flag, bool npa)
    {
        // Has to be stored before the network starts, since the flag is passed on at
        // initialisation.
        if (consentSet is { } c) Prefs.SetInt(PrefKeys.ConsentSet, c);
        Build().Ready();
        Assert.Equal(flag, Assert.Single(AdsNetwork.Initializations).MediationConsent);
        // One banner, one interstitial and one rewarded ad.
        Assert.Equal(3, AdsNetwork.Loads.Count);
        Assert.All(AdsNetwork.Loads, l => Assert.Equal((npa, "game"), (Npa(l), l.Request.Keywords.Single())));
    }

    [Fact]
    public void The_consent_panel_asks_once_and_the_answer_decides_the_next_requests()
    {
        var panel = Hidden("ConsentPanel");
        var consent = new SceneObject("Consent").AddComponent<ConcentAndPolicy>();
        consent.consentPanel = panel;
        var ads = Build().Ready();
        Assert.True(panel.ActiveSelf);
        // Until the panel is answered, requests go out as if consent had been refused.
        Assert.All(AdsNetwork.Loads, l => Assert.True(Npa(l)));

        consent.Accept();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ConsentSet));
        Assert.False(panel.ActiveSelf);
        // Loads already made keep their extras, so a new one is requested and the last entry is
        // read to see the effect of the answer.
        ads.Network.CreateAndLoadRewardedAd();
        Assert.False(Npa(AdsNetwork.Loads[^1]));
        consent.Decline();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.ConsentSet));
        ads.Network.CreateAndLoadRewardedAd();
        Assert.True(Npa(AdsNetwork.Loads[^1]));
    }

    [Fact]
    public void Offline_at_start_the_network_is_asked_at_the_first_five_second_tick_after_it_comes_online()
    {
        // Retries fall at about 5, 10 and 15 s. The device comes online just after 12 s, nothing
        // has happened by 14.95 s, and the tick at 15 s starts the network once.
        Device.Offline = true;
        var ads = Build(manager: false);
        RealSeconds(0.05f);
        for (int i = 0; i < 5; i++) ads.Network.InitializeAds(); // a retry is pending: no second one
        RealSeconds(12f);
        Device.Offline = false;
        RealSeconds(2.9f);
        Assert.Empty(AdsNetwork.Initializations);
        RealSeconds(0.2f);
        // Exactly one initialisation also shows that the five extra calls did not each start a
        // retry of their own.
        Assert.Equal(15f, Assert.Single(AdsNetwork.Initializations).RealTime, 0.1f);
    }

    [Fact]
    public void A_hide_asked_for_while_the_banner_loads_holds_once_it_has_loaded()
    {
        var ads = Build(manager: false);
        ads.Network.InitializeAds();
        RealSeconds(Latency + 0.05f); // initialised; the banner is loading
        Assert.NotNull(MobAdsNetwork.bannerView);
        // The view exists but has not loaded, so the adapter must remember the wish and apply it
        // when the load completes.
        ads.Network.HideBanner();
        RealSeconds(Latency + 0.1f);
        Assert.True(MobAdsNetwork.bannerView!.IsLoaded);
        Assert.Null(AdsNetwork.BannerOnScreen);
        Assert.True(Log.Contains("HandleAdLoaded event received"));
        ads.Network.showBanner();
        // Showing again brings back the same view instead of creating and loading another.
        Assert.Same(MobAdsNetwork.bannerView, AdsNetwork.BannerOnScreen);
    }

    [Fact]
    public void A_banner_wanted_before_initialisation_is_made_and_loaded_at_once()
    {
        var ads = Build(manager: false);
        // No frame has run and InitializeAds was never called, so the load must be made inside
        // this call. The fixture sets no banner unit, which is why the test unit is expected.
        ads.Network.showBanner();
        Assert.False(ads.Network.initialized);
        Assert.Equal(AdKind.Banner, Assert.Single(AdsNetwork.Loads).Kind);
        Assert.Equal(MobAdsNetwork.TestBannerId, AdsNetwork.Loads[0].UnitId);
    }

    [Fact]
    public void Three_interstitial_units_take_turns_each_time_an_ad_is_closed()
    {
        var ads = Build(manager: false);
        ads.Network.InitializeAds();
        ads.Ready();
        for (int i = 0; i < 3; i++)
        {
            ads.Network.ShowInterstitial();
            RealSeconds(0.1f);
            Assert.True(AdsNetwork.FullScreenAdShowing);
            CloseAd(Controls);
            // Closing an ad starts the load of the next unit; this wait lets it arrive before the
            // loop asks again.
            RealSeconds(Latency);
        }
        var units = AdsNetwork.Loads.Where(l => l.Kind == AdKind.Interstitial).Select(l => l.UnitId);
        // Ready loaded the first unit and three closings loaded three more, so the fourth load is
        // back at unit-a.
        Assert.Equal(["unit-a", "unit-b", "unit-c", "unit-a"], units);
        Assert.True(Log.Contains("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void An_interstitial_asked_for_offline_with_none_loaded_loads_and_shows_nothing()
    {
        var ads = Build("fill=0", manager: false);
        ads.Network.InitializeAds();
        ads.Ready();
        Assert.True(Log.Contains("HandleInterstitialFailedToLoad event received with message: No fill"));
        // Both numbers are taken while still online and after the failed load, so any later change
        // comes from the offline request.
        int loads = LoadsOf(AdKind.Interstitial), counter = ads.Network.interstitialCounter;
        Device.Offline = true;
        ads.Network.ShowInterstitial();
        RealSeconds(1f);
        // The counter must stay put as well; if it moved, a request made offline would use up a
        // unit's turn.
        Assert.Equal((loads, counter, false), (LoadsOf(AdKind.Interstitial), ads.Network.interstitialCounter, AdsNetwork.FullScreenAdShowing));
    }

    [Fact]
    public void No_interstitial_units_load_no_interstitial_and_do_not_loop()
    {
        // An empty list leaves the rotation nothing to pick. Both the start and the explicit
        // request must return without loading, and reaching the assertion shows that neither
        // hangs.
        var ads = Build(interstitials: [], manager: false);
        ads.Network.InitializeAds();
        ads.Ready();
        ads.Network.ShowInterstitial();
        Assert.Equal(0, LoadsOf(AdKind.Interstitial));
    }

    /// <summary>
    /// Plays the screen that offers a reward: it has two hidden popups and counts each outcome, so
    /// a double payment shows as 2.
    /// </summary>
    private sealed class Offer
    {
        public int Successes, Fails;
        public readonly SceneObject CheckInternet = Hidden("CheckInternet"), Permission = Hidden("Permission");
        /// <summary>
        /// Hands both actions and both popups to the adapter. It does not start the video; that
        /// needs a separate call.
        /// </summary>
        public void Arm(MobAdsNetwork network) => network.ShowRewardedAd(() => Successes++, () => Fails++, CheckInternet, Permission);
    }

    // The adapter alone, initialised with an ad loaded, and one offer armed on it.
    private static (AdsFixture Ads, Offer Offer) Armed(string settings = "")
    {
        var ads = Build(settings, manager: false);
        // There is no manager to start the network, so it is started here before Ready, which
        // waits and then asserts that it is initialised.
        ads.Network.InitializeAds();
        ads.Ready();
        var offer = new Offer();
        offer.Arm(ads.Network);
        return (ads, offer);
    }

    [Fact]
    public void An_offer_with_an_ad_ready_opens_only_its_permission_popup_and_the_watched_video_pays_it_once()
    {
        var (ads, offer) = Armed();
        // Arming alone opens the permission popup and runs neither action.
        Assert.Equal((true, false, 0, 0), (offer.Permission.ActiveSelf, offer.CheckInternet.ActiveSelf, offer.Successes, offer.Fails));

        ads.Network.ShowRewardedVideo();
        RealSeconds(AdsSettings.Default.Video + 0.2f);
        // The payment comes when the video ends, while the ad is still on screen.
        Assert.Equal(1, offer.Successes);
        // Counted before closing, so the extra load below can only come from the closing.
        int loads = LoadsOf(AdKind.Rewarded);
        CloseAd(Controls);
        Assert.Equal((1, 0), (offer.Successes, offer.Fails));
        Assert.Equal(loads + 1, LoadsOf(AdKind.Rewarded));
        Assert.True(Log.Contains("RewardedAdClosed event received"));
    }

    [Fact]
    public void An_offer_with_no_ad_ready_opens_check_internet_and_fails_in_the_same_call()
    {
        var ads = Build(manager: false);
        var offline = new Offer();
        offline.Arm(ads.Network); // never initialised: no ad object at all
        Assert.Equal((false, true, 1), (offline.Permission.ActiveSelf, offline.CheckInternet.ActiveSelf, offline.Fails));
        // With no ad object at all the adapter fails the offer without the "not ready" message;
        // the message appears further down, where an ad exists but is still loading.
        Assert.False(Log.Contains("Rewarded ad is not ready yet"));

        ads.Network.InitializeAds();
        // Long enough for the network to initialise but not for the ad to load, which takes a
        // second latency.
        RealSeconds(Latency + 0.05f); // the rewarded ad is loading
        var early = new Offer();
        early.Arm(ads.Network);
        Assert.Equal((true, 1), (early.CheckInternet.ActiveSelf, early.Fails));
        Assert.True(Log.Contains("Rewarded ad is not ready yet"));
    }

    [Fact]
    public void Closing_the_video_early_runs_neither_action_and_loads_a_new_ad()
    {
        var (ads, offer) = Armed();
        ads.Network.ShowRewardedVideo();
        RealSeconds(1f);
        int loads = LoadsOf(AdKind.Rewarded);
        CloseAd(Controls);
        // Runs on for a whole video length so that a reward still pending from the closed ad would
        // show.
        RealSeconds(AdsSettings.Default.Video);
        Assert.Equal((0, 0), (offer.Successes, offer.Fails));
        Assert.Equal(loads + 1, LoadsOf(AdKind.Rewarded));
    }

    [Fact]
    public void Of_two_offers_armed_before_a_reward_only_the_later_one_is_paid()
    {
        var ads = Build(manager: false);
        ads.Network.InitializeAds();
        ads.Ready();
        Offer first = new(), second = new();
        first.Arm(ads.Network);
        // Replaces the actions of the first offer, so the first is neither paid nor failed.
        second.Arm(ads.Network);
        ads.Network.ShowRewardedVideoSelection();
        RealSeconds(AdsSettings.Default.Video + 0.2f);
        Assert.Equal((0, 1), (first.Successes, second.Successes));
    }

    [Fact]
    public void A_video_that_fails_to_show_runs_the_fail_action_and_loads_again()
    {
        // With "fail-show=1" the ad loads normally and fails only when it is shown, so arming
        // still succeeds and the failure arrives later.
        var (ads, offer) = Armed("fail-show=1");
        int loads = LoadsOf(AdKind.Rewarded);
        ads.Network.ShowRewardedVideo();
        RealSeconds(0.1f);
        Assert.Equal((0, 1), (offer.Successes, offer.Fails));
        Assert.Equal(loads + 1, LoadsOf(AdKind.Rewarded));
        Assert.True(Log.Contains("RewardedAdFailedToShow event received with message: The ad could not be played"));
    }

    // The offering screen is unloaded while its video plays, or while its failure is still on its way.
    [Theory]
    [InlineData("")]
    [InlineData("fail-show=1")]
    public void A_load_that_takes_the_offering_screen_away_pays_it_nothing_and_a_new_ad_loads(string settings)
    {
        Scenes.SetBuildList([new SceneEntry(0, "Garage", () => { }), new SceneEntry(1, "Next", () => { })]);
        Scenes.LoadNow("Garage");
        // The offer is armed after Garage has loaded, so its popups belong to that scene and go
        // away with it, while the adapter lives on.
        var (ads, offer) = Armed(settings);
        int loads = LoadsOf(AdKind.Rewarded);
        ads.Network.ShowRewardedVideo();
        // A watched video is interrupted after one second. In the failing case no frame runs at
        // all, so the scene goes before the failure has been reported.
        if (settings == "") RealSeconds(1f);

        Scenes.LoadNow("Next");
        // Covers the rest of the video and the new load, so a late payment or failure would be
        // counted.
        RealSeconds(AdsSettings.Default.Video + 1f);

        Assert.Equal((0, 0), (offer.Successes, offer.Fails));
        Assert.False(AdsNetwork.FullScreenAdShowing);
        Assert.Equal(loads + 1, LoadsOf(AdKind.Rewarded));
        Assert.True(MobAdsNetwork.rewardedAd!.IsLoaded);
    }

    /// <summary>
    /// The first two failures retry at once, then the wait doubles from 1 s: the sixth gives 2 to
    /// the power 3, or 8 s. Twelve would give 512 s but is held at 30.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, 2f)]
    [InlineData(6, 8f)]
    [InlineData(12, 30f)]
    public void Rewarded_reloads_back_off_after_repeated_failures(int failures, float seconds) =>
        Assert.Equal(seconds, MobAdsNetwork.RewardedBackOff(failures));

    [Fact]
    public void A_network_that_never_fills_is_asked_again_a_few_times_not_every_frame()
    {
        // With no latency each failure comes back almost immediately, so a reload without a pause
        // would run up to 1200 times in the 20 s. The waits end at 15 s and the next would be 16 s
        // long, which leaves about seven loads.
        var ads = Build("latency=0,fill=0", manager: false);
        ads.Network.InitializeAds();
        RealSeconds(20f);
        // The first load, two at once, then after 1, 2, 4 and 8 s.
        Assert.InRange(LoadsOf(AdKind.Rewarded), 5, 8);
        Assert.True(Log.Contains("RewardedAdFailedToLoad event received with message: No fill"));
    }

    [Fact]
    public void A_second_adapter_removes_itself_and_the_first_stays_for_the_whole_run()
    {
        // Each visit to Splash builds an adapter, so going back there creates a second while the
        // first is still alive.
        Scenes.SetBuildList([new SceneEntry(0, "Splash", () => Build(manager: false)), new SceneEntry(1, "Next", () => { })]);
        Scenes.LoadNow("Splash");
        var first = MobAdsNetwork.instance;
        Scenes.LoadNow("Next");
        Scenes.LoadNow("Splash");
        Frames(1);
        Assert.Same(first, MobAdsNetwork.instance);
        // The duplicate may still be listed, so destroyed components are left out of the count.
        Assert.Single(Runtime.World.AllComponents.OfType<MobAdsNetwork>(), n => !n.IsDestroyed);
    }

    [Theory]
    [InlineData("", LogLevel.Error, "Enter a valid package name in inspector view!")]
    [InlineData("com.example.game", LogLevel.Info, "Package Name IS :com.example.game")]
    public void The_adapter_names_its_package_when_it_starts(string package, LogLevel level, string line)
    {
        // The name is replaced after Build but before the first frame, because the adapter checks
        // and logs it when it starts. An empty name gives an error, any other the info line.
        Build(manager: false).Network.PackageName = package;
        Frames(1);
        Assert.Contains(Log.Lines, l => l.Level == level && l.Text == line);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_package()
    {
        var ads = Build(manager: false);
        ads.Network.RateUs();
        // The device services used in tests keep a list of what was opened. RateUs acts within the
        // call, so no frame is needed.
        var opened = Assert.Single(((RecordingDeviceServices)Device.Services).Opened);
        Assert.Equal("market://details?id=com.example.game", opened.OriginalString);
    }
}
