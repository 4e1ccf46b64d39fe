namespace Moto.Engine.UI;

/// <summary>
/// Reports pointer down and up on its object (held pedals and on-screen controls). Up follows down
/// even when the pointer has slid off the control.
/// </summary>
public sealed class UiPointerHandler : UiBehaviour, IUiPressTarget, UserInput.IPointerTarget
{
    public event Action? PointerDown;
    public event Action? PointerUp;

    /// <summary>Between a down and its up.</summary>
    public bool IsHeld { get; private set; }

    void IUiPressTarget.PointerDown(in UiPointerEvent e)
    {
        IsHeld = true;
        Raise(PointerDown);
    }

    void IUiPressTarget.PointerUp(in UiPointerEvent e)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Raise(PointerUp);
    }

    void IUiPressTarget.Click(in UiPointerEvent e) { }

    void UserInput.IPointerTarget.PointerPress() => UiSystem.Current.ScriptPress(this);
    void UserInput.IPointerTarget.PointerRelease(bool over) => UiSystem.Current.ScriptRelease(this, over);

    protected internal override void OnDisabled()
    {
        // A control switched off while held must not leave its pedal stuck down.
        if (IsHeld) ((IUiPressTarget)this).PointerUp(default);
    }

    private void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Diagnostics.Log.Exception(this, e); }
    }
}
