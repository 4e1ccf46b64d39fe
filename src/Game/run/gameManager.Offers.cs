using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

// The revive, extra-time and skip-level offers, and the three rewarded videos of the run: revive
// (no suffix), double coins (_DC) and extra time (_T). Each family: the offer's button arms the
// adapter and opens the permission popup (time frozen); yes shows the video; its reward, its
// failure (check-internet) or a no ends the popup.
public sealed partial class gameManager
{
    /// <summary>Seconds on the clock after the extra-time reward.</summary>
    public const float ExtraTimeSeconds = 60f;

    public SceneObject? PlayerCamera;

    public SceneObject? CheckInternet, CheckInternet_DC, CheckInternet_T;
    public SceneObject? PermissionForAd, PermissionForAd_DC, PermissionForAd_T;
    public SceneObject? youAreRewarded, youAreRewarded_T;
    public SceneObject? WatchVideoBtn, WatchVideoBtn_DC;
    public bool IsRewardedBtn = true, IsRewardedBtn_DC = true, IsRewardedBtn_T = true;

    /// <summary>The last heart is lost: offer a revive.</summary>
    public void OnRevivePopup()
    {
        SetPlayerSound(false);
        StartRoutine(MissionRevive());
    }

    public IEnumerator MissionRevive()
    {
        Audio.SoundsManager.instance?.PlayVibration();
        GameTime.Scale = 1f;
        yield return Wait.Seconds(1f);
        hud?.SetActive(false);
        Player?.SetActive(false);
        ShowDialog(ReviveDialog);
    }

    /// <summary>The time ran out: stop the bike where it is and offer extra time.</summary>
    public void OnRevivePopup_T()
    {
        SetPlayerSound(false);
        StartRoutine(MissionRevive_T());
    }

    public IEnumerator MissionRevive_T()
    {
        Audio.SoundsManager.instance?.PlayVibration();
        GameTime.Scale = 1f;
        var body = Player?.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        hud?.SetActive(false);
        yield return Wait.Seconds(1f);
        ShowDialog(ExtraTimeDialog);
    }

    /// <summary>Skip-level reward: moves the progress on as a completion would.</summary>
    public void OnFailAndRewardComplete()
    {
        if (LevelNumber > LastLevelIndexOnSkip)
        {
            StoreLevelNumber(LevelNumberAfterSkipPastLast);
            IsLastLevel = true;
            return;
        }
        ProgressStep();
    }

    private static bool Online => Device.Reachability is NetworkReachability.ViaCarrierData or NetworkReachability.ViaLocalNetwork;

    // Arms the adapter with this family's handlers; the permission popup is up either way, with
    // check-internet over it when no ad was ready. Everything behind stands still.
    private static void Offer(Action success, Action fail, SceneObject? checkInternet, SceneObject? permission)
    {
        MobAdsNetwork.instance?.ShowRewardedAd(success, fail, checkInternet, permission);
        permission?.SetActive(true);
        GameTime.Scale = 0f;
    }

    // With no video to show (offline, or none loaded since the offer opened) yes says so: it did nothing
    // and the question stayed up.
    private static void Yes(SceneObject? checkInternet, SceneObject? permission)
    {
        if (Online && MobAdsNetwork.instance?.ShowRewardedVideo() == true) return;
        checkInternet?.SetActive(true);
        permission?.SetActive(false);
    }

    private static void No(SceneObject? checkInternet, SceneObject? permission)
    {
        permission?.SetActive(false);
        checkInternet?.SetActive(false);
        GameTime.Scale = 1f;
    }

    private static void Failed(SceneObject? checkInternet)
    {
        checkInternet?.SetActive(true);
        GameTime.Scale = 0f;
    }

    // The ride carries on: HUD and controls back, every dialog closed (the offer's countdown with it).
    private void BackToTheRide()
    {
        hud?.SetActive(true);
        if (ControlHuds.Length > 0) ControlHuds[0].Enabled = true;
        foreach (var dialog in Dialogs) dialog?.SetActive(false);
    }

    // ---------------------------------------------------------------- revive

    public void WatchVideo() => Offer(RewardSuccessfull, RewardFailed, CheckInternet, PermissionForAd);
    public void WatchVideo_yes() => Yes(CheckInternet, PermissionForAd);
    public void WatchVideo_No() => No(CheckInternet, PermissionForAd);
    public void RewardFailed() => Failed(CheckInternet);

    public void RewardSuccessfull()
    {
        PermissionForAd?.SetActive(false);
        AdReward();
        GameTime.Scale = 1f;
    }

    /// <summary>Back on the last checkpoint with three hearts.</summary>
    public void AdReward()
    {
        SetPlayerSound(true);
        Player?.SetActive(true);
        if (PlayerData != null)
        {
            PlayerData.bikeAnimation?.OnPlayerRevive();
            PlayerData.HealthReset();
        }
        youAreRewarded?.SetActive(true);
        IsRewardedBtn = false;
        GameTime.Scale = 1f;
        PermissionForAd?.SetActive(false);
        WatchVideoBtn?.SetActive(false);
        BackToTheRide();
    }

    public void Ok_CheckInternet()
    {
        CheckInternet?.SetActive(false);
        GameTime.Scale = 1f;
    }

    // ---------------------------------------------------------------- double coins

    public void WatchVideo_DC() => Offer(RewardSuccessfull_DC, RewardFailed_DC, CheckInternet_DC, PermissionForAd_DC);
    public void WatchVideo_yes_DC() => Yes(CheckInternet_DC, PermissionForAd_DC);
    public void WatchVideo_No_DC() => No(CheckInternet_DC, PermissionForAd_DC);
    public void RewardFailed_DC() => Failed(CheckInternet_DC);

    public void RewardSuccessfull_DC()
    {
        PermissionForAd_DC?.SetActive(false);
        AdReward_DC();
        GameTime.Scale = 1f;
    }

    /// <summary>The level reward paid a second time; the shown total counts on to what both paid.</summary>
    public void AdReward_DC()
    {
        int reward = CoinsPicked + 100;
        if (TotalCoinsCountTxt?.GetComponent<ScoreCount>() is { } count) count.MaxScore = 2 * reward;
        GameTime.Scale = 1f;
        PermissionForAd_DC?.SetActive(false);
        WatchVideoBtn_DC?.SetActive(false);
        Prefs.SetInt(PrefKeys.Cash, Prefs.GetInt(PrefKeys.Cash) + reward);
        TotalCoinsPicked = Prefs.GetInt(PrefKeys.Cash);
    }

    public void Ok_CheckInternet_DC()
    {
        CheckInternet_DC?.SetActive(false);
        GameTime.Scale = 1f;
    }

    // ---------------------------------------------------------------- extra time

    public void WatchVideo_T() => Offer(RewardSuccessfull_T, RewardFailed_T, CheckInternet_T, PermissionForAd_T);
    public void WatchVideo_yes_T() => Yes(CheckInternet_T, PermissionForAd_T);
    public void WatchVideo_No_T() => No(CheckInternet_T, PermissionForAd_T);
    public void RewardFailed_T() => Failed(CheckInternet_T);

    public void RewardSuccessfull_T()
    {
        AdReward_T();
        GameTime.Scale = 1f;
    }

    /// <summary>Sixty more seconds on the clock and the bike free to ride again, its sounds back on.</summary>
    public void AdReward_T()
    {
        // The offer silenced the bike; left so, the rest of the ride would be without an engine.
        SetPlayerSound(true);
        youAreRewarded_T?.SetActive(true);
        if (PlayerCamera != null)
        {
            PlayerCamera.SetActive(false);
            PlayerCamera.SetActive(true);
        }
        GameTime.Scale = 1f;
        isGameOver = false;
        IsTimeOver = false;
        PermissionForAd_T?.SetActive(false);
        gameTime = ExtraTimeSeconds;
        var body = Player?.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        BackToTheRide();
    }

    /// <summary>Closes check-internet; the time stays as it is (the offer's countdown is still up).</summary>
    public void Ok_CheckInternet_T() => CheckInternet_T?.SetActive(false);
}
