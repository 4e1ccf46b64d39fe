using System.Globalization;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Ads;
using Moto.Game.Audio;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>A vehicle's ratings (0 to 100) and price in coins.</summary>
public sealed class SelectedModelCharacteristics
{
    public float Speed;
    public float Brakes;
    public float RoadGrip;
    public int Price;
}

/// <summary>How the vehicle screen moves on: through the loading screen, or at once.</summary>
public enum SetLoading { yes = 0, no = 1 }

/// <summary>
/// The vehicle screen: browse the bikes on the stand, see their ratings and prices, buy one with
/// coins after a confirmation, choose an owned one and go on; a rewarded video pays coins.
/// </summary>
public sealed class VehicleSelection : Component
{
    /// <summary>Seconds the loading screen waits, after its own lead, before the next screen loads.</summary>
    public const float LoadingSeconds = 5f;

    public SetLoading UseLoading;
    public int RewardedCoins;
    public UiText? totalCashText;
    public UiText? PriceText;
    public SceneObject? PriceContainer;
    public SceneObject? buyButton, selectButton;
    public SceneObject? NECMessage;
    public SceneObject? ConfirmBuy;
    public SceneObject? CheckInternet;
    public SceneObject? PermissionForAd;
    public SceneObject? youAreRewarded;
    public SceneObject? nextButton, previousButton;
    public SceneObject? hud;
    /// <summary>
    /// Indexes ModelSpecs and Bikes and also forms the ownership keys, so the two arrays must list
    /// the vehicles in the same order.
    /// </summary>
    public int arrayIndex;
    /// <summary>
    /// The limit for browsing, set apart from the arrays. If it is larger than either of them,
    /// stepping past the shorter one's end throws.
    /// </summary>
    public int Items;
    /// <summary>
    /// Needs at least three bars, in the order speed, brakes, road grip, because OnFrame fills
    /// indexes 0 to 2 on every frame.
    /// </summary>
    public UiImage[] specsSlider = [];
    public UiButton? Play;
    public SelectedModelCharacteristics[] ModelSpecs = [];
    public SceneObject[] Bikes = [];

    private SelectedModelCharacteristics Shown => ModelSpecs[arrayIndex];
    private static int Cash => Prefs.GetInt(PrefKeys.Cash);
    private bool Owned => Prefs.GetInt(PrefKeys.BuyItem(arrayIndex)) == 1;

    protected override void OnStart()
    {
        if (totalCashText != null) totalCashText.Text = Cash.ToString(CultureInfo.InvariantCulture);
        GameTime.Scale = 1f;
        // Makes the first vehicle owned from the start. It has to come before the Owned test
        // below, which reads the same key when arrayIndex is 0.
        Prefs.SetInt(PrefKeys.BuyItem(0), 1);
        Play?.Object.SetActive(false);
        if (Owned)
        {
            buyButton?.SetActive(false);
            selectButton?.SetActive(true);
        }
        NextPreviousBtns();
        PriceContainer?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Back)) OnBackKey();
        float t = GameTime.DeltaTime;
        Ease(0, Shown.Speed, t);
        Ease(1, Shown.Brakes, t);
        Ease(2, Shown.RoadGrip, t);
    }

    // Each frame closes the frame time's fraction of the gap: about 63 % of a change after a second.
    private void Ease(int bar, float rating, float t)
    {
        var image = specsSlider[bar];
        // With a fill of 0.3, a rating of 80 and a frame of 0.02 s, the bar moves to 0.3 + 0.5 ×
        // 0.02 = 0.31. Limiting the frame time to 1 lets a very long frame land on the target
        // instead of overshooting it.
        image.FillAmount = Math.Clamp(image.FillAmount + (rating / 100f - image.FillAmount) * Math.Clamp(t, 0f, 1f), 0f, 1f);
    }

    private void NextPreviousBtns()
    {
        // With five items, the next button goes dead at index 4 and the previous one at index 0.
        SetInteractable(nextButton, arrayIndex + 1 != Items);
        SetInteractable(previousButton, arrayIndex != 0);
    }

    private static void SetInteractable(SceneObject? o, bool on)
    {
        if (o?.GetComponent<UiButton>() is { } b) b.Interactable = on;
    }

    public void Next()
    {
        // At the last vehicle nothing moves and only the cue plays. Passing hidePlay as false
        // leaves the play button as it was, even on a vehicle not yet owned.
        if (arrayIndex < Items - 1) ShowVehicle(arrayIndex + 1, hidePlay: false);
        NextPreviousBtns();
        Cue(SoundsLocation.N_P_BtnSoun);
    }

    public void Previous()
    {
        if (arrayIndex > 0) ShowVehicle(arrayIndex - 1, hidePlay: true);
        NextPreviousBtns();
        Cue(SoundsLocation.N_P_BtnSoun);
    }

    private void ShowVehicle(int index, bool hidePlay)
    {
        // Set first, because Owned and Shown below read the vehicle through it.
        arrayIndex = index;
        foreach (var bike in Bikes) bike.SetActive(false);
        Bikes[arrayIndex].SetActive(true);
        if (Owned)
        {
            PriceContainer?.SetActive(false);
            if (PriceText != null) PriceText.Text = "";
            buyButton?.SetActive(false);
            selectButton?.SetActive(true);
        }
        else
        {
            PriceContainer?.SetActive(true);
            if (PriceText != null) PriceText.Text = Shown.Price.ToString(CultureInfo.InvariantCulture);
            buyButton?.SetActive(true);
            selectButton?.SetActive(false);
            if (hidePlay) Play?.Object.SetActive(false);
        }
    }

    public void Buy()
    {
        // No coins move here: this only opens the confirmation or the not-enough message. A
        // balance equal to the price is enough. The hud stays hidden until Yes, No or OKButton
        // brings it back.
        if (Cash >= Shown.Price) ConfirmBuy?.SetActive(true);
        else NECMessage?.SetActive(true);
        ButtonSound();
        hud?.SetActive(false);
    }

    /// <summary>
    /// Expects to follow Buy for the same vehicle, since the balance was compared with the price
    /// there. With 1200 coins and a price of 500, it stores 700 and shows "$ 700".
    /// </summary>
    public void Yes()
    {
        if (PriceText != null) PriceText.Text = "";
        PriceContainer?.SetActive(false);
        Prefs.SetInt(PrefKeys.Cash, Cash - Shown.Price);
        ShowBalanceAfterChange();
        // This is the key Owned reads, so from here on the vehicle counts as bought whenever it is
        // shown.
        Prefs.SetInt(PrefKeys.BuyItem(arrayIndex), 1);
        Prefs.SetInt(PrefKeys.VehicleBought(arrayIndex), 1);
        buyButton?.SetActive(false);
        selectButton?.SetActive(true);
        ConfirmBuy?.SetActive(false);
        hud?.SetActive(true);
        ButtonSound();
    }

    public void No()
    {
        hud?.SetActive(true);
        ConfirmBuy?.SetActive(false);
        ButtonSound();
    }

    public void OKButton()
    {
        NECMessage?.SetActive(false);
        hud?.SetActive(true);
        ButtonSound();
    }

    public void Select()
    {
        // EquippedLook reads this index to dress the bike and rider, so it changes only for an
        // owned vehicle.
        if (Owned) Prefs.SetInt(PrefKeys.EquipedItem, arrayIndex);
        Prefs.SetFloat(PrefKeys.Speed, Shown.Speed);
        Next_Scene();
        Cue(SoundsLocation.PlayBtnSoun);
    }

    /// <summary>On to the next screen: through the loading screen when <see cref="UseLoading"/> says so and the scene has one.</summary>
    public void Next_Scene()
    {
        int next = Scenes.ActiveIndex + 1;
        // The loading screen adds its own 2 second lead to the 5 passed here, so the scene loads
        // after about 7 seconds.
        if (UseLoading == SetLoading.yes && Loading.instance is { } loading) loading.LoadingScreen(next, LoadingSeconds);
        else Scenes.Load(next);
        ButtonSound();
    }

    // Back closes the dialog that is up, as its own dismiss button would; with none up it leaves the screen.
    // A press, not a hold: a held key reached the screens before this one as they loaded, and left them too.
    private void OnBackKey()
    {
        if (ConfirmBuy is { ActiveSelf: true }) No();
        else if (NECMessage is { ActiveSelf: true }) OKButton();
        else if (youAreRewarded is { ActiveSelf: true }) Ok_RewardGiven();
        else if (PermissionForAd is { ActiveSelf: true } || CheckInternet is { ActiveSelf: true }) WatchVideo_No();
        else Back_Scene();
    }

    public void Back_Scene()
    {
        ButtonSound();
        Scenes.Load(Scenes.ActiveIndex - 1);
    }

    public void WatchVideo()
    {
        ShowRewardedAd();
        PermissionForAd?.SetActive(true);
        ButtonSound();
    }

    // A screen opened without the ads adapter (started on its own) has no video ready: the offer says so and grants nothing.
    private void ShowRewardedAd()
    {
        if (MobAdsNetwork.instance is { } ads)
        {
            // Hands over both outcomes as callbacks, so the coins are paid from RewardSuccessfull
            // and not from the button that starts the video.
            ads.ShowRewardedAd(RewardSuccessfull, RewardFailed, CheckInternet, PermissionForAd);
            return;
        }
        CheckInternet?.SetActive(true);
        RewardFailed();
    }

    public void WatchVideo_yes()
    {
        // With no video to show, say so: yes did nothing and the question stayed up.
        bool shown = Device.Reachability != NetworkReachability.NotReachable && MobAdsNetwork.instance?.ShowRewardedVideo() == true;
        if (!shown)
        {
            CheckInternet?.SetActive(true);
            PermissionForAd?.SetActive(false);
        }
        ButtonSound();
    }

    public void WatchVideo_No()
    {
        PermissionForAd?.SetActive(false);
        CheckInternet?.SetActive(false);
        ButtonSound();
    }

    public void RewardSuccessfull()
    {
        PermissionForAd?.SetActive(false);
        ButtonSound();
        AdReward();
    }

    private void AdReward()
    {
        // Each call pays RewardedCoins once more: 300 coins and a reward of 100 give 400.
        Prefs.SetInt(PrefKeys.Cash, Cash + RewardedCoins);
        ShowBalanceAfterChange();
        youAreRewarded?.SetActive(true);
        PermissionForAd?.SetActive(false);
    }

    public void RewardFailed()
    {
        ButtonSound();
        CheckInternet?.SetActive(true);
    }

    public void Ok_CheckInternet()
    {
        ButtonSound();
        CheckInternet?.SetActive(false);
    }

    public void Ok_RewardGiven()
    {
        ButtonSound();
        youAreRewarded?.SetActive(false);
    }

    private static void ButtonSound() => Cue(SoundsLocation.ButtonSound);

    private static void Cue(SoundsLocation cue) => SoundsManager.instance?.Play_Sound(cue);

    private void ShowBalanceAfterChange()
    {
        // Reads the balance back from the preferences, so callers store the new amount before
        // calling.
        if (totalCashText != null) totalCashText.Text = "$ " + Cash.ToString(CultureInfo.InvariantCulture);
    }
}
