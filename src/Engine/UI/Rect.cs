/*
 * Stores a corner and a size, derives the other points from them, and returns a new value from
 * each operation.
 */
using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>An axis-aligned rectangle, Y down (screen convention).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// The right and bottom edges are outside, so a point on the border of two adjoining rectangles
    /// belongs to one only.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>
    /// The outer Max keeps sizes from going negative: spans 0..10 and 20..30 give min 20, max 20,
    /// width 0.
    /// </summary>
    public Rect Intersect(Rect o) => FromMinMax(Vector2.Max(Min, o.Min), Vector2.Max(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max)));

    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    /// <summary>The point at fractions (0..1) of the rectangle.</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + Size * fraction;
}
