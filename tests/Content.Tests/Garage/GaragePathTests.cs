using Moto.Content.Bikes;
using Moto.Content.Tests.Runs;
using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Garage;

/// <summary>
/// A new player's way through the garage, played headless through the launcher with one preferences
/// file, session after session: three levels earn the coins, the garage sells bike 2, the rider store
/// sells a helmet, and the next level is ridden in the snow on that bike with that helmet on.
/// </summary>
public sealed class GaragePathTests : WorldTest
{
    private readonly TempFolder _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    private static Texture? Look(string path) =>
        SceneObject.FindByPath("Player/" + path)!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture;

    [Fact]
    public void From_a_fresh_store_coins_earned_in_levels_buy_bike_two_and_a_helmet_worn_in_the_snow()
    {
        var bike = BikeCatalog.Bikes[2];
        var helmet = RiderItems.All[1];
        // A fresh store that has seen the demo.
        File.WriteAllText(_dir.File("prefs.json"), """{"ints":{"Demo":1},"floats":{}}""");
        RunReport report = null!;
        for (int level = 1; level <= 3; level++)
        {
            report = HeadlessRun.Play(_dir, Scenes.GamePlay.Name, script: "", prefs: null, seconds: null, "--autopilot");
            Assert.Equal(1, report.Probe("run.completed"));
        }
        Assert.True(report.Pref("Cash") >= bike.Price + helmet.Price, $"earned {report.Pref("Cash")}");
        int earned = report.Pref("Cash");

        report = HeadlessRun.Play(_dir, Scenes.VehicleScreen.Name, """
            0.5 click Canvas/Hud/Next
            0.7 click Canvas/Hud/Next
            0.9 click Canvas/Hud/Buy
            1.1 click Dialogs/ConfirmBuy/Panel/Yes
            1.3 click Canvas/Hud/Select
            2.0 quit
            """, prefs: null);
        Assert.Equal(1, report.Pref("BuyItem_2"));
        Assert.Equal(2, report.Pref("EquipedItem"));
        Assert.Equal(earned - bike.Price, report.Pref("Cash"));
        Assert.Equal(Game.Foundation.SceneNames.LevelSelection, report.Root.GetProperty("scene").GetString());

        report = HeadlessRun.Play(_dir, Scenes.StoreScreen.Name, """
            0.5 click Canvas/Hud/Next
            0.7 click Canvas/Hud/Buy
            0.9 click Dialogs/ConfirmBuy/Panel/Yes
            1.1 click Canvas/Hud/Equipe
            1.3 click Canvas/Hud/Proceed
            2.0 click Canvas/Environment/SNOW
            2.2 click Canvas/Ride
            14 quit
            """, prefs: null);
        Assert.Equal(1, report.Pref("EquipeItem"));
        Assert.Equal(earned - bike.Price - helmet.Price, report.Pref("Cash"));
        Assert.Equal(2, report.Pref("Env"));
        Assert.Equal(Scenes.GamePlay.Name, report.Root.GetProperty("scene").GetString());
        Assert.True(SceneObject.FindByPath("Environment/Sky Snow")!.ActiveSelf);
        Assert.Same(Liveries.Body(bike.Livery), Look("MainBody/Bodywork"));
        Assert.Same(Liveries.Suit(bike.Livery), Look("MainBody/Rider/Hips/Spine/Torso"));
        Assert.Same(helmet.Paint!(), Look("MainBody/Rider/Hips/Spine/Head/Helmet"));
    }

    // From the splash, whose ads adapter stays for the whole run, to the garage; a video fills at once.
    [Fact]
    public void A_free_coins_video_watched_to_its_end_pays_the_reward_on_the_garage_screen()
    {
        var report = HeadlessRun.Play(_dir, scene: null, """
            4 click Canvas/Buttons/Play
            4.5 click Canvas/Mode 0
            4.7 click Canvas/Play
            5.2 click Canvas/Hud/FreeCoins
            5.6 click Dialogs/PermissionForAd/Panel/Yes
            13 click AdOverlay/Rewarded/Close
            13.5 quit
            """, """{"ints":{"Demo":1,"ConsentSet":1,"Privacy":1,"Consent":1,"Cash":40},"floats":{}}""", seconds: null, "--ads", "latency=0.5,fill=1");
        Assert.Equal(Scenes.VehicleScreen.Name, report.Root.GetProperty("scene").GetString());
        Assert.Equal(40 + Scenes.VehicleScreen.RewardedCoins, report.Pref("Cash"));
        Assert.Equal("$ " + (40 + Scenes.VehicleScreen.RewardedCoins), Screen.Text("Canvas/Coins/Count"));
        Assert.True(Screen.Shown("Dialogs/Rewarded"));
        Assert.False(Screen.Shown("Dialogs/PermissionForAd"));
    }
}
