/*
 * Switches the main menu's buttons and panels on and off and sends the back key to whichever panel
 * is open. OnCreated registers one controller, OnStart shows the menu and the privacy panel if
 * needed, and OnFrame then follows the settings panel and the back key. The button handlers share
 * two flags: isback while the exit confirmation is open, and Isprivacy while the privacy panel was
 * opened from the menu. A handler that opens or closes one of these panels has to keep its flag in
 * step, because OnFrame chooses what to close from it.
 */
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.UserInput;
using Moto.Engine.Preferences;
using Moto.Game.Audio;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>
/// The main menu: first-run defaults, the privacy panel until the policy is accepted, the sound settings,
/// the store page, the exit confirmation, and Play, which moves on to the next scene.
/// Escape is the back key: it closes what is open, or asks before quitting.
/// </summary>
public sealed class MainMenuController : Component
{
    private static SceneInstance<MainMenuController> _instance;

    public SceneObject? ExitPanel;
    public SceneObject? PrivacyPanel;
    public SceneObject? SettingsPanel;
    public SceneObject?[] MainMenu = [];
    public Experience? experience;
    public WaitForConsent? firstRunPanels;
    public bool isback;
    public bool Isprivacy;

    public static MainMenuController? instance => _instance.Value;

    protected override void OnCreated()
    {
        GameTime.Scale = 1f;
        // A second controller destroys its own object and returns before registering, so the first
        // one stays reachable through instance.
        if (instance != null && instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance.Set(this);
    }

    protected override void OnStart()
    {
        OnMainMenu(true);
        SoundsManager.FirstRunDefaults();
        OnPrivacyPanel();
        Device.SleepTimeout = Device.NeverSleep;
        SoundsManager.instance?.Play_Sound(SoundsLocation.MainMenu);
    }

    protected override void OnFrame()
    {
        // Runs ahead of the key test, which returns early on frames without a back press.
        KeepMenuUnderSettings();
        if (!Input.GetKeyDown(Key.Back)) return;
        // The consent question takes the press first. After that the chain closes a single layer
        // per press, and only when nothing is open does it reach OnExit.
        if (firstRunPanels is { Asking: true }) return;
        if (SoundsManager.instance is { IsSettingsOpen: true } sounds) sounds.SettingsPanelOk();
        else if (isback) ExitNo();
        else if (experience is { panel.ActiveSelf: true }) experience.Not_Agree();
        else if (Isprivacy || PrivacyPanel is { ActiveSelf: true }) PrivacyToMainBack();
        else OnExit();
    }

    private bool _hiddenForSettings;

    // The settings panel is shorter than the menu: the buttons below it showed under its edge.
    private void KeepMenuUnderSettings()
    {
        bool open = SoundsManager.instance is { IsSettingsOpen: true };
        // Acts only when the settings panel opens or closes. Setting the menu on each frame would
        // bring its buttons back under the exit and privacy panels, which hide them.
        if (open == _hiddenForSettings) return;
        _hiddenForSettings = open;
        OnMainMenu(!open);
    }

    private void OnPrivacyPanel()
    {
        // Isprivacy stays false when the panel opens here, which is why the back key handler also
        // tests the panel's ActiveSelf.
        switch (Prefs.GetInt(PrefKeys.Privacy))
        {
            case 0: PrivacyPanel?.SetActive(true); break;
            case 1: PrivacyPanel?.SetActive(false); break;
        }
    }

    public void OnMainMenu(bool IsActive)
    {
        foreach (var element in MainMenu) element?.SetActive(IsActive);
    }

    public void buttonClick() => SoundsManager.instance?.Play_Sound(SoundsLocation.ButtonSound);

    public void PlayBtn()
    {
        DontDestroy.instance?.PlayBtnSound?.Play();
        OnMainMenu(false);
        SoundsManager.instance?.Play_Sound(SoundsLocation.PlayBtnSoun);
        Scenes.Load(Scenes.ActiveIndex + 1);
    }

    public void MainToSettings()
    {
        buttonClick();
        SoundsManager.instance?.SettingsPanel();
    }

    public void Settongs_ok()
    {
        OnMainMenu(true);
        SettingsPanel?.SetActive(false);
        Isprivacy = false;
        buttonClick();
    }

    public void mainToPrivacyNext()
    {
        buttonClick();
        PrivacyPanel?.SetActive(true);
        Isprivacy = true;
        OnMainMenu(false);
    }

    public void PrivacyToMainBack()
    {
        buttonClick();
        OnMainMenu(true);
        PrivacyPanel?.SetActive(false);
        Isprivacy = false;
        OnMainMenu(true);
    }

    public void PolicyAccept()
    {
        // The stored 1 makes OnPrivacyPanel hide the panel the next time the menu starts.
        Prefs.SetInt(PrefKeys.Privacy, 1);
        PrivacyPanel?.SetActive(false);
        Isprivacy = false;
        buttonClick();
        OnMainMenu(true);
        PrivacyToMainBack();
    }

    /// <summary>Nothing is stored: the panel shows again at the next visit.</summary>
    public void PolicyDecline()
    {
        PrivacyToMainBack();
        buttonClick();
        OnMainMenu(true);
    }

    /// <summary>Reading the policy counts as accepting it.</summary>
    public void OpenPrivacyUrl()
    {
        buttonClick();
        Device.OpenUrl(FrontDoorLinks.PrivacyPolicy);
        Prefs.SetInt(PrefKeys.Privacy, 1);
        PrivacyPanel?.SetActive(false);
        Isprivacy = false;
        PrivacyToMainBack();
    }

    public void RateUs()
    {
        buttonClick();
        Device.OpenUrl(FrontDoorLinks.StoreLink);
    }

    public void OnExit()
    {
        // With the confirmation or the privacy panel already open, the press only clicks.
        // Otherwise isback turns true, so the next back press goes to ExitNo instead of asking
        // again.
        if (!isback && !Isprivacy)
        {
            ExitPanel?.SetActive(true);
            OnMainMenu(false);
            isback = true;
        }
        buttonClick();
    }

    public void ExitYes()
    {
        buttonClick();
        Device.Quit();
    }

    public void ExitNo()
    {
        ExitPanel?.SetActive(false);
        isback = false;
        buttonClick();
        OnMainMenu(true);
    }
}
