using System.Numerics;

namespace Moto.Content.Kit;

/// <summary>Signed distances (negative inside) of 2-D shapes in pixels, and their anti-aliased coverage.</summary>
internal static class Sdf
{
    /// <summary>How much of a pixel the shape covers, from its distance at the pixel centre.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        Vector2 pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        Vector2 pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        Vector2 pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d = Vector2.Min(Vector2.Min(
                new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X)),
                new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X))),
            new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X)));
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A ring of the given thickness, kept only within <paramref name="halfAngle"/> (radians) of <paramref name="direction"/>.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, Vector2 direction, float halfAngle)
    {
        var d = p - centre;
        float ring = MathF.Abs(d.Length() - radius) - thickness / 2f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(d + new Vector2(1e-6f)), direction), -1f, 1f));
        float wedge = (angle - halfAngle) * d.Length();
        return MathF.Max(ring, wedge);
    }

    /// <summary>The classic heart, centred, about 1.2 × <paramref name="size"/> wide and tall.</summary>
    public static float Heart(Vector2 p, Vector2 centre, float size)
    {
        // Work in a unit space with y up, the heart's point at the origin.
        var q = (p - centre) / size;
        q = new Vector2(MathF.Abs(q.X), -q.Y + 0.55f) ;
        float d;
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            float b = Vector2.DistanceSquared(q, new Vector2(0.5f, 0.5f) * MathF.Max(q.X + q.Y, 0f));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * size;
    }

    /// <summary>A five-pointed star (outer radius <paramref name="radius"/>, inner = radius × <paramref name="inner"/>).</summary>
    public static float Star(Vector2 p, Vector2 centre, float radius, float inner = 0.45f)
    {
        var q = p - centre;
        float angle = MathF.Atan2(q.X, -q.Y); // 0 points up
        float sector = 2f * MathF.PI / 5f;
        float a = angle - sector * MathF.Round(angle / sector);
        var local = new Vector2(MathF.Abs(a), 0f);
        float r = q.Length();
        var point = new Vector2(MathF.Sin(local.X) * r, MathF.Cos(local.X) * r);
        var tip = new Vector2(0f, radius);
        var valley = new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f)) * radius * inner;
        // Distance to the edge from tip to valley, signed by which side of it the point lies.
        var edge = valley - tip;
        var rel = point - tip;
        float h = Math.Clamp(Vector2.Dot(rel, edge) / Vector2.Dot(edge, edge), 0f, 1f);
        float dist = (rel - edge * h).Length();
        float side = edge.X * rel.Y - edge.Y * rel.X;
        return side < 0f ? -dist : dist;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    public static Vector2 Rotate(Vector2 p, Vector2 centre, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        var d = p - centre;
        return centre + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
