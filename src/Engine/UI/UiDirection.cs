namespace Moto.Engine.UI;

/// <summary>Which way a slider or scroll bar grows from its minimum.</summary>
public enum UiDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

internal static class UiDirections
{
    public static bool IsVertical(this UiDirection d) => d is UiDirection.TopToBottom or UiDirection.BottomToTop;
    public static bool IsReversed(this UiDirection d) => d is UiDirection.RightToLeft or UiDirection.BottomToTop;

    /// <summary>0..1 along the direction for a point in the track rectangle.</summary>
    public static float Fraction(this UiDirection d, Rect track, System.Numerics.Vector2 p)
    {
        float f = d.IsVertical()
            ? (track.Height > 0 ? (p.Y - track.Y) / track.Height : 0f)
            : (track.Width > 0 ? (p.X - track.X) / track.Width : 0f);
        f = Math.Clamp(f, 0f, 1f);
        return d.IsReversed() ? 1f - f : f;
    }

    /// <summary>Anchors that cover the span [from, to] (fractions along the direction) of the parent.</summary>
    public static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Span(this UiDirection d, float from, float to)
    {
        if (d.IsReversed()) (from, to) = (1f - to, 1f - from);
        return d.IsVertical() ? (new(0f, from), new(1f, to)) : (new(from, 0f), new(to, 1f));
    }

    public static float Length(this UiDirection d, Rect r) => d.IsVertical() ? r.Height : r.Width;
    public static float Along(this UiDirection d, System.Numerics.Vector2 v) => (d.IsVertical() ? v.Y : v.X) * (d.IsReversed() ? -1f : 1f);
}
