using Moto.Engine.Core;

namespace Moto.Engine.UI;

/// <summary>Base of the UI components: where the last layout put the object, and its group state.</summary>
public abstract class UiBehaviour : Component
{
    /// <summary>The object's rectangle on the canvas after the last layout, in reference units.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>The same in window pixels.</summary>
    public Rect ScreenRect => CanvasRect.Scaled(UiSystem.Current.Scale);

    /// <summary>Product of the enclosing groups' alpha.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when an enclosing group is not interactable.</summary>
    public bool GroupInteractable { get; internal set; } = true;
}
