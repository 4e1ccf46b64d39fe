/*
 * Runs the store around arrayIndex, the item on show, with ownership, the equipped item and the
 * balance read from saved preferences each time rather than kept in fields. OnStart shows the
 * first item, then BtnController steps through the items with ShowItem, which also sets ItemPrice
 * when the item is not owned. A purchase takes two calls: "Buy" compares the balance with
 * ItemPrice and leaves the answer in confirmation, and YNButton("Yes") relies on both to charge.
 * Equipping only writes preferences, which RiderItemLook reads when a level starts.
 */
using System.Globalization;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>
/// The rider store: one item at a time (a card and a model) with three property bars and a price;
/// buy with coins after a confirmation, equip what is owned. Every button goes through one operation
/// with the button's name, and the store plays its own click.
/// </summary>
public sealed class playerStoreManager : Component
{
    public const string MainMenuScene = SceneNames.MainMenuHandOver;
    public const string LevelSelectionScene = SceneNames.LevelSelection;

    /// <summary>
    /// The cards set the item count; ModelSwipe, the three value arrays, ItemPrices and
    /// ItemPricesImages are read with the same index, so each needs an entry for every card.
    /// </summary>
    public SceneObject[] itemSwipe = [];
    public SceneObject[] ModelSwipe = [];
    public SceneObject? VideoButton;
    public SceneObject? buy_button, select_button, selected_button;
    public SceneObject? NECMessage;
    public SceneObject? ConfirmBuy;
    public int arrayIndex;
    public UiSlider? FirstProperty, SecondProperty, ThirdProperty;
    public float[] FirstValues = [], SecondValues = [], ThirdValues = [];
    public UiText[] ItemPrices = [];
    public SceneObject[] ItemPricesImages = [];
    public SceneObject? next_button, prev_button;
    public UiText? totalCashText;
    /// <summary>
    /// Price of the unowned item last shown, parsed from its label; showing an owned item leaves it
    /// unchanged.
    /// </summary>
    public int ItemPrice;
    /// <summary>
    /// Result of the last "Buy" check; without it a "Yes" only closes the dialog.
    /// </summary>
    public bool confirmation;
    public AudioSource? BtnClickSound;

    private static int Cash => Prefs.GetInt(PrefKeys.Cash);
    private static bool Owns(int item) => Prefs.GetInt(PrefKeys.BuyItem(item)) == 1;

    protected override void OnStart()
    {
        VideoButton?.SetActive(false);
        confirmation = false;
        GameTime.Scale = 1f;
        if (totalCashText != null) totalCashText.Text = Cash.ToString(CultureInfo.InvariantCulture);
        // Item 0 is granted before the ownership check below, so a new player already owns one
        // item.
        Prefs.SetInt(PrefKeys.BuyItem(0), 1);
        for (int i = 0; i < itemSwipe.Length; i++)
        {
            bool shown = i == arrayIndex;
            itemSwipe[i].SetActive(shown);
            ModelSwipe[i].SetActive(shown);
            if (shown) SetProperties(i);
        }
        if (Owns(arrayIndex)) ShowOwned(arrayIndex);
        // A store that opens on an item not owned yet knows its price, so Buy charges it.
        else ItemPrice = ParsePrice(arrayIndex);
        RefreshBrowse();
    }

    // Back closes the dialog that is up, as its own button would; with none up it leaves the store.
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        if (ConfirmBuy is { ActiveSelf: true }) YNButton("No");
        else if (NECMessage is { ActiveSelf: true }) OKButton();
        else BtnController("Back");
    }

    private void SetProperties(int item)
    {
        FirstProperty?.SetValueWithoutNotify(FirstValues[item]);
        SecondProperty?.SetValueWithoutNotify(SecondValues[item]);
        ThirdProperty?.SetValueWithoutNotify(ThirdValues[item]);
    }

    /// <summary>
    /// An owned item offers either select or the selected mark, never both, depending on whether
    /// its index is the saved EquipeItem.
    /// </summary>
    private void ShowOwned(int item)
    {
        buy_button?.SetActive(false);
        bool equipped = Prefs.GetInt(PrefKeys.EquipeItem) == item;
        select_button?.SetActive(!equipped);
        selected_button?.SetActive(equipped);
    }

    /// <summary>
    /// Expects k to be a valid index that arrayIndex already equals, since the later buy and equip
    /// steps act on arrayIndex.
    /// </summary>
    private void ShowItem(int k)
    {
        SetProperties(k);
        for (int i = 0; i < itemSwipe.Length; i++)
        {
            if (i != k)
            {
                itemSwipe[i].SetActive(false);
                ModelSwipe[i].SetActive(false);
                continue;
            }
            itemSwipe[i].SetActive(true);
            ModelSwipe[i].SetActive(true);
            if (!Owns(k))
            {
                ItemPrice = ParsePrice(k);
                ItemPrices[k].Enabled = true;
                ItemPricesImages[k].SetActive(true);
                buy_button?.SetActive(true);
                select_button?.SetActive(false);
                selected_button?.SetActive(false);
            }
            else
            {
                ItemPrices[k].Enabled = false;
                ItemPricesImages[k].SetActive(false);
                ShowOwned(k);
            }
        }
    }

    // A label that is not a whole number is a fault of the scene: the item cannot be bought, and the log says why.
    private int ParsePrice(int item)
    {
        string text = ItemPrices[item].Text;
        // NumberStyles.None accepts digits only: "1500" gives 1500, while "1,500", "-5", " 1500"
        // or an empty label fail.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int price)) return price;
        Log.Error($"playerStoreManager: the price label of item {item} reads \"{text}\", not a number of coins; it cannot be bought");
        // The highest int keeps the "Buy" comparison false for any smaller balance, so the player
        // gets the NECMessage dialog.
        return int.MaxValue;
    }

    private void RefreshBrowse()
    {
        // With three items, next is hidden at index 2 and previous at index 0.
        next_button?.SetActive(arrayIndex != itemSwipe.Length - 1);
        prev_button?.SetActive(arrayIndex != 0);
    }

    /// <summary>
    /// Names must match exactly, case included; an unknown one plays no click and only refreshes
    /// the arrows.
    /// </summary>
    public void BtnController(string name)
    {
        switch (name)
        {
            case "Next":
                BtnSoundControl();
                // The index moves before the call, so ShowItem gets the new item; at the last item
                // nothing changes but the click still sounds.
                if (arrayIndex < itemSwipe.Length - 1) ShowItem(++arrayIndex);
                break;
            case "Previous":
                BtnSoundControl();
                if (arrayIndex > 0) ShowItem(--arrayIndex);
                break;
            case "Buy":
                BtnSoundControl();
                // A balance equal to the price is enough: 500 coins buy an item costing 500.
                confirmation = Cash >= ItemPrice;
                (confirmation ? ConfirmBuy : NECMessage)?.SetActive(true);
                break;
            case "Equipe":
                BtnSoundControl();
                if (Owns(arrayIndex))
                {
                    Prefs.SetInt(PrefKeys.EquipeItem, arrayIndex);
                    Prefs.SetInt(PrefKeys.CurrentItem, arrayIndex);
                }
                buy_button?.SetActive(false);
                select_button?.SetActive(false);
                selected_button?.SetActive(true);
                break;
            case "Back":
                BtnSoundControl();
                Scenes.Load(MainMenuScene);
                break;
            case "Proceed":
                BtnSoundControl();
                Scenes.Load(LevelSelectionScene);
                break;
        }
        RefreshBrowse();
    }

    public void YNButton(string btnName)
    {
        BtnSoundControl();
        if (btnName == "Yes" && confirmation)
        {
            ItemPrices[arrayIndex].Enabled = false;
            ItemPricesImages[arrayIndex].SetActive(false);
            Prefs.SetInt(PrefKeys.BuyItem(arrayIndex), 1);
            // Cash rereads the preference, so the label below must come after this write: 1200
            // coins less 500 shows "$ 700".
            Prefs.SetInt(PrefKeys.Cash, Cash - ItemPrice);
            if (totalCashText != null) totalCashText.Text = "$ " + Cash.ToString(CultureInfo.InvariantCulture);
            buy_button?.SetActive(false);
            // Buying does not equip; the player still has to press select, which goes through
            // "Equipe".
            select_button?.SetActive(true);
            selected_button?.SetActive(false);
        }
        if (btnName is "Yes" or "No") ConfirmBuy?.SetActive(false);
    }

    public void OKButton()
    {
        BtnSoundControl();
        NECMessage?.SetActive(false);
    }

    public void BtnSoundControl()
    {
        // The click sounds only while the saved Sound setting is exactly 1.
        if (Prefs.GetInt(PrefKeys.Sound) == 1) BtnClickSound?.Play();
    }
}
