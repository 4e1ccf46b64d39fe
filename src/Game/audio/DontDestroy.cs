/*
 * Keeps one copy alive through a static holder: a copy that starts while it is empty claims it and
 * subscribes to scene loads, and any other destroys its own object. Each later load runs
 * OnSceneLoaded, which sets the volume from the saved music switch, then picks the clip by scene
 * name. The switch is read only there, so a change made mid-scene reaches this source at the next
 * load.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Audio;

/// <summary>
/// The persistent music object: one audio source that takes the menu or the gameplay clip as scenes load
/// and follows the music switch; it also carries the main menu's play-button cue.
/// </summary>
public sealed class DontDestroy : Component
{
    private static SceneInstance<DontDestroy> _instance;

    public AudioClip? MainMenuClip;
    public AudioClip? GamePlayClip;
    public AudioSource? PlayBtnSound;
    public AudioSource? audioSource;

    public static DontDestroy? instance => _instance.Value;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        Object.KeepAcrossScenes();
        if (instance == null)
        {
            _instance.Set(this);
            Scenes.Loaded += OnSceneLoaded;
        }
        else if (instance != this)
        {
            Destroy(Object);
            return;
        }
        if (Scenes.ActiveName == SceneNames.MainMenu && audioSource != null) audioSource.Clip = MainMenuClip;
    }

    protected override void OnDestroyed()
    {
        // A rejected duplicate never subscribed, so only the holder unsubscribes.
        if (instance == this) Scenes.Loaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(int index, string name)
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) return;
        switch (Prefs.GetInt(PrefKeys.Music))
        {
            case 1:
                audioSource.Volume = 1f;
                audioSource.Play();
                break;
            case 0:
                // Muted, not stopped: the Play calls below still run, silently.
                audioSource.Volume = 0f;
                break;
        }
        // Any other scene name leaves the current clip in place.
        if (name == SceneNames.MainMenu)
        {
            audioSource.Clip = MainMenuClip;
            audioSource.Play();
        }
        else if (name == SceneNames.GamePlayMusicCompare)
        {
            audioSource.Clip = GamePlayClip;
            audioSource.Play();
        }
    }
}
