using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Content.Tests.Levels;

/// <summary>
/// Where two stretches of road meet, the colliders' tops meet flush: no end of one stands above the
/// next (a wheel's ray grazes its face and the bike is kicked or stopped dead) and no hole opens
/// between them, along the centre line or anywhere across the road.
/// </summary>
public sealed class RoadSeamTests : WorldTest
{
    /// <summary>Steps up to this are lost in the wheel's own give.</summary>
    private const float Tolerance = 0.003f;
    private const float AcrossStep = 0.5f;
    /// <summary>Wheels keep this far in from the road's edge.</summary>
    private const float EdgeMargin = 0.25f;

    private readonly record struct Top(Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        /// <summary>Height of the box's top face over a level point, or null where the face is not above it.</summary>
        public float? HeightAt(float x, float z)
        {
            var o = Center + Y * Half.Y;
            float dx = x - o.X, dz = z - o.Z;
            float det = X.X * Z.Z - Z.X * X.Z;
            if (MathF.Abs(det) < 1e-6f) return null;
            float u = (dx * Z.Z - Z.X * dz) / det, v = (X.X * dz - dx * X.Z) / det;
            if (MathF.Abs(u) > Half.X || MathF.Abs(v) > Half.Z) return null;
            return o.Y + X.Y * u + Z.Y * v;
        }
    }

    private readonly record struct Seam(string Where, float Proud, float Hole, float Along, float Across);

    /// <summary>Every joint of a level's road: how far the highest collider top stands above the road as
    /// laid (the two stretches' planes, each on its own side of the line they share) and how deep the
    /// worst hole under it goes.</summary>
    private static List<Seam> Seams(LevelLayout layout)
    {
        var built = LevelBuilder.Build(layout, new SceneObject("Levels").Transform, new SceneObject("Poses").Transform, dressed: false);
        var road = built.Plan.Road;
        var tops = built.Content.GetComponentsInChildren<BoxCollider>(includeInactive: true)
            .Where(c => c.Object.Name.StartsWith("Stretch ", StringComparison.Ordinal))
            .Select(c =>
            {
                var r = c.Transform.Rotation;
                return new Top(c.Transform.TransformPoint(c.Center), Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r),
                    Vector3.Transform(Vector3.UnitZ, r), c.Size / 2f);
            }).ToList();
        Assert.Equal(road.Count, tops.Count);

        var seams = new List<Seam>();
        for (int i = 0; i + 1 < road.Count; i++)
        {
            RoadSegment a = road[i], b = road[i + 1];
            if (Vector3.DistanceSquared(a.To, b.From) > 1e-4f) continue;
            var joint = a.To;
            Vector3 na = tops[i].Y, nb = tops[i + 1].Y;
            // The line both planes share, across the road through the joint.
            var shared = Vector3.Cross(na, nb);
            var across = shared.LengthSquared() > 1e-8f ? Vector3.Normalize(shared with { Y = 0f }) : Vector3.Zero;
            var heading = Vector3.Normalize(a.Direction with { Y = 0f } + b.Direction with { Y = 0f });
            if (across == Vector3.Zero) across = Vector3.Cross(Vector3.UnitY, heading);
            var forward = Vector3.Normalize(Vector3.Cross(across, Vector3.UnitY));
            if (Vector3.Dot(forward, heading) < 0f) forward = -forward;

            float reach = MathF.Min(0.5f, MathF.Min(a.Length, b.Length) / 2f);
            float half = MathF.Min(a.Width, b.Width) / 2f - EdgeMargin;
            float proud = 0f, hole = 0f, worst = 0f, atAlong = 0f, atAcross = 0f;
            int lanes = (int)MathF.Ceiling(2f * half / AcrossStep);
            foreach (float s in Offsets(reach))
            for (int lane = 0; lane <= lanes; lane++)
            {
                float t = -half + 2f * half * lane / lanes;
                var p = joint + forward * s + across * t;
                float laid = PlaneHeight(s < 0f ? na : nb, joint, p);
                float highest = float.NegativeInfinity;
                for (int k = Math.Max(0, i - 1); k <= Math.Min(road.Count - 1, i + 2); k++)
                    if (tops[k].HeightAt(p.X, p.Z) is { } h) highest = MathF.Max(highest, h);
                // No top over the point at all is a hole without a floor.
                proud = MathF.Max(proud, highest - laid);
                hole = MathF.Max(hole, laid - highest);
                if (MathF.Abs(highest - laid) > worst) (worst, atAlong, atAcross) = (MathF.Abs(highest - laid), s, t);
            }
            seams.Add(new Seam($"mode {layout.Mode} level {layout.Index + 1}, stretch {i + 1} ({a.Style}) into {i + 2} ({b.Style})",
                proud, hole, atAlong, atAcross));
        }
        return seams;
    }

    /// <summary>Points either side of a joint, a millimetre apart close to it (an end carried a few
    /// millimetres past it is found), two centimetres apart further out.</summary>
    private static IEnumerable<float> Offsets(float reach)
    {
        for (float d = 0.0005f; d <= reach; d += d < 0.02f ? 0.001f : 0.02f)
        {
            yield return -d;
            yield return d;
        }
    }

    private static float PlaneHeight(Vector3 normal, Vector3 through, Vector3 p) =>
        through.Y - (normal.X * (p.X - through.X) + normal.Z * (p.Z - through.Z)) / normal.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_levels_road_stretches_meet_flush(int mode)
    {
        var bad = LevelCatalog.Mode(mode).SelectMany(Seams).Where(s => s.Proud > Tolerance || s.Hole > Tolerance)
            .OrderByDescending(s => MathF.Max(s.Proud, s.Hole)).ToList();
        Assert.True(bad.Count == 0, $"{bad.Count} seams step:\n" + string.Join("\n",
            bad.Select(s => $"{s.Where}: {s.Proud * 1000f:F1} mm proud, {s.Hole * 1000f:F1} mm hole, at {s.Along:F2} m along, {s.Across:F2} m across")));
    }
}
