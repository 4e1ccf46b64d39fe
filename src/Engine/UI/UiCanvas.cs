using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Layout is in reference units of a 1280×720 screen; the window
/// scales them by the smaller of width/1280 and height/720, so the whole reference layout always
/// fits and a wider or taller window gives the stretched anchors extra room rather than cropping.
/// Canvases draw after the 3D cameras, in <see cref="SortOrder"/>.
/// </summary>
public sealed class UiCanvas : UiBehaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortOrder { get; set; }

    /// <summary>Its controls take the keyboard and gamepad focus. Off for a ride's HUD, whose keys drive the bike.</summary>
    public bool Navigation { get; set; } = true;

    /// <summary>Window pixels per reference unit for a window of the given size.</summary>
    public static float ScaleFor(Vector2 screen) =>
        MathF.Max(1e-3f, MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    /// <summary>The canvas in reference units for a window of the given size.</summary>
    public static Rect RootRectFor(Vector2 screen)
    {
        float k = ScaleFor(screen);
        return new Rect(0, 0, screen.X / k, screen.Y / k);
    }

    protected internal override void OnEnabled() => UiSystem.Current.AddCanvas(this);
    protected internal override void OnDisabled() => UiSystem.Current.RemoveCanvas(this);
}
