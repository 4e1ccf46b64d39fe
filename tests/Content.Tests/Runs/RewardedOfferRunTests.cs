using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UI;

namespace Moto.Content.Tests.Runs;

/// <summary>
/// The revive and the doubled coins played from scripts by the headless host from the first scene,
/// where the ads objects live, with the network told to fill and told to fail.
/// </summary>
public sealed class RewardedOfferRunTests : WorldTest
{
    private readonly TempFolder _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    // The splash hands over to the menu after 3.8 s; Play, a mode, the garage's Select and Ride reach the level
    // run at 12 s (2 s of loading screen, its interstitial, which holds the load until it is closed at 9 s, then
    // 3 s more), whose countdown ends 9 s later.
    private const string ToTheRide = """
        4 click Canvas/Buttons/Play
        4.5 click Canvas/Mode 0
        4.7 click Canvas/Play
        5.2 click Canvas/Hud/Select
        6 click Canvas/Ride
        # the loading screen's interstitial, closed
        9 tap Escape
        21 axis Vertical 1
        """;

    // Off the right edge of the first level three times: the last heart goes and the revive is offered.
    private const string IntoTheWater = ToTheRide + "\n" + """
        21 axis Horizontal 1
        44 axis Horizontal 0
        44 axis Vertical 0
        45 click Dialogs/Revive/Panel/WatchVideo
        """;

    // With an ad ready the offer asks permission; without one, check-internet covers the question.
    private const string YesToTheRevive = "\n46 click Offers/PermissionForAd/Panel/Yes";
    private const string YesToTheDouble = "\n55 click Offers/PermissionForAd_DC/Panel/Yes";

    // The first level ridden straight to the finish; the completion's interstitial closed with Escape.
    private const string ToTheFinish = ToTheRide + "\n" + """
        51 axis Vertical 0
        53 tap Escape
        54 click Dialogs/LevelComplete/Panel/WatchVideo_DC
        """;

    // The level run started the way a player starts it, from the first scene, where the ads objects live.
    private RunReport Play(string script, string ads) => Play(script, ["--ads", ads]);

    private RunReport Play(string script, string[] options) =>
        HeadlessRun.Play(_dir, scene: null, script, """{"ints":{"Demo":1,"ConsentSet":1,"Privacy":1,"Consent":1},"floats":{}}""", seconds: null, options);

    private static bool Shown(string path) => SceneObject.FindByPath(path)?.ActiveInHierarchy ?? false;

    [Fact]
    public void The_revive_video_watched_to_its_end_puts_the_rider_back_on_the_level_with_three_hearts()
    {
        var report = Play(IntoTheWater + YesToTheRevive + "\n52 click AdOverlay/Rewarded/Close\n54 quit\n", "latency=0.5,fill=1");
        Assert.Equal(3, report.Probe("run.hearts"));
        Assert.Equal("GamePlaying", report.Text("run.state"));
        Assert.Equal(0, report.Probe("run.gameOver"));
        Assert.False(Shown("Dialogs/Revive"));
        Assert.False(Shown("AdOverlay/Rewarded"));
        Assert.True(Log.Contains("RewardedAdOpening event received"));
        Assert.True(Log.Contains("RewardedAdClosed event received"));
    }

    [Theory]
    [InlineData("--ads fail-load=1", "RewardedAdFailedToLoad event received with message: Network error")]
    [InlineData("--offline", "HandleFailedToReceiveAd event received with message: No internet connection")]
    public void With_a_failing_network_or_offline_the_revive_says_check_internet_and_the_level_fails(string options, string logged)
    {
        var report = Play(IntoTheWater + "\n47 click Offers/CheckInternet/Panel/Ok\n48 click Offers/PermissionForAd/Panel/No\n60 quit\n", options.Split(' '));
        Assert.Equal(1, report.Probe("run.hearts"));
        Assert.Equal(1, report.Probe("run.gameOver"));
        Assert.True(Shown("Dialogs/LevelFailed"));
        Assert.True(Log.Contains(logged));
        Assert.False(Log.Contains("RewardedAdOpening event received"));
    }

    [Fact]
    public void Doubling_the_coins_pays_twice_the_level_reward_and_the_total_shows_it()
    {
        var report = Play(ToTheFinish + YesToTheDouble + "\n61 click AdOverlay/Rewarded/Close\n65 quit\n", "latency=0.5,fill=1");
        int coins = (int)report.Probe("run.coins");
        Assert.True(coins > 0);
        Assert.Equal(2 * (coins + 100), report.Pref("Cash"));
        Assert.Equal((2 * (coins + 100)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            SceneObject.FindByPath("Dialogs/LevelComplete/Panel/Payout/Total")!.GetComponent<UiText>()!.Text);
        Assert.False(Shown("Dialogs/LevelComplete/Panel/WatchVideo_DC"));
        Assert.True(Log.Contains("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void With_a_network_that_never_fills_doubling_pays_nothing_more_and_nothing_breaks()
    {
        var report = Play(ToTheFinish + "\n56 click Offers/CheckInternet_DC/Panel/Ok\n57 click Offers/PermissionForAd_DC/Panel/No\n59 quit\n", "fill=0");
        int coins = (int)report.Probe("run.coins");
        Assert.Equal(coins + 100, report.Pref("Cash"));
        Assert.True(Shown("Dialogs/LevelComplete"));
        Assert.True(Shown("Dialogs/LevelComplete/Panel/WatchVideo_DC"));
        Assert.False(AdsNetwork.FullScreenAdShowing);
        Assert.Equal(1, report.Root.GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void The_garages_free_coins_come_with_a_watched_video()
    {
        var report = Play("""
            4 click Canvas/Buttons/Play
            4.5 click Canvas/Mode 0
            4.7 click Canvas/Play
            5.2 click Canvas/Hud/FreeCoins
            5.5 click Dialogs/PermissionForAd/Panel/Yes
            11 click AdOverlay/Rewarded/Close
            12 quit
            """, "latency=0.5,fill=1");
        Assert.Equal(Scenes.VehicleScreen.Name, report.Root.GetProperty("scene").GetString());
        Assert.Equal(Scenes.VehicleScreen.RewardedCoins, report.Pref("Cash"));
        Assert.True(Shown("Dialogs/Rewarded"));
    }
}
