namespace Moto.Engine.UserInput;

/// <summary>
/// A UI control that a pointer can press: buttons, toggles, held pedals. Scripts find it on the object at a
/// path and press it as a click at its centre would, whatever the window size; a panel or an ad over that
/// point takes the click instead.
/// </summary>
public interface IPointerTarget
{
    /// <summary>The pointer went down on the control.</summary>
    void PointerPress();

    /// <summary>The pointer came up again; <paramref name="over"/> is true when it is still on the control (a click).</summary>
    void PointerRelease(bool over);
}
