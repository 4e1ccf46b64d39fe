using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>The pointer as a control sees it, in canvas reference units.</summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>A control that takes presses: the top-most hit object, or its nearest ancestor that is one.</summary>
internal interface IUiPressTarget
{
    void PointerDown(in UiPointerEvent e);
    void PointerUp(in UiPointerEvent e);
    /// <summary>Released over the control it was pressed on, without a drag taking over.</summary>
    void Click(in UiPointerEvent e);
}

/// <summary>A control that follows a held pointer (sliders, scroll bars, scroll views).</summary>
internal interface IUiDragTarget
{
    /// <summary>Starts dragging at the press (sliders) instead of after the pointer has moved a little.</summary>
    bool DragsAtOnce { get; }
    void Drag(in UiPointerEvent e, bool first);
    void EndDrag(in UiPointerEvent e);
}

/// <summary>A control that takes the mouse wheel.</summary>
internal interface IUiScrollTarget
{
    void Scroll(float delta);
}
