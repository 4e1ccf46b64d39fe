using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Game.Ads;

/// <summary>
/// A rewarded ad of its own that grants nothing: it loads once per app run, a second after it first
/// starts, never reloads, and logs its events and which screen the reward was earned on.
/// </summary>
public sealed class RewardedVideo : Component
{
    public enum ActiveScene { MainMenu = 0, Selection = 1, Level = 2, Gameplay = 3 }

    public const float LoadDelay = 1f;
    private static readonly string[] SceneCodes = ["MM", "SS", "LS", "GP"];

    public static string RewardedUnitId = MobAdsNetwork.TestRewardedId;
    public static string UnitIdInUse = "";
    public static RewardedAd? Ad;
    // The world of the app run that loaded it: one load per run.
    private static World? _loadedIn;
    // The ad outlives the screen that loaded it; the reward names the screen that showed it.
    private static RewardedVideo? _shownBy;

    public ActiveScene activeScene;

    protected override void OnStart()
    {
        if (ReferenceEquals(_loadedIn, Runtime.World)) return;
        _loadedIn = Runtime.World;
        Ad = null;
        UnitIdInUse = RewardedUnitId;
        CallLater(nameof(LoadAd), LoadDelay);
    }

    public void LoadAd()
    {
        Ad = new RewardedAd(UnitIdInUse);
        Ad.OnAdLoaded += () => Log.Info("RewardedAdLoaded event received");
        Ad.OnAdFailedToLoad += message => Log.Info("RewardedAdFailedToLoad event received with message: " + message);
        Ad.OnAdOpening += () => Log.Info("RewardedAdOpening event received");
        Ad.OnAdFailedToShow += message => Log.Info("RewardedAdFailedToShow event received with message: " + message);
        Ad.OnUserEarnedReward += OnSuccess;
        Ad.OnAdClosed += () => Log.Info("RewardedAdClosed event received");
        Ad.LoadAd(new AdRequest.Builder().AddKeyword("game").Build());
    }

    public void ShowRewardedAd()
    {
        if (Ad != null && Ad.IsLoaded)
        {
            _shownBy = this;
            Ad.Show();
        }
        else Log.Info("Rewarded ad is not ready yet");
    }

    private static void OnSuccess()
    {
        if (_shownBy == null) return;
        int scene = (int)_shownBy.activeScene;
        if (scene >= 0 && scene < SceneCodes.Length) Log.Info("onSuccess: " + SceneCodes[scene]);
    }
}
