namespace Moto.Engine.UI;

/// <summary>A button: raises <see cref="Click"/> when pressed and released over it while interactable.</summary>
public sealed class UiButton : UiSelectable, IUiPressTarget
{
    public event Action? Click;

    void IUiPressTarget.PointerDown(in UiPointerEvent e) { }
    void IUiPressTarget.PointerUp(in UiPointerEvent e) { }

    void IUiPressTarget.Click(in UiPointerEvent e)
    {
        if (IsInteractable) Raise(Click, this);
    }
}
