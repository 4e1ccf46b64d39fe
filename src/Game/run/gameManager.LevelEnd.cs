using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Audio;
using Moto.Game.Foundation;
using Moto.Game.Frontend;

namespace Moto.Game.Run;

// Level end: completion with its progress step, failure, and the dialogs.
public sealed partial class gameManager
{
    /// <summary>Completes the level, once, while it is being played.</summary>
    public void OnLevelComplete()
    {
        if (gameStatus != GameStatus.GamePlaying || IsCompleted) return;
        gameStatus = GameStatus.LevelComplete;
        StartRoutine(MissionCompleted());
        RateUs.instance?.CheckForRateUs();
        IsCompleted = true;
        RaceFinisSFX?.Play();
    }

    public IEnumerator MissionCompleted()
    {
        hud?.SetActive(false);
        onControlsHud(false);
        GameTime.Scale = 0.5f;
        // With sound on, the buttons of the complete screen still click over whatever the run muted.
        if (SoundsManager.instance is { } sounds)
        {
            int sound = Prefs.GetInt(PrefKeys.Sound);
            if (sound == 1) sounds.SetButtonCuesIgnoreListener(true);
            else if (sound == 0) sounds.SetButtonCuesIgnoreListener(false);
        }
        OnTotalCoinsCount();
        yield return Wait.Seconds(1f);
        // The music rests behind the payout jingle while the dialog counts the coins.
        SoundsManager.instance?.Play_Sound(SoundsLocation.LevelComplete);
        if (LevelNumber > LastLevelIndexOnComplete)
        {
            ShowDialog(LastLevelCompleteDialog);
            IsLastLevel = true;
        }
        else
        {
            ShowDialog(LevelCompleteDialog);
            _progressAdvanced = ProgressStep();
        }
        isLevelCompButRetry = true;
        yield return Wait.Seconds(0.25f);
        if (!_leaving) GameTime.Scale = 0.25f;
        RequestAd(adLocation.LevelComplete);
    }

    // Unlocks and stores the next level of this mode. Returns whether it moved on: the mode's last
    // level has no next one, and storing one would leave the next run with no level to play.
    private bool ProgressStep()
    {
        int completed = Prefs.GetInt(PrefKeys.Level_Completed);
        int number = Prefs.GetInt(PrefKeys.Level_Number);
        if (completed - number == 1)
        {
            Prefs.SetInt(PrefKeys.Level_Completed, completed + 1);
            StoreLevelNumber(number + 1);
        }
        if (LevelNumber + 1 >= AllLevelsData.Length) return false;
        LevelNumber += 1;
        Prefs.SetInt(PrefKeys.Levels(Prefs.GetInt(PrefKeys.SceneNumber), LevelNumber), 1);
        StoreLevelNumber(Prefs.GetInt(PrefKeys.Level_Number) + 1);
        return true;
    }

    private void StoreLevelNumber(int value) => Prefs.SetInt(PrefKeys.Level_Number, Math.Clamp(value, 1, Math.Max(1, AllLevelsData.Length)));

    /// <summary>Fails the level after a short delay, while it is being played.</summary>
    public void OnLevelFail()
    {
        if (gameStatus != GameStatus.GamePlaying || IsCompleted || isGameOver) return;
        SoundsManager.instance?.PlayVibration();
        gameStatus = GameStatus.GameOver;
        StartRoutine(MissionFailed());
    }

    public IEnumerator MissionFailed()
    {
        GameTime.Scale = 1f;
        if (IsTimeOver) ShowTimeOverTitle();
        SoundsManager.instance?.Play_Sound(SoundsLocation.LevelFail);
        hud?.SetActive(false);
        if (ControlHuds.Length > 0) ControlHuds[0].Enabled = false;
        yield return Wait.Seconds(2f);
        AudioListener.Volume = 0f;
        isGameOver = true;
        ShowDialog(LevelFailedDialog);
        yield return Wait.Seconds(0.25f);
        RequestAd(adLocation.LevelFail);
    }

    /// <summary>Shows the fail dialog at once (the revive countdown ran out).</summary>
    public void OnLevelFailUnscaled()
    {
        GameTime.Scale = 1f;
        if (IsTimeOver) ShowTimeOverTitle();
        SoundsManager.instance?.Play_Sound(SoundsLocation.LevelFail);
        isGameOver = true;
        hud?.SetActive(false);
        ShowDialog(LevelFailedDialog);
        RequestAd(adLocation.LevelFail);
    }

    private void ShowTimeOverTitle()
    {
        if (GameOverTitile == null || TimeOverSprite == null) return;
        GameOverTitile.Sprite = TimeOverSprite;
        GameOverTitile.SetNativeSize();
    }

    // The bike's sound is several sources (the engine loops, the boost, the skids), all on the player.
    private void SetPlayerSound(bool on)
    {
        if (Player == null) return;
        foreach (var source in Player.GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Enabled = on;
    }

    private bool DialogShown()
    {
        foreach (var dialog in Dialogs)
            if (dialog is { ActiveSelf: true }) return true;
        return false;
    }

    private void ShowDialog(int index)
    {
        if (index < Dialogs.Length) Dialogs[index]?.SetActive(true);
    }
}
