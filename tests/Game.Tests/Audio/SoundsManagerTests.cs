/*
 * Drives the sound manager and the music object through scene loads, checking which track plays,
 * what the saved switches do and that a single copy of each survives. The build list makes both
 * objects in the splash scene, and the other scenes hold one plain object each, so whatever sounds
 * later was carried over from the splash. Tests load Splash first, then reach the manager through
 * its static instance and steer it with Play_Sound, the toggles or the saved preferences. Loading
 * Splash a second time is how a duplicate is produced.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Audio;
using Moto.Game.Foundation;

namespace Moto.Game.Tests.Audio;

/// <summary>The sound manager made by a first scene, then carried through the menu, a selection screen and the level run.</summary>
public sealed class SoundsManagerTests : WorldTest
{
    /// <summary>
    /// Four seconds of silent mono samples (44100 * 4 at 44100 per second), longer than the
    /// half-second waits here, so a track that has stopped was stopped by the manager and did not
    /// run out.
    /// </summary>
    private static readonly AudioClip Clip = new("tone", new float[44100 * 4], 44100, 1);
    private int _vibrations;

    /// <summary>
    /// The test framework creates a new instance for each test, so the counter starts at 0 and the
    /// scene list is set afresh. The entries are factories: their objects are built at each load,
    /// not here.
    /// </summary>
    public SoundsManagerTests()
    {
        Device.Vibrated += _ => _vibrations++;
        Scenes.SetBuildList(
        [
            new SceneEntry(0, SceneNames.Splash, () =>
            {
                Manager();
                var music = new SceneObject("DontDestroy");
                music.AddComponent<AudioSource>();
                music.AddComponent<DontDestroy>().MainMenuClip = Clip;
            }),
            new SceneEntry(2, SceneNames.MainMenu, () => new SceneObject("menu")),
            new SceneEntry(3, SceneNames.ModeSelection, () => new SceneObject("modes")),
            new SceneEntry(6, SceneNames.GamePlay, () => new SceneObject("level")),
        ]);
    }

    /// <summary>
    /// Builds a manager with its sources, toggles and settings panel as children of one root, so
    /// they are carried along or removed together with it.
    /// </summary>
    private static SoundsManager Manager()
    {
        var root = new SceneObject("SoundsManager");
        var m = root.AddComponent<SoundsManager>();
        AudioSource Source(string name)
        {
            var s = new SceneObject(name, root).AddComponent<AudioSource>();
            s.Clip = Clip;
            return s;
        }
        UiToggle Toggle(string name) => new SceneObject(name, root).AddComponent<UiToggle>();
        m.MainMenuMusic = Source("menu music");
        m.GamePlayMusic = Source("gameplay music");
        m.ButtonSound = Source("click");
        m.PlayButtonSound = Source("play");
        m.N_P_ButtonSound = Source("browse");
        m.LevelComplete_DS = Source("complete");
        m.LevelFail_DS = Source("fail");
        m.PickupSound = Source("pickup");
        m.MusicToggle = Toggle("music");
        m.SoundToggle = Toggle("sound");
        m.VibrationToggle = Toggle("vibration");
        // Setting IsOn in a test raises Changed and so runs the controller, which is what saves
        // the preference.
        m.MusicToggle.Changed += _ => m.MusicController();
        m.SoundToggle.Changed += _ => m.SoundController();
        m.VibrationToggle.Changed += _ => m.VibrationController();
        m.Settings = new SceneObject("Settings", root);
        m.Settings.SetActive(false);
        return m;
    }

    /// <summary>
    /// Looks the instance up on each use, so after Runtime.Reset it gives the new manager and not
    /// the old one.
    /// </summary>
    private static SoundsManager Sounds => SoundsManager.instance!;

    /// <summary>
    /// The two frames give the loaded scene's objects time to start and the manager time to react
    /// before anything is checked.
    /// </summary>
    private static void Go(string scene)
    {
        Scenes.LoadNow(scene);
        Frames(2);
    }

    [Fact]
    public void A_first_run_switches_everything_on_and_shows_it_on_the_toggles()
    {
        Go(SceneNames.Splash);
        Assert.Equal([1, 1, 1, 1], new[] { PrefKeys.Music, PrefKeys.Sound, PrefKeys.Vibration, PrefKeys.FirstTime }.Select(Prefs.GetInt));
        Assert.True(Sounds.MusicToggle!.IsOn && Sounds.SoundToggle!.IsOn && Sounds.VibrationToggle!.IsOn);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_menu_track_runs_on_through_the_selection_screens_and_hands_over_to_the_gameplay_track_when_the_level_asks()
    {
        Go(SceneNames.Splash);
        Go(SceneNames.MainMenu);
        Sounds.Play_Sound(SoundsLocation.MainMenu);
        Frames(30);
        var menu = Sounds.MainMenuMusic!;
        Assert.True(menu.IsPlaying);
        // About 0.5 s into the track. A later time above it proves the track ran on through a
        // load; a time below it, one frame after returning to the menu, proves it began again.
        float before = menu.Time;

        Go(SceneNames.ModeSelection);
        Assert.True(menu.IsPlaying);
        Assert.True(menu.Time > before, "the menu track restarted on a selection screen");

        Go(SceneNames.GamePlay);
        Assert.False(menu.IsPlaying);
        // The load itself stops the menu track and points MusicSource at the gameplay track, but
        // leaves that silent until it is asked for.
        Assert.Same(Sounds.GamePlayMusic, Sounds.MusicSource);
        Assert.False(Sounds.GamePlayMusic!.IsPlaying); // the level run starts it
        Sounds.Play_Sound(SoundsLocation.GamePlayMusic);
        Assert.True(Sounds.GamePlayMusic.IsPlaying);
        // Sound off works by turning the listener down, so the music has to ignore the listener to
        // stay audible.
        Assert.True(Sounds.GamePlayMusic.IgnoreListenerVolume && Sounds.GamePlayMusic.IgnoreListenerPause);

        Go(SceneNames.MainMenu);
        Assert.False(Sounds.GamePlayMusic.IsPlaying);
        Sounds.Play_Sound(SoundsLocation.MainMenu);
        Frames(1);
        Assert.True(menu.Time < before, "coming back to the menu starts its track again");
    }

    [Fact]
    public void Sound_off_silences_cues_but_not_the_music_and_a_scene_load_brings_back_the_saved_level()
    {
        Go(SceneNames.Splash);
        Go(SceneNames.MainMenu);
        Sounds.Play_Sound(SoundsLocation.MainMenu);
        Sounds.SoundToggle!.IsOn = false;
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Sound));
        Sounds.Play_Sound(SoundsLocation.ButtonSound);
        Frames(1);
        // The effective volume is checked rather than IsPlaying, since a cue may run and still be
        // silent.
        Assert.Equal(0f, Sounds.ButtonSound!.EffectiveVolume);
        Assert.True(Sounds.MainMenuMusic!.EffectiveVolume > 0f);

        // The level run mutes the listener behind its fail dialog; the next load follows "Sound" again.
        Sounds.SoundToggle.IsOn = true;
        // Set directly while the saved "Sound" is 1, so the full volume found afterwards can only
        // come from the scene load.
        AudioListener.Volume = 0f;
        Go(SceneNames.ModeSelection);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Music_off_keeps_the_track_paused_whatever_is_asked_while_the_stingers_still_play()
    {
        Go(SceneNames.Splash);
        Go(SceneNames.MainMenu);
        Sounds.Play_Sound(SoundsLocation.MainMenu);
        Sounds.MusicToggle!.IsOn = false;
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Music));
        // Each of these cues would normally start or continue music. MusicSource is read again on
        // each pass, so the track the manager points at by then is the one checked.
        foreach (var cue in new[] { SoundsLocation.Resume, SoundsLocation.MainMenu, SoundsLocation.GamePlayMusic })
        {
            Sounds.Play_Sound(cue);
            Assert.False(Sounds.MusicSource!.IsPlaying);
        }
        // The stingers have sources of their own and do not depend on the music switch.
        Sounds.Play_Sound(SoundsLocation.LevelFail);
        Sounds.Play_Sound(SoundsLocation.LevelComplete);
        Assert.True(Sounds.LevelFail_DS!.IsPlaying && Sounds.LevelComplete_DS!.IsPlaying);
        Assert.False(Sounds.MusicSource!.IsPlaying);
    }

    [Fact]
    public void Pause_then_resume_continues_the_track_where_it_stopped()
    {
        Go(SceneNames.Splash);
        Go(SceneNames.MainMenu);
        Sounds.Play_Sound(SoundsLocation.MainMenu);
        Frames(30);
        Sounds.Play_Sound(SoundsLocation.Pause);
        // No frame passes between Resume and the comparison, so the time must match to three
        // decimals; a track that ran on would be half a second ahead.
        float at = Sounds.MusicSource!.Time;
        Frames(30);
        Sounds.Play_Sound(SoundsLocation.Resume);
        Assert.True(Sounds.MusicSource.IsPlaying);
        Assert.Equal(at, Sounds.MusicSource.Time, 3);
    }

    /// <summary>
    /// Only a stored 1 lets the device vibrate; 7 counts as off, so the switch is not a test for
    /// non-zero. The value is saved after the manager has started, so it is read at the moment of
    /// the call.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void A_vibration_obeys_the_switch(int stored, int expected)
    {
        Go(SceneNames.Splash);
        Prefs.SetInt(PrefKeys.Vibration, stored);
        Sounds.PlayVibration();
        Assert.Equal(expected, _vibrations);
    }

    [Fact]
    public void Switching_vibration_on_vibrates_once_and_off_does_not()
    {
        Go(SceneNames.Splash);
        Sounds.VibrationToggle!.IsOn = false;
        // Zero here also shows that showing the saved switches on the toggles at start did not
        // vibrate.
        Assert.Equal(0, _vibrations);
        Sounds.VibrationToggle.IsOn = true;
        Assert.Equal(1, _vibrations);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Vibration));
    }

    [Fact]
    public void A_second_manager_brought_by_a_later_scene_removes_itself_and_leaves_the_first_as_it_was()
    {
        Go(SceneNames.Splash);
        var first = Sounds;
        Go(SceneNames.MainMenu);
        first.Play_Sound(SoundsLocation.MainMenu);
        Frames(10);
        float at = first.MusicSource!.Time;
        // This load builds a complete second manager, which has to give way without touching the
        // first one's track.
        Go(SceneNames.Splash);
        Assert.Same(first, SoundsManager.instance);
        // A removed object may still be listed, so destroyed ones are left out of the count.
        Assert.Single(Runtime.World.Objects, o => !o.IsDestroyed && o.GetComponent<SoundsManager>() != null);
        Assert.True(first.MusicSource.IsPlaying && first.MusicSource.Time >= at);
    }

    [Fact]
    public void The_sliders_drive_the_mixer_and_the_volume_set_comes_back_at_the_next_start()
    {
        Go(SceneNames.Splash);
        var mixer = new AudioMixer();
        // Only the sound parameter is exposed, which lets the same mixer also show what a missing
        // one does.
        mixer.Expose(SoundsManager.SoundParameter, mixer.AddGroup("sounds"));
        var slider = new SceneObject("slider").AddComponent<UiSlider>();
        slider.Min = -40f;
        slider.Max = 0f;
        Sounds.Audio_Mixer = mixer;
        Sounds.SoundsSlider = slider;
        slider.Changed += Sounds.SetSoundsLevel;
        slider.Value = -12f;
        Assert.True(mixer.GetFloat(SoundsManager.SoundParameter, out float db));
        Assert.Equal(-12f, db);
        Assert.Equal(-12f, Prefs.GetFloat(PrefKeys.G_Sound));
        Sounds.SetMusicLevel(-6f); // no "Music" parameter on this mixer: ignored, nothing breaks

        // A new run of the app: a fresh world with the saved store.
        var store = Prefs.Store;
        // The reset clears the running world, so the store is kept aside and put back to carry the
        // saved -12 into the second run.
        Runtime.Reset();
        Prefs.Store = store;
        Scenes.SetBuildList([new SceneEntry(0, SceneNames.Splash, () =>
        {
            // No Changed handler is attached to this slider, so the mixer can only get its level
            // from the manager's start.
            var m = Manager();
            m.Audio_Mixer = mixer;
            m.SoundsSlider = new SceneObject("slider").AddComponent<UiSlider>();
            m.SoundsSlider.Min = -40f;
            m.SoundsSlider.Max = 0f;
        })]);
        // The mixer object is shared by both runs and still holds -12; moving it to 0 makes the
        // restored level visible.
        mixer.SetFloat(SoundsManager.SoundParameter, 0f);
        Go(SceneNames.Splash);
        Assert.Equal(-12f, Sounds.SoundsSlider!.Value);
        Assert.True(mixer.GetFloat(SoundsManager.SoundParameter, out db));
        Assert.Equal(-12f, db);
    }

    [Fact]
    public void The_music_object_survives_the_loads_takes_the_menu_clip_on_the_menu_and_a_later_copy_removes_itself()
    {
        Go(SceneNames.Splash);
        var first = DontDestroy.instance!;
        Go(SceneNames.MainMenu);
        Assert.Same(first, DontDestroy.instance);
        Assert.Same(Clip, first.audioSource!.Clip);
        Assert.True(first.audioSource.IsPlaying);

        Prefs.SetInt(PrefKeys.Music, 0);
        Go(SceneNames.ModeSelection);
        // Here music off shows as zero volume, taken from the preference at the next scene load.
        Assert.Equal(0f, first.audioSource.Volume);
        Go(SceneNames.Splash);
        Assert.Same(first, DontDestroy.instance);
        Assert.Single(Runtime.World.Objects, o => !o.IsDestroyed && o.GetComponent<DontDestroy>() != null);
    }
}
