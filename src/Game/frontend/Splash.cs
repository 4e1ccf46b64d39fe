/*
 * Runs two independent routines from OnStart: one types the loading text, the other loads the next
 * scene by build index once SceneTime seconds have passed. The timer does not wait for the typing,
 * so SceneTime decides how much of the text is seen.
 */
using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Frontend;

/// <summary>The first screen: types a short loading text with a tick per letter, then moves on to the next scene.</summary>
public sealed class Splash : Component
{
    public const string LoadingText = " LOADING\nPLEASE WAIT\n...";

    public string objective_text = "";
    public float letterPause = 0.1f;
    public AudioSource? sound;
    public UiText? textComp;
    public string message = "";
    public float SceneTime;

    protected override void OnStart()
    {
        GameTime.Scale = 1f;
        sound = GetComponent<AudioSource>();
        objective_text = LoadingText;
        StartRoutine(SceneTimer());
        StartRoutine(TypeText());
    }

    private IEnumerator SceneTimer()
    {
        yield return Wait.Seconds(SceneTime);
        Scenes.Load(Scenes.ActiveIndex + 1);
    }

    public IEnumerator TypeText()
    {
        // The text has 24 characters, spaces and line breaks included, and each one ticks. At the
        // default pause the last appears after about 0.2 + 23 × 0.1 = 2.5 seconds.
        yield return Wait.Seconds(0.2f);
        message = objective_text;
        if (textComp != null) textComp.Text = "";
        foreach (char letter in message)
        {
            if (textComp != null) textComp.Text += letter;
            if (sound != null)
            {
                sound.Stop();
                sound.Play();
            }
            yield return Wait.Seconds(letterPause);
        }
    }
}
