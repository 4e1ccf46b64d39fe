using Moto.Engine.Core;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.UI;

/// <summary>Tints a control's graphic takes in each state.</summary>
public readonly record struct UiLooks(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    // Hover lifts the colour a little (tints multiply, so above 1 brightens all but pure white).
    public static readonly UiLooks Default = new(
        Color.White,
        new Color(1.12f, 1.12f, 1.12f),
        new Color(0.76f, 0.76f, 0.76f),
        new Color(0.62f, 0.62f, 0.62f, 0.55f));
}

public enum UiControlState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// Base of the controls the player presses. The control's <see cref="TargetGraphic"/> (by default the
/// first graphic on its object) shows <see cref="Looks"/> for its state.
/// </summary>
public abstract class UiSelectable : UiBehaviour, UserInput.IPointerTarget
{
    private UiGraphic? _target;

    public bool Interactable { get; set; } = true;
    public UiLooks Looks { get; set; } = UiLooks.Default;
    /// <summary>Scale of the pressed control, for a little press feedback (1 for none).</summary>
    public float PressedScale { get; set; } = 0.96f;
    /// <summary>Arrow keys, Tab and the d-pad can move the focus to it.</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Where the focus goes first when a screen or a panel is shown.</summary>
    public bool DefaultFocus { get; set; }

    public UiGraphic? TargetGraphic
    {
        get => _target ??= GetComponent<UiGraphic>();
        set => _target = value;
    }

    /// <summary>Can be pressed now: interactable itself and in its groups, and active.</summary>
    public bool IsInteractable => Interactable && GroupInteractable && IsActiveAndEnabled;

    public UiControlState State { get; internal set; }

    internal void ShowState(UiControlState state)
    {
        State = IsInteractable ? state : UiControlState.Disabled;
        if (TargetGraphic is { } g)
        {
            g.Tint = State switch
            {
                UiControlState.Hover => Looks.Hover,
                UiControlState.Pressed => Looks.Pressed,
                UiControlState.Disabled => Looks.Disabled,
                _ => Looks.Normal,
            };
        }
    }

    void UserInput.IPointerTarget.PointerPress()
    {
        if (this is IUiPressTarget t) UiSystem.Current.ScriptPress(t);
    }

    void UserInput.IPointerTarget.PointerRelease(bool over)
    {
        if (this is IUiPressTarget t) UiSystem.Current.ScriptRelease(t, over);
    }

    internal float DrawScale => State == UiControlState.Pressed ? PressedScale : 1f;

    /// <summary>A left or right arrow on the focused control: only value controls use it (sliders); false moves the focus.</summary>
    internal virtual bool Step(int sign, bool horizontal) => false;

    protected static void Raise(Action? handler, Component source)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Diagnostics.Log.Exception(source, e); }
    }

    protected static void Raise<T>(Action<T>? handler, T value, Component source)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Diagnostics.Log.Exception(source, e); }
    }
}
