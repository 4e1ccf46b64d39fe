/*
 * Covers two components that work beside the main adapter. NewBehaviourScript stores a consent of
 * 1 and starts the network; RewardedVideo loads one ad for the whole run and only logs its reward.
 * The second keeps its ad in a static property, so the test moves between two scenes to show that
 * the new component uses the ad loaded by the old one.
 */
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Foundation;
using static Moto.Game.Tests.Ads.AdsFixture;

namespace Moto.Game.Tests.Ads;

/// <summary>The small components beside the adapter: the consent shortcut and the log-only rewarded video.</summary>
public sealed class CompanionTests : WorldTest
{
    [Fact]
    public void The_consent_shortcut_records_a_yes_and_starts_the_network_with_it()
    {
        // Without a manager nothing else starts the network, so the single initialisation must
        // come from the consent component.
        Build(manager: false);
        new SceneObject("Consent").AddComponent<NewBehaviourScript>();
        RealSeconds(2f);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ConsentSet));
        Assert.True(Assert.Single(AdsNetwork.Initializations).MediationConsent);
        // Empty extras mean that no request asks for non-personalised ads.
        Assert.All(AdsNetwork.Loads, l => Assert.Empty(l.Request.Extras));
    }

    [Fact]
    public void The_log_only_rewarded_video_loads_once_per_run_and_names_the_screen_it_paid_on()
    {
        // Each scene makes its own RewardedVideo with a different activeScene, which decides the
        // name logged with the reward.
        Scenes.SetBuildList(
        [
            new SceneEntry(0, "Menu", () => new SceneObject("Video").AddComponent<RewardedVideo>().activeScene = RewardedVideo.ActiveScene.MainMenu),
            new SceneEntry(1, "Levels", () => new SceneObject("Video").AddComponent<RewardedVideo>().activeScene = RewardedVideo.ActiveScene.Level),
        ]);
        Scenes.LoadNow("Menu");
        Frames(1);
        var video = SceneObject.FindComponent<RewardedVideo>()!;
        // Asked before the load delay has passed, so it only logs that the ad is not ready.
        video.ShowRewardedAd();
        Assert.True(Log.Contains("Rewarded ad is not ready yet"));
        RealSeconds(RewardedVideo.LoadDelay + Latency + 0.2f);
        Assert.True(RewardedVideo.Ad!.IsLoaded);

        Scenes.LoadNow("Levels");
        RealSeconds(RewardedVideo.LoadDelay + Latency + 0.2f);
        // The second component has had the same time to load as the first, yet the count is still
        // one.
        var load = Assert.Single(AdsNetwork.Loads);
        Assert.Equal((MobAdsNetwork.TestRewardedId, "game", 0), (load.UnitId, load.Request.Keywords.Single(), load.Request.Extras.Count));

        SceneObject.FindComponent<RewardedVideo>()!.ShowRewardedAd();
        RealSeconds(AdsSettings.Default.Video + 0.2f);
        // LS is what the component from the Levels scene logs; the ad itself was loaded under
        // Menu.
        Assert.True(Log.Contains("onSuccess: LS"));
        CloseAd(Controls);
        Assert.Single(AdsNetwork.Loads); // it never loads again
    }
}
