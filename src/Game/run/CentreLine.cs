using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Game.Run;

/// <summary>
/// The centre line of a level's road, from behind the start line to the end of the run-off, as the
/// level builder laid it: what the autopilot rides along.
/// </summary>
public sealed class CentreLine : Component
{
    /// <summary>A point of the line, with what the stretch from here to the next point is:
    /// <see cref="Jump"/> a kicker or the gap after it, ridden flat out; <see cref="Rough"/> humps,
    /// which throw a fast bike into the air.</summary>
    public readonly record struct Node(Vector3 Position, float Width, bool Jump, bool Rough = false);

    public Node[] Nodes = [];

    /// <summary>Length of the line from its first point to each point.</summary>
    public float[] Distances { get; private set; } = [];

    public float Length => Distances.Length > 0 ? Distances[^1] : 0f;

    protected override void OnCreated() => Measure();

    public void Measure()
    {
        Distances = new float[Nodes.Length];
        for (int i = 1; i < Nodes.Length; i++)
            Distances[i] = Distances[i - 1] + Vector3.Distance(Nodes[i - 1].Position, Nodes[i].Position);
    }

    /// <summary>The point at <paramref name="distance"/> along the line (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        if (Nodes.Length == 0) return Vector3.Zero;
        int i = SegmentAt(distance);
        if (i >= Nodes.Length - 1) return Nodes[^1].Position;
        float length = Distances[i + 1] - Distances[i];
        float t = length > 0f ? Math.Clamp((distance - Distances[i]) / length, 0f, 1f) : 0f;
        return Vector3.Lerp(Nodes[i].Position, Nodes[i + 1].Position, t);
    }

    /// <summary>Index of the point that starts the stretch holding <paramref name="distance"/>.</summary>
    public int SegmentAt(float distance)
    {
        int i = Array.BinarySearch(Distances, distance);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, Math.Max(0, Nodes.Length - 2));
    }

    /// <summary>
    /// Where <paramref name="position"/> lies along the line, looking only at the stretches whose
    /// start is between <paramref name="fromDistance"/> and <paramref name="toDistance"/>: the
    /// distance along it and how far off it the position is, measured flat.
    /// </summary>
    public (float Distance, float Offset) Project(Vector3 position, float fromDistance, float toDistance)
    {
        float best = float.MaxValue, along = 0f;
        var p = Flat(position);
        for (int i = SegmentAt(fromDistance); i < Nodes.Length - 1 && Distances[i] <= toDistance; i++)
        {
            var a = Flat(Nodes[i].Position);
            var ab = Flat(Nodes[i + 1].Position) - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            // Height counts too, so a stretch passing above or below is not taken for this one.
            float dy = position.Y - Vector3.Lerp(Nodes[i].Position, Nodes[i + 1].Position, t).Y;
            float d = Vector2.DistanceSquared(p, a + ab * t) + dy * dy * 0.25f;
            if (d >= best) continue;
            best = d;
            along = Distances[i] + t * MathF.Sqrt(len2);
        }
        return (along, best == float.MaxValue ? float.MaxValue : MathF.Sqrt(best));
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
