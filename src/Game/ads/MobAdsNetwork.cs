using System.Collections;
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Ads;

/// <summary>The banner visibility last asked for.</summary>
public enum BannerStatus { Show = 0, Hide = 1 }

/// <summary>
/// The one component that talks to the ads network: initialises it with the player's consent
/// (retrying every 5 s while offline), keeps one banner, one interstitial and one rewarded ad for the
/// whole app, rotates the interstitial units, reloads after use, and turns the rewarded ad's events
/// into the success and fail actions of whichever screen offered the reward last.
/// </summary>
public sealed class MobAdsNetwork : Component
{
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const float OfflineRetrySeconds = 5f;
    /// <summary>Rewarded loads that may fail in a row before the next reload waits.</summary>
    public const int ImmediateRewardedRetries = 2;
    public const float MaxRewardedBackOffSeconds = 30f;

    private static SceneInstance<MobAdsNetwork> _instance;
    public static MobAdsNetwork? instance => _instance.Value;

    // One of each for the whole app.
    public static BannerView? bannerView;
    public static InterstitialAd? interstitial;
    public static RewardedAd? rewardedAd;

    public BannerStatus statusOfBanner = BannerStatus.Show;
    public string BannerID = TestBannerId;
    public string RewardedVideoId = TestRewardedId;
    public string[] InterstitialIds = [];
    public int interstitialCounter = -1;
    public string PackageName = "";
    public bool initialized;
    public bool initializedCalled;
    public bool bannerUsed = true;
    public bool intersitialUsed = true;
    public bool rewardedAdUsed = true;
    public Action? successAction;
    public Action? failAction;

    // Rewarded loads failed in a row; past a few the reload backs off instead of asking again at once.
    private int _rewardedFailures;

    protected override void OnCreated()
    {
        if (instance != null)
        {
            Destroy(Object);
            return;
        }
        Object.KeepAcrossScenes();
        _instance.Set(this);
        // A new app run (a new world): the ad objects of an earlier one are gone with it.
        bannerView = null;
        interstitial = null;
        rewardedAd = null;
        Scenes.Loaded += DropOffer;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) Scenes.Loaded -= DropOffer;
    }

    // The actions are the offering screen's operations: once a load has taken that screen away, a reward
    // or a failure still on its way has nothing left to act on (its video closes with the load).
    private void DropOffer(int index, string name)
    {
        successAction = null;
        failAction = null;
    }

    protected override void OnStart()
    {
        if (instance != this || initialized) return;
        if (string.IsNullOrEmpty(PackageName)) Log.Error("Enter a valid package name in inspector view!");
        else Log.Info("Package Name IS :" + PackageName);
    }

    private static bool Online => Device.Reachability is NetworkReachability.ViaCarrierData or NetworkReachability.ViaLocalNetwork;

    // ---------------------------------------------------------------- initialisation

    public void InitializeAds()
    {
        if (initialized) return;
        if (Online)
        {
            if (Prefs.HasKey(PrefKeys.ConsentSet)) AdsNetwork.SetMediationConsent(Prefs.GetInt(PrefKeys.ConsentSet) == 1);
            AdsNetwork.Initialize(OnInitialized);
            AdsNetwork.PauseAppOnBackground = true;
            return;
        }
        StartRoutine(InitializeWithTimeDelay());
    }

    public IEnumerator InitializeWithTimeDelay()
    {
        if (!initializedCalled)
        {
            initializedCalled = true;
            yield return Wait.RealSeconds(OfflineRetrySeconds);
            initializedCalled = false;
            InitializeAds();
            yield break;
        }
        yield return Wait.RealSeconds(0f);
    }

    private void OnInitialized()
    {
        initialized = true;
        if (intersitialUsed) LoadInterstitial(0);
        if (bannerUsed) loadBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
        interstitialCounter = 0;
    }

    /// <summary>Every load asks for the game keyword; without the player's yes, non-personalised ads only.</summary>
    public static AdRequest CreateAdRequest()
    {
        int consent = Prefs.GetInt(PrefKeys.ConsentSet);
        var builder = new AdRequest.Builder().AddKeyword("game");
        if (consent != 1) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    // ---------------------------------------------------------------- banner

    public void loadBanner()
    {
        bannerView?.Destroy();
        bannerView = new BannerView(BannerID, AdSize.SmartBanner, AdPosition.Top);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleFailedToReceiveAd;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    public void showBanner()
    {
        statusOfBanner = BannerStatus.Show;
        if (bannerView == null) loadBanner();
        else if (initialized) bannerView.Show();
    }

    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        if (initialized && bannerView != null) bannerView.Hide();
    }

    private void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        if (statusOfBanner == BannerStatus.Hide) HideBanner();
        else showBanner();
    }

    private void HandleFailedToReceiveAd(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    private void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    private void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    // ---------------------------------------------------------------- interstitial

    /// <summary>Loads the interstitial unit at <paramref name="id"/>, or the next one in rotation when it is not a unit.</summary>
    public void LoadInterstitial(int id)
    {
        // No units: nothing to load (the rotation would go round for ever).
        if (InterstitialIds.Length == 0) return;
        if (id < 0 || id >= InterstitialIds.Length)
        {
            LoadInterstitial();
            return;
        }
        interstitial?.Destroy();
        interstitial = new InterstitialAd(InterstitialIds[id]);
        SubscribeInterstitial(interstitial);
        interstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>Moves the rotation on by one unit and loads it.</summary>
    public void LoadInterstitial()
    {
        if (InterstitialIds.Length == 0) return;
        interstitialCounter++;
        if (interstitialCounter >= InterstitialIds.Length) interstitialCounter = 0;
        LoadInterstitial(interstitialCounter);
    }

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
        else if (Online && initialized) LoadInterstitial();
    }

    private void SubscribeInterstitial(InterstitialAd ad)
    {
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
    }

    private void UnsubscribeInterstitial()
    {
        if (interstitial == null) return;
        interstitial.OnAdLoaded -= HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening -= HandleInterstitialOpened;
        interstitial.OnAdClosed -= HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
    }

    private void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    private void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");
    private void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    private void HandleInterstitialFailedToLoad(string message)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
        UnsubscribeInterstitial();
    }

    private void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        UnsubscribeInterstitial();
        LoadInterstitial();
    }

    // ---------------------------------------------------------------- rewarded

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(RewardedVideoId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += OnSuccess;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void RemoveRewardedEvents()
    {
        if (rewardedAd == null) return;
        rewardedAd.OnAdLoaded -= HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening -= HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward -= OnSuccess;
        rewardedAd.OnAdClosed -= HandleRewardedAdClosed;
    }

    /// <summary>Arms a rewarded offer: the caller's permission popup when an ad is ready; otherwise its
    /// check-internet popup and its fail action at once (and a new load when one can be made).</summary>
    public void ShowRewardedAd(Action Success, Action Fail, SceneObject? CheckInternet, SceneObject? permissionPopup)
    {
        successAction = Success;
        failAction = Fail;
        if (rewardedAd != null && rewardedAd.IsLoaded)
        {
            permissionPopup?.SetActive(true);
            return;
        }
        bool existed = rewardedAd != null;
        if (Online && initialized && rewardedAdUsed) CreateAndLoadRewardedAd();
        CheckInternet?.SetActive(true);
        failAction?.Invoke();
        if (existed) Log.Info("Rewarded ad is not ready yet");
    }

    /// <summary>Shows the loaded rewarded video; false when none is loaded, so the caller can say there is no video.</summary>
    public bool ShowRewardedVideo()
    {
        if (rewardedAd is not { IsLoaded: true }) return false;
        rewardedAd.Show();
        return true;
    }

    public void ShowRewardedVideoSelection() => ShowRewardedVideo();

    private void HandleRewardedAdLoaded()
    {
        _rewardedFailures = 0;
        Log.Info("RewardedAdLoaded event received");
    }

    private void HandleRewardedAdOpening() => Log.Info("RewardedAdOpening event received");

    private void OnSuccess() => successAction?.Invoke();

    private void HandleRewardedAdFailedToLoad(string message)
    {
        RemoveRewardedEvents();
        // A unit that fails now and then is asked again at once; one that keeps failing would spin,
        // so after a few failures in a row the reload waits, longer each time.
        _rewardedFailures++;
        if (_rewardedFailures <= ImmediateRewardedRetries) CreateAndLoadRewardedAd();
        else StartRoutine(ReloadRewardedLater(RewardedBackOff(_rewardedFailures), rewardedAd));
        Log.Info("RewardedAdFailedToLoad event received with message: " + message);
    }

    /// <summary>Real seconds before the next rewarded load after this many failures in a row: 1, 2, 4 … up to 30.</summary>
    public static float RewardedBackOff(int failures) =>
        failures <= ImmediateRewardedRetries ? 0f : MathF.Min(MaxRewardedBackOffSeconds, MathF.Pow(2f, failures - ImmediateRewardedRetries - 1));

    private IEnumerator ReloadRewardedLater(float seconds, RewardedAd? failed)
    {
        yield return Wait.RealSeconds(seconds);
        // An offer may have asked for a fresh load meanwhile.
        if (rewardedAd == failed) CreateAndLoadRewardedAd();
    }

    private void HandleRewardedAdFailedToShow(string message)
    {
        RemoveRewardedEvents();
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdFailedToShow event received with message: " + message);
    }

    private void HandleRewardedAdClosed()
    {
        RemoveRewardedEvents();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdClosed event received");
    }

    // ---------------------------------------------------------------- store page

    /// <summary>Opens the app's page in the platform store.</summary>
    public void RateUs() => Device.OpenUrl("market://details?id=" + PackageName);
}
