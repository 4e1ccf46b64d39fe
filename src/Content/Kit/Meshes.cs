using System.Collections.Concurrent;
using System.Numerics;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>
/// Generated meshes, centred on their origin unless said otherwise, cached by their parameters.
/// The returned meshes are shared: copy one before changing its arrays.
/// </summary>
public static class Meshes
{
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Cache = new();

    private static Mesh Get(string key, Func<Mesh> make) => Cache.GetOrAdd(key, _ => new Lazy<Mesh>(make)).Value;

    /// <summary>A box; each face maps the whole texture, upright as seen from outside.</summary>
    public static Mesh Box(Vector3 size) => Get($"box {size}", () =>
    {
        var b = new MeshBuilder();
        var half = size / 2f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Span<int> corners = stackalloc int[4];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? (n.Y > 0 ? Vector3.UnitZ : -Vector3.UnitZ) : Vector3.UnitY;
            var right = Vector3.Cross(up, -n); // left-handed: right = up × viewing direction
            for (int i = 0; i < 4; i++)
            {
                float su = i is 1 or 2 ? 1f : -1f, sv = i >= 2 ? -1f : 1f;
                var p = (n + right * su + up * sv) * half;
                corners[i] = b.Vertex(p, n, new Vector2((su + 1f) / 2f, (1f - sv) / 2f));
            }
            b.Quad(corners[0], corners[1], corners[2], corners[3]);
        }
        return b.Build("Box");
    });

    public static Mesh Box() => Box(Vector3.One);

    /// <summary>Upright along Y, capped.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) =>
        Get($"cylinder {radius} {height} {segments}", () =>
        {
            float h = height / 2f;
            return Lathe([new(0, -h), new(radius, -h), new(radius, -h), new(radius, h), new(radius, h), new(0, h)], segments, "Cylinder");
        });

    /// <summary>
    /// A coin lying along Y: a raised, bevelled rim round a sunken face on both sides, and a rounded
    /// edge, so the light catches the rim and the faces shade apart as it turns.
    /// </summary>
    public static Mesh Coin(float radius = 0.45f, float thickness = 0.1f, int segments = 20) =>
        Get($"coin {radius} {thickness} {segments}", () =>
        {
            float h = thickness / 2f, face = h * 0.55f, inner = radius * 0.74f, rim = radius * 0.8f;
            return Lathe(
            [
                new(0, -face), new(inner, -face), new(inner, -face), new(rim, -h), new(rim, -h),
                new(radius * 0.97f, -h), new(radius, -h * 0.6f), new(radius, h * 0.6f), new(radius * 0.97f, h),
                new(rim, h), new(rim, h), new(inner, face), new(inner, face), new(0, face),
            ], segments, "Coin");
        });

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) =>
        Get($"sphere {radius} {segments} {rings}", () =>
        {
            var profile = new Vector2[rings + 1];
            for (int i = 0; i <= rings; i++)
            {
                float a = MathF.PI * i / rings;
                profile[i] = new Vector2(radius * MathF.Sin(a), -radius * MathF.Cos(a));
            }
            profile[0].X = profile[rings].X = 0f;
            return Lathe(profile, segments, "Sphere");
        });

    /// <summary>Upright along Y; <paramref name="height"/> is the whole length, caps included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 4) =>
        Get($"capsule {radius} {height} {segments} {capRings}", () =>
        {
            float body = MathF.Max(0f, height / 2f - radius);
            var profile = new List<Vector2>();
            for (int i = 0; i <= capRings; i++)
            {
                float a = MathF.PI / 2f * i / capRings;
                profile.Add(new Vector2(radius * MathF.Sin(a), -body - radius * MathF.Cos(a)));
            }
            for (int i = 0; i <= capRings; i++)
            {
                float a = MathF.PI / 2f * i / capRings;
                profile.Add(new Vector2(radius * MathF.Cos(a), body + radius * MathF.Sin(a)));
            }
            profile[0] = profile[0] with { X = 0f };
            profile[^1] = profile[^1] with { X = 0f };
            return Lathe(profile.ToArray(), segments, "Capsule");
        });

    /// <summary>Base down, apex up, centred on half its height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Get($"cone {radius} {height} {segments}", () =>
        {
            float h = height / 2f;
            return Lathe([new(0, -h), new(radius, -h), new(radius, -h), new(0, h)], segments, "Cone");
        });

    /// <summary>
    /// Turns a profile of (radius, height) points about the Y axis. List the points from bottom to
    /// top with the outside on the right (radius to the right, height up); repeat a point to make a
    /// hard edge there. u runs once around, v from the top (0) to the bottom (1) of the profile.
    /// </summary>
    public static Mesh Lathe(Vector2[] profile, int segments = 24, string name = "Lathe")
    {
        if (profile.Length < 2) throw new ArgumentException("A lathe needs at least two profile points", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least three segments");
        var normals2 = ProfileNormals(profile, closed: false);
        var along = ProfileDistances(profile);
        float total = MathF.Max(along[^1], 1e-6f);
        var b = new MeshBuilder();
        int ring = segments + 1; // the seam is doubled so u can run 0..1
        for (int i = 0; i < profile.Length; i++)
            for (int j = 0; j <= segments; j++)
            {
                float a = 2f * MathF.PI * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var p = profile[i];
                var n = normals2[i];
                b.Vertex(new Vector3(p.X * c, p.Y, p.X * s), new Vector3(n.X * c, n.Y, n.X * s), new Vector2((float)j / segments, 1f - along[i] / total));
            }
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            if (Vector2.DistanceSquared(profile[i], profile[i + 1]) < 1e-12f) continue;
            for (int j = 0; j < segments; j++)
            {
                int a0 = i * ring + j, a1 = a0 + 1, b0 = a0 + ring, b1 = b0 + 1;
                b.Quad(a0, a1, b1, b0);
            }
        }
        var mesh = b.Build(name);
        if (segments >= MinSegmentsToHalve)
        {
            // Half the segments from where the wider facets stay within half a pixel of the round shape.
            int half = segments / 2;
            float widest = 0f;
            foreach (var p in profile) widest = MathF.Max(widest, MathF.Abs(p.X));
            mesh.Coarser = Lathe(profile, half, name);
            mesh.CoarserFrom = widest * (1f - MathF.Cos(MathF.PI / half)) / (0.5f * PixelAngle);
        }
        return mesh;
    }

    private const int MinSegmentsToHalve = 12;
    /// <summary>The angle one pixel spans at the game's narrowest view (60° over a 576-pixel-high picture).</summary>
    private const float PixelAngle = 1.1547f / 576f;

    /// <summary>
    /// Sweeps a cross-section along a path. Profile x is to the right of the path and y up; list it
    /// with the outside on the right as you walk it, repeating a point for a hard edge. u is the
    /// distance along the profile and v the distance along the path, both in metres.
    /// </summary>
    public static Mesh Extrude(Vector2[] profile, Vector3[] path, bool closedProfile = false, string name = "Extrusion")
    {
        if (profile.Length < 2) throw new ArgumentException("An extrusion needs at least two profile points", nameof(profile));
        if (path.Length < 2) throw new ArgumentException("An extrusion needs at least two path points", nameof(path));
        var points = closedProfile ? [.. profile, profile[0]] : profile;
        var normals2 = ProfileNormals(points, closedProfile);
        var across = ProfileDistances(points);
        var b = new MeshBuilder();
        int ring = points.Length;
        float travelled = 0f;
        var lastRight = Vector3.UnitX;
        for (int k = 0; k < path.Length; k++)
        {
            if (k > 0) travelled += Vector3.Distance(path[k], path[k - 1]);
            var forward = path[Math.Min(k + 1, path.Length - 1)] - path[Math.Max(k - 1, 0)];
            var right = Vector3.Cross(Vector3.UnitY, forward);
            right = right.LengthSquared() < 1e-10f ? lastRight : Vector3.Normalize(right);
            lastRight = right;
            var up = Vector3.Normalize(Vector3.Cross(forward, right));
            for (int i = 0; i < ring; i++)
            {
                var p = points[i];
                var n = normals2[i];
                b.Vertex(path[k] + right * p.X + up * p.Y, right * n.X + up * n.Y, new Vector2(across[i], travelled));
            }
        }
        for (int k = 0; k + 1 < path.Length; k++)
            for (int i = 0; i + 1 < ring; i++)
            {
                if (Vector2.DistanceSquared(points[i], points[i + 1]) < 1e-12f) continue;
                int a0 = k * ring + i, a1 = a0 + 1, b0 = a0 + ring, b1 = b0 + 1;
                b.Quad(a0, a1, b1, b0);
            }
        return b.Build(name);
    }

    /// <summary>
    /// A wedge to ride up: foot at z = 0, lip at z = <paramref name="length"/>, <paramref name="height"/> high,
    /// across x. <paramref name="curve"/> 0 gives a flat slope; up to 1 bends it into a kicker that ends steeper.
    /// The sloped top's UVs are in metres.
    /// </summary>
    public static Mesh Ramp(float width = 4f, float length = 6f, float height = 1.5f, float curve = 0f, int steps = 12) =>
        Get($"ramp {width} {length} {height} {curve} {steps}", () =>
        {
            curve = Math.Clamp(curve, 0f, 1f);
            if (curve == 0f) steps = 1;
            float hw = width / 2f;
            var top = new Vector2[steps + 1]; // (z, y)
            for (int i = 0; i <= steps; i++)
            {
                float t = (float)i / steps;
                top[i] = new Vector2(length * t, height * ((1f - curve) * t + curve * t * t));
            }
            var b = new MeshBuilder();
            // Sloped top, smooth along the curve.
            float arc = 0f;
            int[] left = new int[steps + 1], right = new int[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                if (i > 0) arc += Vector2.Distance(top[i], top[i - 1]);
                var tangent = top[Math.Min(i + 1, steps)] - top[Math.Max(i - 1, 0)];
                var n = Vector3.Normalize(new Vector3(0f, tangent.X, -tangent.Y));
                left[i] = b.Vertex(new Vector3(-hw, top[i].Y, top[i].X), n, new Vector2(0f, arc));
                right[i] = b.Vertex(new Vector3(hw, top[i].Y, top[i].X), n, new Vector2(width, arc));
            }
            for (int i = 0; i < steps; i++) b.Quad(left[i], right[i], right[i + 1], left[i + 1]);
            // Back wall, bottom and sides.
            Face(b, Vector3.UnitZ, [new(-hw, 0, length), new(hw, 0, length), new(hw, height, length), new(-hw, height, length)]);
            Face(b, -Vector3.UnitY, [new(-hw, 0, 0), new(hw, 0, 0), new(hw, 0, length), new(-hw, 0, length)]);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var n = new Vector3(side, 0, 0);
                // Fan from the bottom of the lip: the region under the curve is star-shaped from there.
                int hub = b.Vertex(new Vector3(side * hw, 0, length), n, new Vector2(length, 0));
                var rim = new int[steps + 1];
                for (int i = 0; i <= steps; i++) rim[i] = b.Vertex(new Vector3(side * hw, top[i].Y, top[i].X), n, new Vector2(top[i].X, top[i].Y));
                for (int i = 0; i < steps; i++) b.Triangle(hub, rim[i], rim[i + 1]);
            }
            return b.Build(curve > 0f ? "Kicker" : "Ramp");
        });

    private static void Face(MeshBuilder b, Vector3 normal, ReadOnlySpan<Vector3> corners)
    {
        var uvs = (ReadOnlySpan<Vector2>)[new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        Span<int> v = stackalloc int[4];
        for (int i = 0; i < 4; i++) v[i] = b.Vertex(corners[i], normal, uvs[i]);
        b.Quad(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Per-point normals of a 2-D polyline (outside on the right); repeated points break the smoothing.</summary>
    private static Vector2[] ProfileNormals(Vector2[] points, bool closed)
    {
        int n = points.Length;
        var segment = new Vector2[n - 1];
        for (int i = 0; i + 1 < n; i++)
        {
            var d = points[i + 1] - points[i];
            segment[i] = d.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        var normals = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var before = i > 0 ? segment[i - 1] : closed ? segment[^1] : Vector2.Zero;
            var after = i < n - 1 ? segment[i] : closed ? segment[0] : Vector2.Zero;
            var sum = before + after;
            normals[i] = sum.LengthSquared() < 1e-12f ? (after == Vector2.Zero ? before : after) : Vector2.Normalize(sum);
        }
        return normals;
    }

    private static float[] ProfileDistances(Vector2[] points)
    {
        var d = new float[points.Length];
        for (int i = 1; i < points.Length; i++) d[i] = d[i - 1] + Vector2.Distance(points[i], points[i - 1]);
        return d;
    }
}
