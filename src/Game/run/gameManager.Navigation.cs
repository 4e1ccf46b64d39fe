using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Audio;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

// Pause, resume, next, retry, menu and the loading sequence.
public sealed partial class gameManager
{
    // What the pause found, given back by the resume: a pause in the start countdown resumed the
    // ride as started, and the level clock ran while the countdown was still showing.
    private GameStatus _statusBeforePause;
    private bool _startedBeforePause;

    public void Pause()
    {
        if (gameStatus != GameStatus.Start && gameStatus != GameStatus.GamePlaying) return;
        // The revive and extra-time offers keep the ride's state: Escape paused behind them, and the
        // resume brought the HUD and the parked bike back out of hearts.
        if (DialogShown()) return;
        buttonClick();
        _statusBeforePause = gameStatus;
        _startedBeforePause = IsGameStart;
        gameStatus = GameStatus.Pause;
        GameTime.Scale = 0f;
        IsGameStart = false;
        ShowDialog(PauseDialog);
        hud?.SetActive(false);
        RequestAd(adLocation.Pause);
        Player?.SetActive(false);
    }

    public void Resume()
    {
        if (gameStatus != GameStatus.Pause) return;
        gameStatus = _statusBeforePause;
        buttonClick();
        GameTime.Scale = 1f;
        if (PauseDialog < Dialogs.Length) Dialogs[PauseDialog]?.SetActive(false);
        hud?.SetActive(true);
        IsGameStart = _startedBeforePause;
        RequestAd(adLocation.Resume);
        Player?.SetActive(true);
    }

    /// <summary>Cycles the environment and loads the level the progress step stored.</summary>
    public void Next()
    {
        buttonClick();
        int env = Prefs.GetInt(PrefKeys.Env);
        if (env < 4) env += 1;
        if (env == 4) env = 1;
        Prefs.SetInt(PrefKeys.Env, env);
        StartRoutine(LoadingWait(Scenes.ActiveName, ButtonLoadSeconds));
        GameTime.Scale = 1f;
    }

    /// <summary>Replays; after a completion in this run the progress step is undone first.</summary>
    public void Retry()
    {
        if (IsLastLevel)
        {
            StoreLevelNumber(LevelNumberOnRetryAfterLast);
        }
        else if (isLevelCompButRetry)
        {
            int completed = Prefs.GetInt(PrefKeys.Level_Completed);
            int number = Prefs.GetInt(PrefKeys.Level_Number);
            if (completed - number == 1)
            {
                Prefs.SetInt(PrefKeys.Level_Completed, completed - 1);
                StoreLevelNumber(number - 1);
            }
            if (_progressAdvanced)
            {
                LevelNumber -= 1;
                Prefs.SetInt(PrefKeys.Levels(Prefs.GetInt(PrefKeys.SceneNumber), LevelNumber), 1);
                StoreLevelNumber(Prefs.GetInt(PrefKeys.Level_Number) - 1);
                _progressAdvanced = false;
            }
        }
        buttonClick();
        GameTime.Scale = 1f;
        StartRoutine(LoadingWait(Scenes.ActiveName, ButtonLoadSeconds));
        GameTime.Scale = 1f;
    }

    public void Menu()
    {
        buttonClick();
        GameTime.Scale = 1f;
        StartRoutine(LoadingWait(SceneNames.MainMenu, ButtonLoadSeconds));
    }

    /// <summary>Opens the sound settings over the level (the pause menu's settings button).</summary>
    public void Setting() => SoundsManager.instance?.SettingsPanel();

    public void buttonClick() => SoundsManager.instance?.Play_Sound(SoundsLocation.ButtonSound);

    public void OpenUrl(string UrlToBeLoaded) => Device.OpenUrl(UrlToBeLoaded);

    public void LoadingScreen(string SceneName, float TimeToLoad) => StartRoutine(LoadingWait(SceneName, TimeToLoad));

    public IEnumerator LoadingWait(string SceneName, float TimeToLoad)
    {
        _leaving = true;
        Loading?.SetActive(true);
        SetLoadingText();
        Loading?.GetComponentInChildren<LoadingBar>()?.Begin(LoadingLeadSeconds + TimeToLoad);
        if (SoundsManager.instance is { } sounds && Prefs.GetInt(PrefKeys.Sound) == 1) sounds.SetButtonCuesIgnoreListener(false);
        yield return Wait.Seconds(LoadingLeadSeconds);
        Player?.SetActive(false);
        RequestAd(adLocation.Loading);
        yield return Wait.Seconds(TimeToLoad);
        // A fail silenced the listener; the sound manager restores it after the load, but a level started
        // on its own has none.
        if (SoundsManager.instance == null) AudioListener.Volume = 1f;
        Scenes.Load(SceneName);
    }

    /// <summary>Asks the ad policy for a placement, when there is one (a scene started on its own has none).</summary>
    private static void RequestAd(adLocation placement) => AdsManager.instance?.showAd(placement);

    public void SetLoadingText()
    {
        if (Device.Reachability == NetworkReachability.NotReachable) return;
        if (LoadingTitile == null || LoadingAd == null) return;
        LoadingTitile.Sprite = LoadingAd;
        LoadingTitile.SetNativeSize();
    }
}
