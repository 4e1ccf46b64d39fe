using System.Numerics;

namespace Moto.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Top/Bottom for vertical, Top for radial (clockwise from 12 o'clock).</summary>
public enum FillOrigin { Left, Right, Top, Bottom }

/// <summary>
/// A sprite (or a plain colour when it has none) stretched over the rectangle; a sprite with a border
/// is drawn 9-sliced. <see cref="FillAmount"/> shows part of it (health bars, radial timers).
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Reference units per border pixel of a 9-sliced sprite.</summary>
    public float BorderScale { get; set; } = 1f;
    /// <summary>Draw a bordered sprite 9-sliced (on by default).</summary>
    public bool Sliced { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || GetComponent<UiRect>() is not { } r) return;
        r.Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }
}
