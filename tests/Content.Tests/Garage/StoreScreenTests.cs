/*
 * Opens the rider store with a chosen balance, presses its buttons by object path and checks what
 * is shown against what is stored. Open prepares the preferences and a small build list, loads the
 * store and hands back its manager, and BrowseTo steps to an item. Most tests go through Click,
 * which also runs a frame; a few call the manager or change its objects directly to reach states
 * the buttons do not offer. Coins, owned items and equipped items live in the preferences, which
 * is how a purchase here reaches the garage.
 */
using Moto.Content.Bikes;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Frontend;

using static Moto.Content.Tests.Garage.Screen;

namespace Moto.Content.Tests.Garage;

/// <summary>The rider store driven through its buttons.</summary>
public sealed class StoreScreenTests : WorldTest
{
    /// <summary>
    /// Loads the store with the given coins and returns its manager. The other scenes are there so
    /// that the buttons have somewhere to go; with levelSelection false, Proceed has no target in
    /// the build list.
    /// </summary>
    private static playerStoreManager Open(int cash, bool levelSelection = true)
    {
        // Written before the load, because the screen shows the balance as soon as it opens.
        Prefs.SetInt(PrefKeys.Cash, cash);
        // Menu and level selection are bare objects, as the tests ask only for the active scene's
        // name. The garage is the real one, since one test goes on into it.
        var scenes = new List<SceneEntry>
        {
            new(SceneNames.MainMenuHandOverIndex, SceneNames.MainMenuHandOver, () => new SceneObject("menu")),
            new(SceneNames.VehicleSelectionIndex, Scenes.VehicleScreen.Name, Scenes.VehicleScreen.Build),
            new(SceneNames.StoreIndex, Scenes.StoreScreen.Name, Scenes.StoreScreen.Build),
        };
        if (levelSelection) scenes.Add(new(SceneNames.LevelSelectionIndex, SceneNames.LevelSelection, () => new SceneObject("levels")));
        Engine.Core.Scenes.SetBuildList(scenes);
        Engine.Core.Scenes.LoadNow(Scenes.StoreScreen.Name);
        Frames(1);
        return SceneObject.FindComponent<playerStoreManager>()!;
    }


    /// <summary>
    /// Counts presses from the item now shown, so the argument equals the item's index only while
    /// the store still stands on item 0, as it does after Open with nothing equipped.
    /// </summary>
    private static void BrowseTo(int item)
    {
        for (int i = 0; i < item; i++) Click("Canvas/Hud/Next");
    }

    [Fact]
    public void The_store_opens_on_the_free_item_equipped_with_the_bare_balance()
    {
        var store = Open(cash: 120);
        Assert.Equal(1, Prefs.GetInt("BuyItem_0"));
        // The opening balance is the number alone; the "$ " in front appears only once a purchase
        // has rewritten it.
        Assert.Equal("120", Text("Canvas/Coins/Count"));
        Assert.True(Shown("Canvas/Hud/Equipped"));
        Assert.False(Shown("Canvas/Hud/Buy") || Shown("Canvas/Hud/Equipe"));
        Assert.False(Shown("Canvas/Hud/Previous"));
        Assert.False(Shown("Canvas/Hud/Video"));
        Assert.Equal(RiderItems.All[0].Protection, store.FirstProperty!.Value);
        Assert.True(store.ModelSwipe[0].ActiveSelf && store.itemSwipe[0].ActiveSelf);
    }

    /// <summary>
    /// The first row opens with one coin less than the price and is refused; the second has the
    /// exact price, which must be enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void A_helmet_costs_its_label_a_coin_short_is_refused_and_enough_leaves_the_rest(int extra, bool bought)
    {
        int price = RiderItems.All[2].Price;
        var store = Open(cash: price + extra);
        BrowseTo(2);
        Assert.Equal(price, store.ItemPrice);
        Assert.True(store.ItemPrices[2].Enabled);
        Click("Canvas/Hud/Buy");
        Assert.Equal(!bought, Shown("Dialogs/NotEnoughCoins"));
        Assert.Equal(bought, Shown("Dialogs/ConfirmBuy"));
        if (bought) Click("Dialogs/ConfirmBuy/Panel/Yes");
        else Click("Dialogs/NotEnoughCoins/Panel/Ok");
        Assert.False(Shown("Dialogs/ConfirmBuy") || Shown("Dialogs/NotEnoughCoins"));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("BuyItem_2"));
        // A refusal must leave the balance as it was, which is price - 1 in the only refused row.
        Assert.Equal(bought ? 0 : price - 1, Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(bought ? "$ 0" : (price - 1).ToString(), Text("Canvas/Coins/Count"));
        Assert.Equal(bought, Shown("Canvas/Hud/Equipe"));
        // The price label is switched off once the item is owned and stays on after a refusal.
        Assert.Equal(!bought, store.ItemPrices[2].Enabled);
    }

    [Fact]
    public void An_index_bought_in_the_store_is_owned_in_the_garage_and_equip_stores_it()
    {
        Open(cash: 5000);
        BrowseTo(3);
        Click("Canvas/Hud/Buy");
        Click("Dialogs/ConfirmBuy/Panel/Yes");
        Click("Canvas/Hud/Equipe");
        Assert.Equal(3, Prefs.GetInt(PrefKeys.EquipeItem));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentItem));
        Assert.True(Shown("Canvas/Hud/Equipped"));
        // The vehicle keys are untouched: the garage's choice stays the garage's.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.EquipedItem));

        Engine.Core.Scenes.LoadNow(Scenes.VehicleScreen.Name);
        Frames(1);
        // The garage opens on bike 0, so three presses reach index 3. It offers Select without a
        // price because both screens read ownership from the same "BuyItem_3" key.
        for (int i = 0; i < 3; i++) Click("Canvas/Hud/Next");
        Assert.True(Shown("Canvas/Hud/Select"));
        Assert.False(Shown("Canvas/Price"));
    }

    [Fact]
    public void Equip_without_owning_stores_nothing_but_shows_the_marker_until_the_item_is_shown_again()
    {
        var store = Open(cash: 0);
        Prefs.SetInt(PrefKeys.EquipeItem, 0);
        BrowseTo(1);
        // The Equipe button is not offered for an item that is not owned, so the handler is called
        // directly. It shows the marker without storing anything; going to the next item and back
        // works the buttons out again from ownership.
        store.BtnController("Equipe");
        Assert.Equal(0, Prefs.GetInt(PrefKeys.EquipeItem));
        Assert.True(Shown("Canvas/Hud/Equipped"));
        Click("Canvas/Hud/Next");
        Click("Canvas/Hud/Previous");
        Assert.True(Shown("Canvas/Hud/Buy"));
        Assert.False(Shown("Canvas/Hud/Equipped"));
    }

    [Fact]
    public void Yes_without_a_successful_buy_only_closes_the_panel()
    {
        var store = Open(cash: 0);
        BrowseTo(1);
        // Opened by hand, without a press on Buy, so Yes finds no purchase to complete.
        store.ConfirmBuy!.SetActive(true);
        Click("Dialogs/ConfirmBuy/Panel/Yes");
        Assert.False(Shown("Dialogs/ConfirmBuy"));
        Assert.Equal(0, Prefs.GetInt("BuyItem_1"));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void The_browse_buttons_go_at_the_ends()
    {
        Open(cash: 0);
        // The last index is Count - 1, and that many presses reach it from item 0.
        BrowseTo(RiderItems.All.Count - 1);
        Assert.False(Shown("Canvas/Hud/Next"));
        Assert.True(Shown("Canvas/Hud/Previous"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_store_clicks_only_with_the_sound_switch_on(int sound, bool heard)
    {
        // The switch is stored before the store opens, so the click finds it already set.
        Prefs.SetInt(PrefKeys.Sound, sound);
        var store = Open(cash: 0);
        Click("Canvas/Hud/Next");
        Assert.Equal(heard, store.BtnClickSound!.IsPlaying);
    }

    [Theory]
    [InlineData("Canvas/Hud/Back", SceneNames.MainMenuHandOver)]
    [InlineData("Canvas/Hud/Proceed", SceneNames.LevelSelection)]
    public void Back_and_proceed_load_their_scenes_by_name(string button, string scene)
    {
        Open(cash: 0);
        Click(button);
        // Click has already run one frame; this one lets the requested scene become the active
        // one.
        Frames(1);
        Assert.Equal(scene, Engine.Core.Scenes.ActiveName);
    }

    [Fact]
    public void Proceed_without_a_level_selection_scene_stays_in_the_store()
    {
        Open(cash: 0, levelSelection: false);
        Click("Canvas/Hud/Proceed");
        Frames(1);
        Assert.Equal(Scenes.StoreScreen.Name, Engine.Core.Scenes.ActiveName);
    }

    [Fact]
    public void A_price_label_that_is_not_a_number_cannot_be_bought()
    {
        var store = Open(cash: 100000);
        // The label's text is what the price is read from, so a text that does not parse refuses
        // the sale even with 100000 coins, and the error log quotes it.
        store.ItemPrices[1].Text = "12a";
        BrowseTo(1);
        Click("Canvas/Hud/Buy");
        Assert.True(Shown("Dialogs/NotEnoughCoins"));
        Assert.True(Log.Contains("reads \"12a\"", LogLevel.Error));
    }

    // The store had no back key at all: Escape answers the dialog that is up, then leaves for the menu.
    [Theory]
    [InlineData(0, "Dialogs/NotEnoughCoins")]
    [InlineData(100000, "Dialogs/ConfirmBuy")]
    public void The_back_key_closes_the_buy_dialogs_then_returns_to_the_menu(int cash, string dialog)
    {
        // The balance chooses the dialog: with 0 coins Buy is refused, with 100000 it asks for
        // confirmation.
        Open(cash);
        BrowseTo(1);
        Click("Canvas/Hud/Buy");
        Assert.True(Shown(dialog));
        PressBack(Controls);
        Assert.False(Shown(dialog));
        // Closing the confirmation with the back key counts as No: the item is not bought.
        Assert.Equal(0, Prefs.GetInt("BuyItem_1"));
        Assert.Equal(Scenes.StoreScreen.Name, Engine.Core.Scenes.ActiveName);
        // PressBack lets the key go at its end, so this is a new press and not the first one still
        // held. It also runs three frames, enough for the menu to load.
        PressBack(Controls);
        Assert.Equal(SceneNames.MainMenuHandOver, Engine.Core.Scenes.ActiveName);
    }
}
