namespace Moto.Engine.UI;

/// <summary>An on/off switch. A click flips it; <see cref="Changed"/> follows every change of <see cref="IsOn"/>.</summary>
public sealed class UiToggle : UiSelectable, IUiPressTarget
{
    private bool _isOn;

    public event Action<bool>? Changed;

    private UiGraphic? _checkmark, _offGraphic;

    /// <summary>Shown while on (a check mark or a knob).</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowOnOff();
        }
    }

    /// <summary>Shown while off, if any.</summary>
    public UiGraphic? OffGraphic
    {
        get => _offGraphic;
        set
        {
            _offGraphic = value;
            ShowOnOff();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowOnOff();
            Raise(Changed, value, this);
        }
    }

    /// <summary>Sets the state without raising <see cref="Changed"/> (restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        ShowOnOff();
    }

    protected internal override void OnEnabled() => ShowOnOff();

    private void ShowOnOff()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
        if (OffGraphic != null) OffGraphic.Enabled = !_isOn;
    }

    void IUiPressTarget.PointerDown(in UiPointerEvent e) { }
    void IUiPressTarget.PointerUp(in UiPointerEvent e) { }

    void IUiPressTarget.Click(in UiPointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
