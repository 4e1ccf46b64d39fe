using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.UI;

/// <summary>Something the canvas draws: an image or a text. Graphics are what the pointer hits.</summary>
public abstract class UiGraphic : UiBehaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes the pointer (and hides what is behind it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a control that uses this graphic to show its state.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Colour drawn this frame: own colour × control tint × group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * GroupAlpha);
        }
    }
}
