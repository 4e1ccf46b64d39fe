/*
 * Opens the garage with a chosen balance between two empty neighbour scenes, then presses its
 * controls and checks the screen, the preferences and the active scene. Open does the setting up;
 * after it the tests click by object path, call VehicleSelection directly where a button is hidden
 * or disabled, or feed the pointer and the back key through Controls. Timed behaviour, such as the
 * bars, the loading screen and the turntable, is checked by counting frames at 60 to the second.
 * Purchases, the equipped bike and its ratings are read back from the preferences.
 */
using Moto.Content.Bikes;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Frontend;

using static Moto.Content.Tests.Garage.Screen;

namespace Moto.Content.Tests.Garage;

/// <summary>The garage screen driven through its buttons, as a player would.</summary>
public sealed class VehicleScreenTests : WorldTest
{
    /// <summary>
    /// Names of the empty scenes one build index below and one above the garage: leaving backwards
    /// must land on the first, and Select on the second.
    /// </summary>
    private const string Before = "BeforeGarage", After = "AfterGarage";

    /// <summary>
    /// Stores the coins, then loads the garage and runs one frame, so the screen is already set up
    /// when it is returned. Other preferences a test needs before the load must be set before this
    /// call.
    /// </summary>
    private static VehicleSelection Open(int cash)
    {
        Prefs.SetInt(PrefKeys.Cash, cash);
        Engine.Core.Scenes.SetBuildList(
        [
            new SceneEntry(SceneNames.VehicleSelectionIndex - 1, Before, () => new SceneObject(Before)),
            new SceneEntry(SceneNames.VehicleSelectionIndex, Scenes.VehicleScreen.Name, Scenes.VehicleScreen.Build),
            new SceneEntry(SceneNames.VehicleSelectionIndex + 1, After, () => new SceneObject(After)),
        ]);
        Engine.Core.Scenes.LoadNow(Scenes.VehicleScreen.Name);
        Frames(1);
        return SceneObject.FindComponent<VehicleSelection>()!;
    }

    /// <summary>
    /// Tells whether a button takes presses, which is apart from whether it is shown: at either end
    /// of the row the garage disables the browse button, where the store hides it.
    /// </summary>
    private static bool Interactable(string path) => SceneObject.FindByPath(path)!.GetComponent<UiButton>()!.Interactable;

    [Fact]
    public void The_first_visit_owns_the_first_bike_shows_the_bare_balance_and_offers_select()
    {
        var screen = Open(cash: 300);
        // Nothing was bought: opening the garage itself marks bike 0 as owned, so a new player has
        // something to select.
        Assert.Equal(1, Prefs.GetInt("BuyItem_0"));
        Assert.Equal("300", Text("Canvas/Coins/Count"));
        Assert.True(Shown("Canvas/Hud/Select"));
        Assert.False(Shown("Canvas/Hud/Buy"));
        Assert.False(Shown("Canvas/Price"));
        Assert.False(Shown("Canvas/Hud/Play"));
        Assert.False(Interactable("Canvas/Hud/Previous"));
        Assert.Equal("SCOUT", Text("Canvas/Specs/Name"));
        Assert.True(screen.Bikes[0].ActiveSelf);
    }

    [Fact]
    public void Too_few_coins_open_the_not_enough_panel_and_ok_brings_the_controls_back()
    {
        Open(cash: 100);
        // Two presses go from bike 0 to bike 2, whose price is above the 100 coins.
        Click("Canvas/Hud/Next");
        Click("Canvas/Hud/Next");
        Assert.Equal(BikeCatalog.Bikes[2].Price.ToString(), Text("Canvas/Price/Amount"));
        Assert.True(Shown("Canvas/Price"));
        Assert.Equal("BLIZZARD", Text("Canvas/Specs/Name"));
        Click("Canvas/Hud/Buy");
        Assert.True(Shown("Dialogs/NotEnoughCoins"));
        // The controls are hidden as a whole while this dialog is up, so Ok has to bring them back
        // or the player would be stuck.
        Assert.False(Shown("Canvas/Hud"));
        Click("Dialogs/NotEnoughCoins/Panel/Ok");
        Assert.False(Shown("Dialogs/NotEnoughCoins"));
        Assert.True(Shown("Canvas/Hud"));
        Assert.Equal(100, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(0, Prefs.GetInt("BuyItem_2"));
    }

    [Fact]
    public void Buying_bike_two_spends_its_price_owns_it_and_select_rides_it_next()
    {
        int price = BikeCatalog.Bikes[2].Price;
        // 300 coins more than the price, so that the amount left over is known whatever the
        // catalogue asks.
        var screen = Open(cash: price + 300);
        Click("Canvas/Hud/Next");
        Click("Canvas/Hud/Next");
        Click("Canvas/Hud/Buy");
        Assert.True(Shown("Dialogs/ConfirmBuy"));
        Click("Dialogs/ConfirmBuy/Panel/Yes");
        Assert.Equal("$ 300", Text("Canvas/Coins/Count"));
        Assert.Equal(300, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, Prefs.GetInt("BuyItem_2"));
        // A purchase writes two keys, "BuyItem_2" and the bare index "2"; both have to be kept in
        // step.
        Assert.Equal(1, Prefs.GetInt("2"));
        Assert.True(Shown("Canvas/Hud/Select"));
        Assert.False(Shown("Canvas/Price"));
        Assert.True(screen.Bikes[2].ActiveSelf && !screen.Bikes[0].ActiveSelf);

        Click("Canvas/Hud/Select");
        // Buying alone does not equip. Select stores the index and the bike's ratings, then moves
        // on to the next scene.
        Assert.Equal(2, Prefs.GetInt(PrefKeys.EquipedItem));
        Assert.Equal(BikeCatalog.Bikes[2].Speed, Prefs.GetFloat(PrefKeys.Speed));
        Frames(1);
        Assert.Equal(After, Engine.Core.Scenes.ActiveName);
    }

    [Fact]
    public void No_keeps_the_coins_and_select_on_a_bike_not_owned_keeps_the_equipped_one()
    {
        Prefs.SetInt(PrefKeys.EquipedItem, 0);
        Open(cash: 5000);
        Click("Canvas/Hud/Next");
        Click("Canvas/Hud/Buy");
        Click("Dialogs/ConfirmBuy/Panel/No");
        Assert.Equal(5000, Prefs.GetInt(PrefKeys.Cash));
        Assert.True(Shown("Canvas/Hud/Buy"));
        // The select button is hidden for it; pressed anyway (a bound call) it stores the rating only.
        SceneObject.FindComponent<VehicleSelection>()!.Select();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.EquipedItem));
        // The rating is that of bike 1, the one on show, while the equipped index stays at 0.
        Assert.Equal(BikeCatalog.Bikes[1].Speed, Prefs.GetFloat(PrefKeys.Speed));
    }

    [Fact]
    public void Next_on_the_last_bike_stays_there_and_previous_comes_back()
    {
        var screen = Open(cash: 0);
        // Four presses reach the last of the five bikes, index 4; the two further ones must change
        // nothing.
        for (int i = 0; i < 6; i++) Click("Canvas/Hud/Next");
        Assert.Equal(4, screen.arrayIndex);
        Assert.False(Interactable("Canvas/Hud/Next"));
        Assert.True(Interactable("Canvas/Hud/Previous"));
        // Called directly, past the disabled button, to check that the method keeps to the last
        // index by itself.
        screen.Next();
        Assert.Equal(4, screen.arrayIndex);
        Click("Canvas/Hud/Previous");
        Assert.Equal(3, screen.arrayIndex);
        Assert.True(Interactable("Canvas/Hud/Next"));
        Assert.Single(screen.Bikes, b => b.ActiveSelf);
    }

    [Fact]
    public void The_bars_ease_toward_the_shown_bikes_ratings()
    {
        var screen = Open(cash: 0);
        // With the frame run by Open this makes 60, one second.
        Frames(59);
        var first = BikeCatalog.Bikes[0];
        // One second closes about 63 % of the gap.
        Assert.InRange(screen.specsSlider[0].FillAmount, 0.6f * first.Speed / 100f, 0.66f * first.Speed / 100f);
        // Ten more seconds leave about e^-10 of the gap, roughly 0.00005, which is lost in a
        // comparison to three decimals. A rating of 0 to 100 maps to a fill of 0 to 1, and the
        // sliders tested here are speed at 0, brakes at 1 and road grip at 2.
        Frames(600);
        Assert.Equal(first.RoadGrip / 100f, screen.specsSlider[2].FillAmount, 3);
        Click("Canvas/Hud/Next");
        Frames(600);
        Assert.Equal(BikeCatalog.Bikes[1].Brakes / 100f, screen.specsSlider[1].FillAmount, 3);
    }

    [Fact]
    public void Without_an_ads_adapter_free_coins_say_no_video_and_grant_nothing_a_reward_adds_the_coins()
    {
        var screen = Open(cash: 40);
        Click("Canvas/Hud/FreeCoins");
        // With no adapter the notice and the question come up together and the controls stay
        // shown, so each dialog is dismissed by its own button.
        Assert.True(Shown("Dialogs/CheckInternet"));
        Assert.True(Shown("Dialogs/PermissionForAd"));
        Assert.True(Shown("Canvas/Hud"));
        Assert.Equal(40, Prefs.GetInt(PrefKeys.Cash));
        Click("Dialogs/CheckInternet/Panel/Ok");
        Click("Dialogs/PermissionForAd/Panel/No");
        Assert.False(Shown("Dialogs/PermissionForAd"));

        // What the adapter calls once a video was watched.
        screen.RewardSuccessfull();
        // The coins are added by this call alone: 40 was still stored after both dialogs, and now
        // it is 40 plus the reward.
        Assert.Equal(40 + Scenes.VehicleScreen.RewardedCoins, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal("$ " + (40 + Scenes.VehicleScreen.RewardedCoins), Text("Canvas/Coins/Count"));
        Assert.True(Shown("Dialogs/Rewarded"));
        Click("Dialogs/Rewarded/Panel/Ok");
        Assert.False(Shown("Dialogs/Rewarded"));
    }

    [Fact]
    public void With_the_loading_screen_select_moves_on_after_its_two_and_five_seconds()
    {
        var screen = Open(cash: 0);
        new SceneObject("Loading").AddComponent<Loading>();
        // Select changes scene at once unless this is set; with it, the move waits for the Loading
        // object, which therefore has to be in the scene before the press.
        screen.UseLoading = SetLoading.yes;
        Frames(1);
        Click("Canvas/Hud/Select");
        // Seven seconds are 420 frames. The click ran one and this runs 410, so at 411 the garage
        // must still be up; the 20 below bring it to 431, past the end of the wait.
        Frames(60 * 7 - 10);
        Assert.Equal(Scenes.VehicleScreen.Name, Engine.Core.Scenes.ActiveName);
        Frames(20);
        Assert.Equal(After, Engine.Core.Scenes.ActiveName);
    }

    [Fact]
    public void Dragging_the_bike_on_the_stand_turns_it_and_stops_the_stand_turning_by_itself()
    {
        Open(cash: 0);
        var stand = SceneObject.FindByPath("Turntable")!;
        var spin = stand.GetComponent<Game.Actors.AutoMoveAndRotate>()!;
        // The bike stands right of the middle of the screen, clear of the controls.
        var on = new System.Numerics.Vector2(800f, 340f);
        Controls.SetPointer(on);
        // The pointer is put over the bike before the button goes down, so that the press starts
        // on it.
        Controls.SetPointerDown(0, true);
        Frames(1);
        Assert.False(spin.Enabled);
        // Read once the stand has stopped turning by itself, so that a difference at the end can
        // come only from the drag.
        float before = stand.Transform.EulerAngles.Y;
        for (int i = 1; i <= 10; i++)
        {
            // Moves 15 pixels further each frame, 150 in all.
            Controls.SetPointer(on + new System.Numerics.Vector2(15f * i, 0f));
            Frames(1);
        }
        // The last argument is a tolerance: the angles must lie more than one degree apart.
        Assert.NotEqual(before, stand.Transform.EulerAngles.Y, 1f);
        Controls.SetPointerDown(0, false);
        // After the release the stand is given four seconds and a few frames to begin turning by
        // itself again.
        Frames(60 * 4 + 5);
        Assert.True(spin.Enabled);
    }

    [Fact]
    public void Back_and_the_back_key_return_to_the_screen_before()
    {
        Open(cash: 0);
        Click("Canvas/Hud/Back");
        Frames(1);
        Assert.Equal(Before, Engine.Core.Scenes.ActiveName);

        // Loads the garage afresh, so the back key is tried from the same start as the button was.
        Open(cash: 0);
        Controls.Press(Key.Back);
        Frames(2);
        Assert.Equal(Before, Engine.Core.Scenes.ActiveName);
    }

    [Fact]
    public void With_no_video_yes_on_the_free_coins_question_says_so_and_closes_the_question()
    {
        Open(cash: 40);
        Click("Canvas/Hud/FreeCoins");
        // The notice is closed first, so that seeing it again below can only be the answer to Yes.
        Click("Dialogs/CheckInternet/Panel/Ok");
        Click("Dialogs/PermissionForAd/Panel/Yes");
        Assert.True(Shown("Dialogs/CheckInternet"));
        Assert.False(Shown("Dialogs/PermissionForAd"));
        Assert.Equal(40, Prefs.GetInt(PrefKeys.Cash));
    }

    // Escape answers the dialog that is up as its dismiss button would, and only then leaves the garage.
    [Theory]
    [InlineData(0, "Dialogs/NotEnoughCoins")]
    [InlineData(100000, "Dialogs/ConfirmBuy")]
    public void The_back_key_closes_the_buy_dialogs_before_it_leaves(int cash, string dialog)
    {
        // With 0 coins bike 1 is refused, with 100000 Buy asks for confirmation, so the two rows
        // cover both dialogs.
        Open(cash);
        Click("Canvas/Hud/Next");
        Click("Canvas/Hud/Buy");
        Assert.True(Shown(dialog));
        PressBack(Controls);
        Assert.False(Shown(dialog));
        // The first press only dismisses: the controls are back, the coins untouched and the
        // garage still active. The second finds no dialog and leaves.
        Assert.True(Shown("Canvas/Hud"));
        Assert.Equal(cash, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(Scenes.VehicleScreen.Name, Engine.Core.Scenes.ActiveName);
        PressBack(Controls);
        Assert.Equal(Before, Engine.Core.Scenes.ActiveName);
    }
}
