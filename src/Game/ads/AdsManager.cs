using System.Collections;
using Moto.Engine.Core;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Game.Ads;

/// <summary>The moments of the flow that may show an ad.</summary>
public enum adLocation
{
    MainMenu = 0,
    ModeSelection = 1,
    LevelSelection = 2,
    Store = 3,
    Loading = 4,
    Pause = 5,
    Resume = 6,
    GamePlay = 7,
    LevelComplete = 8,
    LevelFail = 9,
    Restart = 10,
    RewardedVideo = 11,
}

/// <summary>
/// Where the game flow asks for ads: turns placements into banner, hide and interstitial requests
/// on the adapter, lets the pause menu show its ads once per stretch of play, and carries the offer
/// that skips a failed level for a watched rewarded video. Lives for the whole app with its popups.
/// </summary>
public sealed class AdsManager : Component
{
    public const float LoadingAdsSeconds = 0.2f;

    private static SceneInstance<AdsManager> _instance;
    public static AdsManager? instance => _instance.Value;

    /// <summary>The pause menu has shown its ads in this stretch of play.</summary>
    public bool IsOnce;
    /// <summary>A skip reward was offered in a level run; never cleared.</summary>
    public bool OnFailReward;
    /// <summary>Offers to unlock the next level for a video; opened by the adapter when an ad is ready.</summary>
    public SceneObject? UnlockLevelPopup;
    /// <summary>Announces the skip reward; its claim button moves on to the unlocked level.</summary>
    public SceneObject? YourRewardIsHere;
    /// <summary>Opened by the adapter when the skip offer finds no ad ready.</summary>
    public SceneObject? CheckInternet;

    protected override void OnCreated()
    {
        Object.KeepAcrossScenes();
        if (instance != null)
        {
            Destroy(Object);
            return;
        }
        _instance.Set(this);
    }

    protected override void OnStart()
    {
        if (instance == this) MobAdsNetwork.instance?.InitializeAds();
    }

    public void showAd(adLocation Location)
    {
        switch (Location)
        {
            case adLocation.MainMenu: MainMenuAds(); break;
            case adLocation.ModeSelection or adLocation.LevelSelection: Mode_Ls_Ads(); break;
            case adLocation.Loading or adLocation.Restart: LoadingAds(); break;
            case adLocation.Pause: PauseAds(); break;
            case adLocation.Resume: ResumeAds(); break;
            case adLocation.GamePlay: GamePlayAds(); break;
            case adLocation.LevelComplete: LevelCompleteAds(); break;
            case adLocation.LevelFail: LevelFailAds(); break;
        }
    }

    public void MainMenuAds() => BannerAndInterstitial();
    public void Mode_Ls_Ads() => BannerAndInterstitial();
    public void LevelCompleteAds() => BannerAndInterstitial();
    public void LevelFailAds() => BannerAndInterstitial();
    public void LoadingAds() => StartRoutine(WaitLoadingAds());

    public void PauseAds()
    {
        if (IsOnce) return;
        BannerAndInterstitial();
        IsOnce = true;
    }

    public void GamePlayAds()
    {
        IsOnce = false;
        MobAdsNetwork.instance?.HideBanner();
    }

    public void ResumeAds()
    {
        IsOnce = false;
        MobAdsNetwork.instance?.HideBanner();
    }

    public IEnumerator WaitLoadingAds()
    {
        IsOnce = false;
        BannerAndInterstitial();
        yield return Wait.Seconds(LoadingAdsSeconds);
    }

    private static void BannerAndInterstitial()
    {
        var network = MobAdsNetwork.instance;
        if (network == null) return;
        network.showBanner();
        network.ShowInterstitial();
    }

    // ---------------------------------------------------------------- skip-level reward

    /// <summary>Hides the offer and plays the rewarded video it offered.</summary>
    public void RewardedVideo()
    {
        UnlockLevelPopup?.SetActive(false);
        MobAdsNetwork.instance?.ShowRewardedVideo();
    }

    public void RewardedVideoCancel() => UnlockLevelPopup?.SetActive(false);

    /// <summary>Offers the skip of the failed level: the offer opens when an ad is ready, check-internet otherwise.</summary>
    public void ShowRewardedAd()
    {
        if (gameManager.instance == null) return;
        OnFailReward = true;
        MobAdsNetwork.instance?.ShowRewardedAd(RewardSuccessfull, RewardFailed, CheckInternet, UnlockLevelPopup);
    }

    public void RewardSuccessfull()
    {
        if (!OnFailReward || gameManager.instance is not { } run) return;
        YourRewardIsHere?.SetActive(true);
        run.OnFailAndRewardComplete();
    }

    public void RewardFailed() { }

    public void Claim()
    {
        if (gameManager.instance is not { } run) return;
        run.Next();
        GameTime.Scale = 1f;
        YourRewardIsHere?.SetActive(false);
    }

    public void Ok_CheckInternet() => CheckInternet?.SetActive(false);
}
