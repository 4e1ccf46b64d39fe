using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;

namespace Moto.Game.Audio;

/// <summary>
/// The one sound manager of the app: the menu and gameplay tracks, the button cues and stingers, the
/// player's music, sound and vibration switches, the two volume sliders and the settings panel.
/// It survives every scene load; a copy brought by a later scene removes itself.
/// </summary>
public sealed class SoundsManager : Component
{
    public const string SoundParameter = "BG_Sound";
    public const string MusicParameter = "Music";

    private static SceneInstance<SoundsManager> _instance;

    public SceneObject? Settings;
    public UiSlider? SoundsSlider;
    public UiSlider? MusicSlider;
    public AudioMixer? Audio_Mixer;
    public AudioSource? MainMenuMusic;
    public AudioSource? GamePlayMusic;
    /// <summary>The track in charge: the menu's or the gameplay's, chosen when a scene loads.</summary>
    public AudioSource? MusicSource;
    public AudioSource? ButtonSound;
    public AudioSource? PlayButtonSound;
    public AudioSource? N_P_ButtonSound;
    public AudioSource? LevelComplete_DS;
    public AudioSource? LevelFail_DS;
    public AudioSource? PickupSound;
    public UiToggle? MusicToggle;
    public UiToggle? SoundToggle;
    public UiToggle? VibrationToggle;

    private int _createdInFrame = -1;

    /// <summary>The live sound manager, or null: every caller skips its request then.</summary>
    public static SoundsManager? instance => _instance.Value;

    protected override void OnCreated()
    {
        Object.KeepAcrossScenes();
        if (instance != null && instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance.Set(this);
        _createdInFrame = GameTime.FrameCount;
        Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) Scenes.Loaded -= OnSceneLoaded;
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        Log.Info("Start Function   " + Scenes.ActiveName);
        ChooseTrack(Scenes.ActiveName, stopOther: false);
        FirstRunDefaults();
        RestoreVolumes();
        MusicBehaviour();
        SoundBehaviour();
        VibrationBehaviour();
    }

    /// <summary>"Music", "Sound" and "Vibration" all on, once per install (the main menu does the same).</summary>
    public static void FirstRunDefaults()
    {
        if (Prefs.GetInt(PrefKeys.FirstTime) != 0) return;
        Prefs.SetInt(PrefKeys.Music, 1);
        Prefs.SetInt(PrefKeys.Sound, 1);
        Prefs.SetInt(PrefKeys.Vibration, 1);
        Prefs.SetInt(PrefKeys.FirstTime, 1);
    }

    private void OnSceneLoaded(int index, string name)
    {
        // The scene this manager came with is not a later load.
        if (GameTime.FrameCount == _createdInFrame)
        {
            _createdInFrame = -1;
            return;
        }
        Log.Info("Start Function   " + name);
        ChooseTrack(name, stopOther: true);
        // Brings the sound back after the level run muted the listener behind its end dialogs.
        ApplySound(setToggle: false);
    }

    private void ChooseTrack(string sceneName, bool stopOther)
    {
        if (sceneName == SceneNames.MainMenu)
        {
            if (stopOther) GamePlayMusic?.Stop();
            MusicSource = MainMenuMusic;
        }
        else if (sceneName == SceneNames.GamePlay)
        {
            if (stopOther) MainMenuMusic?.Stop();
            MusicSource = GamePlayMusic;
        }
        if (MusicSource != null)
        {
            MusicSource.IgnoreListenerPause = true;
            MusicSource.IgnoreListenerVolume = true;
        }
    }

    // ------------------------------------------------------------------ cues

    public void Play_Sound(SoundsLocation cue)
    {
        switch (cue)
        {
            case SoundsLocation.MainMenu:
            case SoundsLocation.GamePlayMusic:
            case SoundsLocation.Resume:
                OnMusicSource(true);
                break;
            case SoundsLocation.Pause:
                OnMusicSource(false);
                break;
            case SoundsLocation.LevelComplete:
                LevelComplete_DS?.Play();
                OnMusicSource(false);
                break;
            case SoundsLocation.LevelFail:
                LevelFail_DS?.Play();
                OnMusicSource(false);
                break;
            case SoundsLocation.pickup: PickupSound?.Play(); break;
            case SoundsLocation.ButtonSound: ButtonSound?.Play(); break;
            case SoundsLocation.PlayBtnSoun: PlayButtonSound?.Play(); break;
            case SoundsLocation.N_P_BtnSoun: N_P_ButtonSound?.Play(); break;
        }
    }

    public void OnMusicSource(bool play)
    {
        if (MusicSource == null) return;
        int music = Prefs.GetInt(PrefKeys.Music);
        if (music == 1 && play) MusicSource.Play();
        else if (!play) MusicSource.Pause();
        // Music that is switched off never sounds, whatever was asked.
        if (music == 0) MusicSource.Pause();
    }

    public void PlayVibration()
    {
        if (Prefs.GetInt(PrefKeys.Vibration) == 1) Device.Vibrate();
    }

    /// <summary>The button-cue sources, which the level run lets sound over its muted end screens.</summary>
    public void SetButtonCuesIgnoreListener(bool ignore)
    {
        if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = ignore;
        if (N_P_ButtonSound != null) N_P_ButtonSound.IgnoreListenerVolume = ignore;
        if (PlayButtonSound != null) PlayButtonSound.IgnoreListenerVolume = ignore;
    }

    // ------------------------------------------------------------------ settings panel

    public void SettingsPanel() => Settings?.SetActive(true);

    public void SettingsPanelOk() => Settings?.SetActive(false);

    /// <summary>The settings panel is showing.</summary>
    public bool IsSettingsOpen => Settings is { ActiveInHierarchy: true };

    public void MusicController()
    {
        if (MusicToggle == null) return;
        if (MusicToggle.IsOn)
        {
            Prefs.SetInt(PrefKeys.Music, 1);
            MusicSource?.Play();
        }
        else
        {
            Prefs.SetInt(PrefKeys.Music, 0);
            MusicSource?.Pause();
        }
    }

    public void SoundController()
    {
        if (SoundToggle == null) return;
        AudioListener.Volume = SoundToggle.IsOn ? 1f : 0f;
        Prefs.SetInt(PrefKeys.Sound, SoundToggle.IsOn ? 1 : 0);
    }

    public void VibrationController()
    {
        if (VibrationToggle == null) return;
        if (VibrationToggle.IsOn)
        {
            Device.Vibrate();
            Prefs.SetInt(PrefKeys.Vibration, 1);
        }
        else Prefs.SetInt(PrefKeys.Vibration, 0);
    }

    public void SetSoundsLevel(float level)
    {
        Audio_Mixer?.SetFloat(SoundParameter, level);
        if (SoundsSlider != null) Prefs.SetFloat(PrefKeys.G_Sound, SoundsSlider.Value);
    }

    public void SetMusicLevel(float level)
    {
        Audio_Mixer?.SetFloat(MusicParameter, level);
        if (MusicSlider != null) Prefs.SetFloat(PrefKeys.G_Music, MusicSlider.Value);
    }

    // A volume the player set is kept across runs: the sliders and the mixer start where they were left.
    private void RestoreVolumes()
    {
        Restore(SoundsSlider, PrefKeys.G_Sound, SoundParameter);
        Restore(MusicSlider, PrefKeys.G_Music, MusicParameter);
    }

    private void Restore(UiSlider? slider, string key, string parameter)
    {
        if (slider == null || !Prefs.HasKey(key)) return;
        slider.SetValueWithoutNotify(Prefs.GetFloat(key));
        Audio_Mixer?.SetFloat(parameter, slider.Value);
    }

    // ------------------------------------------------------------------ saved switches

    public void MusicBehaviour()
    {
        switch (Prefs.GetInt(PrefKeys.Music))
        {
            case 1:
                MusicSource?.Play();
                MusicToggle?.SetIsOnWithoutNotify(true);
                break;
            case 0:
                MusicSource?.Pause();
                MusicToggle?.SetIsOnWithoutNotify(false);
                break;
        }
    }

    public void SoundBehaviour() => ApplySound(setToggle: true);

    private void ApplySound(bool setToggle)
    {
        int sound = Prefs.GetInt(PrefKeys.Sound);
        if (sound != 0 && sound != 1) return;
        AudioListener.Volume = sound;
        if (setToggle) SoundToggle?.SetIsOnWithoutNotify(sound == 1);
    }

    public void VibrationBehaviour()
    {
        switch (Prefs.GetInt(PrefKeys.Vibration))
        {
            case 1: VibrationToggle?.SetIsOnWithoutNotify(true); break;
            case 0: VibrationToggle?.SetIsOnWithoutNotify(false); break;
        }
    }
}
