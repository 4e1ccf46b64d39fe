using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Tutorial;

/// <summary>Types <see cref="objective_text"/> into the text of its own object, one letter at a time.</summary>
public sealed class TextTyper : Component
{
    public float letterPause = 0.1f;
    public string objective_text = "";
    public string message = "";
    public UiText? textComp;

    protected override void OnStart() => StartRoutine(TypeText());

    public IEnumerator TypeText()
    {
        textComp = GetComponent<UiText>();
        message = objective_text;
        if (textComp == null) yield break;
        yield return TypeInto(textComp, message, letterPause);
    }

    /// <summary>Clears <paramref name="target"/>, then appends each letter followed by a scaled wait.</summary>
    public static IEnumerator TypeInto(UiText target, string text, float pause)
    {
        target.Text = "";
        foreach (char letter in text)
        {
            target.Text += letter;
            yield return Wait.Seconds(pause);
        }
    }
}
