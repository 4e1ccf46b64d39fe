using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>
/// Places an object inside its parent's rectangle. Coordinates run from the top left, Y down.
/// Anchors are fractions of the parent; with equal anchors <see cref="Size"/> is the size, with
/// spread anchors it is added to the anchored span (negative shrinks). <see cref="Offset"/> moves the
/// pivot from the anchors' reference point. The transform's local scale scales about the pivot.
/// </summary>
public sealed class UiRect : UiBehaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100f, 100f);
    public Vector2 Offset { get; set; }

    /// <summary>The rectangle inside <paramref name="parent"/> before scaling.</summary>
    public Rect Place(Rect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + Size;
        var pivot = Vector2.Lerp(aMin, aMax, Pivot) + Offset;
        var min = pivot - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        Size = new Vector2(-2f * inset);
        Offset = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each), at an offset, with a size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Offset = offset;
        Size = size;
        return this;
    }
}
