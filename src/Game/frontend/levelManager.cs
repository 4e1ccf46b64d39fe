/*
 * Fills the level list for the stored mode, locks or opens its buttons, and leads into gameplay or
 * back. At start the list is chosen first, because that step fills the levelButton array which the
 * unlocking step then walks. A level button stores its number, the play button starts a timed
 * routine that loads the gameplay scene, and the Back key leaves until that routine has begun.
 * Mode, level and environment travel between scenes only as preferences.
 */
using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UserInput;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Ads;
using Moto.Game.Audio;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>Whether the level screen has one list of level buttons for every mode or one list per mode.</summary>
public enum GamePlayScenes { Single = 0, Multiple = 1 }

/// <summary>
/// The level screen: the chosen mode's level buttons, open where their "levels_" key is 1 and locked
/// elsewhere, the list scrolled near the stored level, the environment choice, and the loading
/// sequence into the gameplay scene.
/// </summary>
public sealed class levelManager : Component
{
    /// <summary>
    /// Wait between showing the loading screen and asking for the ad. PlayLoadSeconds follows it,
    /// so play loads the scene about 2 + 3 = 5 seconds after the press.
    /// </summary>
    public const float LoadingLeadSeconds = 2f;
    public const float PlayLoadSeconds = 3f;

    public GamePlayScenes gamePlayScenes = GamePlayScenes.Multiple;
    public SceneObject?[] LevelBtnsContainer = [];
    public SceneObject? LevelContainer;
    /// <summary>
    /// Its length, set from outside, caps how many buttons are handled; OnContainerSelect fills the
    /// slots from the chosen list's children, so index k is level k.
    /// </summary>
    public UiButton?[] levelButton = [];
    public SceneObject? Loading;
    public UiImage? LoadingTitile;
    public Sprite? LoadingAd;
    public UiScrollbar? ThisScrolBar;

    /// <summary>
    /// Set once loading begins and not cleared again, so the Back key cannot load another scene
    /// while the routine waits.
    /// </summary>
    private bool _leaving;

    protected override void OnStart()
    {
        OnContainerSelect();
        LevelsUnlocking();
        ScrollToStoredLevel();
    }

    protected override void OnFrame()
    {
        if (!_leaving && Input.GetKeyDown(Key.Back)) BackSceneBtn();
    }

    private static int Mode => Prefs.GetInt(PrefKeys.SceneNumber);

    public void OnContainerSelect()
    {
        switch (gamePlayScenes)
        {
            case GamePlayScenes.Single:
                LevelContainer = LevelBtnsContainer.Length > 0 ? LevelBtnsContainer[0] : LevelContainer;
                break;
            case GamePlayScenes.Multiple:
                int mode = Mode;
                // A mode outside the array keeps whatever LevelContainer already holds, so the
                // screen can still show a list.
                if (mode >= 0 && mode < LevelBtnsContainer.Length) LevelContainer = LevelBtnsContainer[mode];
                else Log.Error($"levelManager: \"{PrefKeys.SceneNumber}\" = {mode} has no level list; showing the scene's own");
                break;
        }
        if (LevelContainer == null) return;
        int count = LevelContainer.Transform.ChildCount;
        if (count > levelButton.Length)
        {
            Log.Error($"levelManager: {count} level buttons but room for {levelButton.Length}; the rest stay as built");
            count = levelButton.Length;
        }
        // A child without a UiButton leaves null in its slot, which LevelsUnlocking skips.
        for (int k = 0; k < count; k++) levelButton[k] = LevelContainer.Transform.GetChild(k).Object.GetComponent<UiButton>();
        LevelContainer.SetActive(true);
    }

    public void LevelsUnlocking()
    {
        int mode = Mode;
        // Level 0 is opened before the loop reads the keys, so each mode has a level to start
        // from.
        Prefs.SetInt(PrefKeys.Levels(mode, 0), 1);
        for (int i = 0; i < levelButton.Length; i++)
        {
            var button = levelButton[i];
            if (button == null) continue;
            bool open = Prefs.GetInt(PrefKeys.Levels(mode, i)) == 1;
            button.Interactable = open;
            // The first child is the lock mark: shown while the level is closed, hidden once it is
            // open.
            if (button.Transform.ChildCount > 0) button.Transform.GetChild(0).Object.SetActive(!open);
        }
    }

    private void ScrollToStoredLevel()
    {
        if (ThisScrolBar == null) return;
        int level = Prefs.GetInt(PrefKeys.Level_Number);
        // The checks run in rising order and the last one that holds wins: level 12 sets 0.33,
        // then 0.66, and stays there. Level 5 or lower leaves the bar where it was.
        if (level > 5) ThisScrolBar.Value = 0.33f;
        if (level > 10) ThisScrolBar.Value = 0.66f;
        if (level > 15) ThisScrolBar.Value = 0.99f;
    }

    public void levelSetting(int levelNum)
    {
        Prefs.SetInt(PrefKeys.Level_Number, levelNum);
        OnBtnClick();
    }

    public void Environmetn(int EnvNum) => Prefs.SetInt(PrefKeys.Env, EnvNum);

    public void NextSceneBtn()
    {
        LoadingScreen(SceneNames.GamePlay, PlayLoadSeconds);
        SoundsManager.instance?.Play_Sound(SoundsLocation.PlayBtnSoun);
    }

    public void BackSceneBtn()
    {
        // Goes by scene order, so the scene to return to must sit one index below this one.
        Scenes.Load(Scenes.ActiveIndex - 1);
        OnBtnClick();
    }

    public void LoadingScreen(string SceneName, float TimeToLoad)
    {
        _leaving = true;
        StartRoutine(LoadingWait(SceneName, TimeToLoad));
    }

    public IEnumerator LoadingWait(string SceneName, float TimeToLoad)
    {
        Loading?.SetActive(true);
        // Qualified because the field Loading hides the type of the same name here.
        Frontend.Loading.ShowOnlineTitle(LoadingTitile, LoadingAd);
        yield return Wait.Seconds(LoadingLeadSeconds);
        AdsManager.instance?.showAd(adLocation.Loading);
        yield return Wait.Seconds(TimeToLoad);
        Scenes.Load(SceneName);
    }

    public void OnBtnClick() => SoundsManager.instance?.Play_Sound(SoundsLocation.ButtonSound);
}
