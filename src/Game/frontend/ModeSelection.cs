using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Audio;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>The player picks a game mode ("SceneNumber"); picking one lights its button and wakes the play button.</summary>
public sealed class ModeSelection : Component
{
    /// <summary>Carries the play button and its animation (a <see cref="ButtonPulse"/>), which start off.</summary>
    public SceneObject? PlayBtn;
    /// <summary>One per mode in mode order; the first child of each is its selection highlight.</summary>
    public SceneObject[] ModeBtns = [];

    protected override void OnFrame()
    {
        // A press, not a hold: the press that brought the player back here from the garage went on to the menu.
        if (Input.GetKeyDown(Key.Back)) OnBackBtn();
    }

    public void SelectMode(int SelectNum)
    {
        if (SelectNum < 0 || SelectNum >= ModeBtns.Length) return;
        Prefs.SetInt(PrefKeys.SceneNumber, SelectNum);
        foreach (var button in ModeBtns) Highlight(button)?.SetActive(false);
        Highlight(ModeBtns[SelectNum])?.SetActive(true);
        if (PlayBtn != null)
        {
            if (PlayBtn.GetComponent<UiButton>() is { } play) play.Interactable = true;
            if (PlayBtn.GetComponent<ButtonPulse>() is { } pulse) pulse.Enabled = true;
        }
        OnBtnClick();
    }

    private static SceneObject? Highlight(SceneObject? button) =>
        button != null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).Object : null;

    public void OnPlayBtn()
    {
        SoundsManager.instance?.Play_Sound(SoundsLocation.PlayBtnSoun);
        Scenes.Load(Scenes.ActiveIndex + 1);
    }

    public void OnBackBtn()
    {
        OnBtnClick();
        Scenes.Load(Scenes.ActiveIndex - 1);
    }

    public void OnBtnClick() => SoundsManager.instance?.Play_Sound(SoundsLocation.ButtonSound);
}
