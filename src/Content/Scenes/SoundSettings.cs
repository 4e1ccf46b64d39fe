using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Game.Audio;

namespace Moto.Content.Scenes;

/// <summary>
/// The persistent sound manager: its mixer (the sound and music volumes), the two music tracks, the
/// cues and stingers, and the settings panel with the three switches, two sliders and OK.
/// </summary>
public static class SoundSettings
{
    public const string ObjectName = "SoundsManager";
    /// <summary>Slider range in decibels, handed to the mixer as it stands.</summary>
    public const float MinDb = -40f, MaxDb = 0f;
    /// <summary>The menu track has the screens to itself; the gameplay track sits under the engine.</summary>
    public const float MenuMusicVolume = 0.7f, GamePlayMusicVolume = 0.45f;

    public static void Build()
    {
        var root = new SceneObject(ObjectName);
        var manager = root.AddComponent<SoundsManager>();
        var mixer = new AudioMixer("Audio_Mixer");
        var sounds = mixer.AddGroup("Sounds");
        var music = mixer.AddGroup("Music");
        mixer.Expose(SoundsManager.SoundParameter, sounds);
        mixer.Expose(SoundsManager.MusicParameter, music);
        manager.Audio_Mixer = mixer;
        // Every scene's own sounds follow the sound slider too.
        AudioListener.DefaultGroup = sounds;

        manager.MainMenuMusic = Source(root, "MainMenuMusic", null, MenuMusicVolume, music, loop: true);
        manager.GamePlayMusic = Source(root, "GamePlayMusic", null, GamePlayMusicVolume, music, loop: true);
        manager.ButtonSound = Source(root, "ButtonSound", Sounds.ButtonClick, 0.8f, sounds);
        manager.PlayButtonSound = Source(root, "PlayButtonSound", Sounds.ButtonPlay, 0.9f, sounds);
        manager.N_P_ButtonSound = Source(root, "N_P_ButtonSound", Sounds.ButtonBrowse, 0.8f, sounds);
        manager.LevelComplete_DS = Source(root, "LevelComplete_DS", Sounds.Coin, 1f, sounds);
        manager.LevelFail_DS = Source(root, "LevelFail_DS", Sounds.LevelFail, 1f, sounds);
        manager.PickupSound = Source(root, "PickupSound", Sounds.Coin, 0.8f, sounds);
        root.AddComponent<MusicWhenComposed>();
        Panel(root, manager);
    }

    private static AudioSource Source(SceneObject root, string name, AudioClip? clip, float volume, AudioMixerGroup group, bool loop = false)
    {
        var a = new SceneObject(name, root).AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.Loop = loop;
        a.MixerGroup = group;
        return a;
    }

    private static void Panel(SceneObject root, SoundsManager manager)
    {
        var canvas = new SceneObject("SettingsCanvas", root);
        canvas.AddComponent<Engine.UI.UiCanvas>().SortOrder = 50;
        var (panel, card) = FrontWidgets.Panel(canvas, "Settings", Titles.Settings, new Vector2(1000f, 540f));
        manager.Settings = panel;
        var sound = Column(card, "SoundColumn", -245f);

        manager.MusicToggle = FrontWidgets.Toggle(sound, "Music", "Music", Icons.Music, 100f);
        manager.SoundToggle = FrontWidgets.Toggle(sound, "Sound", "Sound", Icons.Sound, 158f);
        manager.VibrationToggle = FrontWidgets.Toggle(sound, "Vibration", "Vibration", Icons.Vibration, 216f);
        manager.MusicToggle.Changed += _ => manager.MusicController();
        manager.SoundToggle.Changed += _ => manager.SoundController();
        manager.VibrationToggle.Changed += _ => manager.VibrationController();
        manager.MusicToggle.DefaultFocus = true;

        manager.SoundsSlider = FrontWidgets.Slider(sound, "SoundVolume", "Sound volume", 282f, MinDb, MaxDb, MaxDb);
        manager.MusicSlider = FrontWidgets.Slider(sound, "MusicVolume", "Music volume", 350f, MinDb, MaxDb, MaxDb);
        manager.SoundsSlider.Changed += manager.SetSoundsLevel;
        manager.MusicSlider.Changed += manager.SetMusicLevel;

        DisplaySettingsRows.Build(Column(card, "DisplayColumn", 245f));

        var ok = Widgets.Button("OK", card, "OK", Widgets.Go, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(200f, 74f), () =>
        {
            manager.Play_Sound(SoundsLocation.ButtonSound);
            manager.SettingsPanelOk();
        });
        ok.Object.GetComponent<Engine.UI.UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        panel.SetActive(false);
    }

    // Half of the card, its rows placed from its top like the card's own.
    private static SceneObject Column(SceneObject card, string name, float x) =>
        Widgets.Node(name, card, new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(460f, 400f));
}

/// <summary>Has the two tracks composed where a sound device can play them (they are made in the background),
/// gives them to the manager once they are ready, and starts the one in charge if it was asked for before it had a clip.</summary>
internal sealed class MusicWhenComposed : Component
{
    protected override void OnFrame()
    {
        if (!Music.IsReady)
        {
            Music.PrepareIfHeard();
            return;
        }
        var manager = GetComponent<SoundsManager>();
        if (manager?.MainMenuMusic != null) manager.MainMenuMusic.Clip = Music.Menu;
        if (manager?.GamePlayMusic != null) manager.GamePlayMusic.Clip = Music.Gameplay;
        if (manager?.MusicSource is { IsPlaying: false, IsPaused: false }) manager.MusicBehaviour();
        Enabled = false;
    }
}
