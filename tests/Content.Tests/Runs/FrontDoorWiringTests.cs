using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Audio;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>The level run with the persistent objects of the first scene: the sound manager and the rate-us popup it finds.</summary>
public sealed class FrontDoorWiringTests : WorldTest
{
    public FrontDoorWiringTests()
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, 1);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(SceneNames.Splash);
        Frames(40); // the persistent objects come half a second after the splash's first picture
    }

    private static gameManager Ride()
    {
        Engine.Core.Scenes.LoadNow(SceneNames.GamePlay);
        Frames(2);
        var run = gameManager.instance!;
        run.gameStatus = GameStatus.GamePlaying;
        return run;
    }

    private static bool Shown(string path) => SceneObject.FindByPath(path)!.ActiveInHierarchy;

    [Fact]
    public void The_rate_us_popup_of_the_level_run_shows_at_the_third_completion_of_a_run()
    {
        for (int completion = 1; completion <= 3; completion++)
        {
            Ride().OnLevelComplete();
            Frames(1);
            Assert.Equal(completion == 3, Shown("RateUsCanvas/RateUs"));
        }
    }

    [Fact]
    public void The_level_run_plays_one_music_track_through_the_manager_and_lets_the_button_cues_sound_over_its_end_screens()
    {
        // A run without a sound device composes no music: the check needs the tracks made.
        Moto.Content.Kit.Music.Prepare();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Moto.Content.Kit.Music.IsReady && DateTime.UtcNow < until) Thread.Sleep(20);
        Frames(2);
        var run = Ride();
        var sounds = SoundsManager.instance!;
        Assert.Same(sounds.GamePlayMusic, sounds.MusicSource);
        Frames(120);
        var music = Runtime.World.AllComponents.OfType<AudioSource>()
            .Where(s => s.IsPlaying && s.Clip?.Name is "MenuMusic" or "GameplayMusic").ToList();
        Assert.Equal([sounds.GamePlayMusic!], music);

        run.OnLevelComplete();
        Assert.True(sounds.ButtonSound!.IgnoreListenerVolume);
        run.Menu();
        Assert.False(sounds.ButtonSound.IgnoreListenerVolume);
    }

    [Fact]
    public void A_fail_mutes_the_listener_and_the_next_scene_brings_the_saved_sound_back()
    {
        var run = Ride();
        run.OnLevelFail();
        Frames(150);
        Assert.Equal(0f, AudioListener.Volume);
        // The fail's interstitial is up over the dialog, the game paused behind it: the player closes it first.
        CloseFullScreenAd();
        run.Menu();
        // Then the loading screen's interstitial, which holds the load until it is closed.
        Frames(2 * 60 + 10);
        CloseFullScreenAd();
        Frames(6 * 60);
        Assert.Equal(SceneNames.MainMenu, Engine.Core.Scenes.ActiveName);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_offers_silence_every_sound_of_the_bike()
    {
        var run = Ride();
        Frames(30);
        run.OnRevivePopup_T();
        Assert.All(run.Player.GetComponentsInChildren<AudioSource>(includeInactive: true), s => Assert.False(s.IsActiveAndEnabled && s.IsPlaying, s.Name));
    }
}
