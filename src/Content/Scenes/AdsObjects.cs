using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Ads;
using Moto.Game.Audio;

namespace Moto.Content.Scenes;

/// <summary>
/// The two persistent ads objects of the first scene: the network adapter, and the placement policy
/// with its popups (the skip-level offer, its reward, check-internet and the consent panel). Both
/// survive every later scene load; a second copy removes itself.
/// </summary>
public static class AdsObjects
{
    /// <summary>In-house interstitial units, shown in turn.</summary>
    public static readonly string[] InterstitialUnits = ["moto-house/interstitial/bikes", "moto-house/interstitial/modes", "moto-house/interstitial/places"];
    /// <summary>Above the level run's dialogs, under the ads themselves.</summary>
    public const int PopupOrder = 50;

    public static void Build()
    {
        AdsNetwork.Cards = AdCards.All;
        var adapter = new SceneObject("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        adapter.InterstitialIds = InterstitialUnits;
        adapter.PackageName = Engine.Platform.Device.PackageIdentifier;

        var root = new SceneObject("AdsManager");
        var manager = root.AddComponent<AdsManager>();
        var popups = new SceneObject("Popups", root);
        popups.AddComponent<UiRect>().Stretch();
        popups.AddComponent<UiCanvas>().SortOrder = PopupOrder;

        manager.UnlockLevelPopup = Widgets.Popup(popups, "UnlockLevelPopup", "SKIP THIS LEVEL?", "Watch a short video and the next level is yours.",
            ("Watch", "WATCH", Widgets.Go, Clicked(manager.RewardedVideo)), ("No", "NO", Widgets.Sky, Clicked(manager.RewardedVideoCancel)));
        manager.YourRewardIsHere = Widgets.Popup(popups, "YourRewardIsHere", "YOUR REWARD IS HERE!", "The next level is unlocked. Ride on!",
            ("Claim", "CLAIM", Widgets.Go, Clicked(manager.Claim)));
        manager.CheckInternet = Widgets.Popup(popups, "CheckInternet", "NO VIDEO RIGHT NOW", "Check your internet connection and try again in a moment.",
            ("Ok", "OK", Widgets.Sky, Clicked(manager.Ok_CheckInternet)));

        var consent = popups.AddComponent<ConcentAndPolicy>();
        consent.consentPanel = Widgets.Popup(popups, "ConsentPanel", "ADS THAT FIT YOU", "May we show you ads picked for you? Either way the game is the same.",
            ("Decline", "NO", Widgets.Sky, Clicked(consent.Decline)), ("Privacy", "PRIVACY", Widgets.Accent, Clicked(consent.ShowPrivacy)), ("Accept", "YES", Widgets.Go, Clicked(consent.Accept)));
        // Asked on a first run over the menu's own first-run panels: a deeper shade keeps those out of the way.
        consent.consentPanel.Transform.Find("Backdrop")!.Object.GetComponent<UiImage>()!.Color = Widgets.Shade.WithAlpha(0.93f);
        // Enter alone never gives consent: the keyboard starts on "no".
        consent.consentPanel.Transform.Find("Panel/Accept")!.Object.GetComponent<UiButton>()!.DefaultFocus = false;
        consent.consentPanel.Transform.Find("Panel/Decline")!.Object.GetComponent<UiButton>()!.DefaultFocus = true;
        consent.privacyPanel = Widgets.Popup(popups, "PrivacyPanel", "PRIVACY", "Our ads are our own cards: nothing about you leaves this machine. You can change your answer by clearing the game's settings.",
            ("Ok", "OK", Widgets.Sky, Clicked(consent.PrivacyOkay)));
    }

    // These popups outlive the scene they were built in, so they ask the sound manager for their click when pressed.
    private static Action Clicked(Action action) => () =>
    {
        SoundsManager.instance?.Play_Sound(SoundsLocation.ButtonSound);
        action();
    };
}
